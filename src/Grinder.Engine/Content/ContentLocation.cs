using Grinder.Engine.Core;

namespace Grinder.Engine.Content;

/// <summary>Where a problem lies: the file, the entity path and the member, formatted into one line.</summary>
internal readonly record struct ContentLocation(string File, string? EntityPath = null, string? Member = null)
{
    public ContentLocation AtEntity(string path) => this with { EntityPath = path, Member = null };

    public ContentLocation AtMember(string member) => this with { Member = member };

    /// <summary>Extends the member path: ".field" or "[index]".</summary>
    public ContentLocation Then(string step) => this with { Member = Member == null ? step.TrimStart('.') : Member + step };

    public SceneBuildException Error(string problem) => new(Format(problem));

    public SceneBuildException Error(string problem, Exception inner) => new(Format(problem), inner);

    public string Format(string problem)
    {
        var text = File;
        if (EntityPath != null) text += $": entity \"{EntityPath}\"";
        if (Member == null) return $"{text}: {problem}";
        return EntityPath != null ? $"{text}, {Member}: {problem}" : $"{text}: {Member}: {problem}";
    }
}
