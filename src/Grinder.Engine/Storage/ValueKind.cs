namespace Grinder.Engine.Storage;

/// <summary>The type a value was saved with; stored beside the value.</summary>
internal enum ValueKind
{
    Int = 1,
    Float = 2,
}
