namespace Grinder.Engine.Content;

/// <summary>What an entity reference hands to its field.</summary>
internal enum EntityRefKind
{
    Entity,
    Transform,
    Component,
}
