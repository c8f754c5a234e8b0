using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Engine.UI;

namespace Grinder.Game.Tests;

/// <summary>Presses and releases the pointer over widgets, as a player would.</summary>
public sealed class PlayerPointer
{
    private readonly GameTestKit _kit;

    public PlayerPointer(GameTestKit kit)
    {
        _kit = kit;
        kit.Runtime.RequireSystem<InputSystem>().Source = Source;
    }

    public ScriptedInputSource Source { get; } = new();

    /// <summary>The centre of the widget on screen, from the latest layout.</summary>
    public static Vector2 ScreenPointOf(Component widget)
    {
        var rect = widget.Entity.GetComponent<RectTransform>() ?? throw new ArgumentException($"'{widget.Entity.Name}' has no rectangle.");
        var r = rect.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>Press in one frame, release in the next, over the widget.</summary>
    public void Click(Component widget)
    {
        var at = ScreenPointOf(widget);
        Source.SetPointer(at.X, at.Y);
        Source.Press();
        _kit.Step();
        Source.Release();
        _kit.Step();
    }
}
