using Grinder.Engine.Core;

namespace Grinder.Engine.Content;

/// <summary>Turns template and data asset ids met in a file into what they name.</summary>
internal interface IReferenceResolver
{
    /// <summary>The shared template object for a field of type <see cref="EntityTemplate"/>.</summary>
    EntityTemplate ResolveTemplate(string id, ContentLocation where);

    DataAsset ResolveAsset(string id, Type expected, ContentLocation where);

    /// <summary>The compiled tree of a template placed as an instance in another file.</summary>
    EntityPlan InstancePlan(string id, ContentLocation where);

    /// <summary>The compiled entities of a rig that a scene starts from.</summary>
    EntityPlan RigPlan(string id, ContentLocation where);

    /// <summary>An asset written in place of its id: <c>{ "type": "Name", "fields": { ... } }</c>, made for that field alone.</summary>
    DataAsset InlineAsset(System.Text.Json.JsonElement json, Type expected, ContentLocation where);
}
