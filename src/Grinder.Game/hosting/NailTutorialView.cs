using Grinder.Game.Nails;

namespace Grinder.Game.Hosting;

/// <summary>The level's nail tutorial while it is still to be done.</summary>
public readonly struct NailTutorialView
{
    private readonly SwipeObjectTutorial _tutorial;

    internal NailTutorialView(SwipeObjectTutorial tutorial) => _tutorial = tutorial;

    /// <summary>True while its overlay shows what to do.</summary>
    public bool IsShown => !_tutorial.IsDestroyed && _tutorial.IsShown;

    /// <summary>True once the tutorial has gone (done).</summary>
    public bool IsGone => _tutorial.IsDestroyed;

    /// <summary>World z of the tutorial's zone centre on the belt.</summary>
    public float ZoneZ => _tutorial.Transform.Position.Z;
}
