using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Input;

/// <summary>
/// The input of the current frame, as <see cref="InputSystem"/> read it at the frame's start: the same answers
/// in every hook of the frame. "Down" and "Up" are true only in the frame the state changed. Each call is O(1)
/// (it finds the running game's input system among a handful of systems). With no game running, nothing is pressed.
/// </summary>
public static class Input
{
    /// <summary>Pointer position in <see cref="Screen"/> pixels: origin top-left, y down.</summary>
    public static Vector2 MousePosition => System?.PointerPosition ?? Vector2.Zero;

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public static Vector2 MouseDelta => System?.PointerDelta ?? Vector2.Zero;

    /// <summary>Whether mouse button <paramref name="button"/> (0 left, 1 right, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => System?.GetMouseButton(button) ?? CheckedFalse(button);

    public static bool GetMouseButtonDown(int button) => System?.GetMouseButtonDown(button) ?? CheckedFalse(button);

    public static bool GetMouseButtonUp(int button) => System?.GetMouseButtonUp(button) ?? CheckedFalse(button);

    /// <summary>1 from the frame the left button goes down to the frame it comes up (both included), else 0.</summary>
    public static int TouchCount => System?.TouchCount ?? 0;

    /// <summary>The touch at <paramref name="index"/>; only index 0 exists, and only while <see cref="TouchCount"/> is 1.</summary>
    public static Touch GetTouch(int index)
    {
        var system = System;
        if (system == null || index < 0 || index >= system.TouchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, "No touch with this index in this frame.");
        return system.Touch;
    }

    public static bool GetKey(Key key) => System?.GetKey(key) ?? false;

    public static bool GetKeyDown(Key key) => System?.GetKeyDown(key) ?? false;

    public static bool GetKeyUp(Key key) => System?.GetKeyUp(key) ?? false;

    /// <summary>Any key or mouse button is held.</summary>
    public static bool AnyKey => System?.AnyKey ?? false;

    /// <summary>A key or mouse button went down this frame.</summary>
    public static bool AnyKeyDown => System?.AnyKeyDown ?? false;

    private static InputSystem? System => EngineRuntime.Current?.GetSystem<InputSystem>();

    private static bool CheckedFalse(int button) =>
        (uint)button < InputSystem.MouseButtonCount ? false : throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0, 1 and 2.");
}
