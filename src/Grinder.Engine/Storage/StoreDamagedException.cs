namespace Grinder.Engine.Storage;

/// <summary>Thrown while opening a file whose content is not a saved-value store.</summary>
internal sealed class StoreDamagedException : Exception
{
    public StoreDamagedException(string reason, Exception? inner = null)
        : base(reason, inner)
    {
    }
}
