using System.Numerics;
using InputState = Grinder.Engine.Input.Input;

namespace Grinder.Engine.UI;

/// <summary>The UI's pointer read from the engine's input: the left mouse button and the pointer position.</summary>
public sealed class InputUiPointer : IUiPointer
{
    public Vector2 Position => InputState.MousePosition;

    public bool IsDown => InputState.GetMouseButton(0);

    public bool PressedThisFrame => InputState.GetMouseButtonDown(0);

    public bool ReleasedThisFrame => InputState.GetMouseButtonUp(0);
}
