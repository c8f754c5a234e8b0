using System.Numerics;
using Grinder.Desktop.Input;

namespace Grinder.Desktop.Tests.Controls;

/// <summary>A gamepad driven by the test: plugged in or not, buttons held, stick and trigger set.</summary>
public sealed class ScriptedGamepad : IGamepad
{
    private readonly HashSet<PadButton> _down = new();

    public bool IsConnected { get; set; } = true;

    public Vector2 LeftStick { get; set; }

    public float RightTrigger { get; set; }

    public bool IsDown(PadButton button) => IsConnected && _down.Contains(button);

    public void Hold(PadButton button) => _down.Add(button);

    public void Release(PadButton button) => _down.Remove(button);
}
