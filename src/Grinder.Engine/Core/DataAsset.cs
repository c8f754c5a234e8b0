namespace Grinder.Engine.Core;

/// <summary>
/// An authored configuration object (materials, tables, sound lists) that content refers to by <see cref="Id"/>.
/// Derived types hold their authored values in public camelCase fields.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The id content uses to refer to this asset; set when it is loaded or created.</summary>
    public string Id { get; set; } = "";

    public override string ToString() => $"{GetType().Name} '{Id}'";
}
