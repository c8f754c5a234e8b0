namespace Grinder.Engine.Core;

/// <summary>
/// Content loading refuses these texts in this string field (or in each element of an array field);
/// <see cref="Reason"/> says why, after the refused text.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotOneOfAttribute : Attribute
{
    public NotOneOfAttribute(string reason, params string[] refused)
    {
        Reason = reason;
        Refused = refused;
    }

    public string Reason { get; }

    public IReadOnlyList<string> Refused { get; }
}
