using Grinder.Engine.Core;

namespace Grinder.Engine.Content;

/// <summary>A template read from a content file; compiled on first use, then built from its plan.</summary>
internal sealed class ContentTemplate : EntityTemplate
{
    private readonly ContentLibrary _library;
    private volatile EntityPlan? _plan;

    public ContentTemplate(string id, ContentLibrary library) : base(id) => _library = library;

    /// <summary>Builds a new detached tree; the first call compiles the file (and may throw <see cref="SceneBuildException"/>).</summary>
    public override Entity Build()
    {
        var plan = _plan ??= _library.TemplatePlan(Id);
        return plan.Build()[0];
    }
}
