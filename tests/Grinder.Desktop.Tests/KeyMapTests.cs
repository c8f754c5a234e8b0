/*
 * Guards the table that ties window key codes to engine keys, then checks how WindowInputSource
 * reads a snapshot built from such keys. The table tests compare whole lists, so a key added to
 * the enum without a table entry fails here.
 */
using System.Numerics;
using Grinder.Desktop.Input;
using Grinder.Engine.Input;
using Raylib_cs;

namespace Grinder.Desktop.Tests;

/// <summary>The window's key codes map once onto the engine's keys, and every engine key can come from the window.</summary>
public class KeyMapTests
{
    [Fact]
    public void EveryEngineKey_HasExactlyOneWindowKey()
    {
        var mapped = RaylibInputReader.Keys.ToArray().Select(p => p.Key).ToList();
        // Key.None stands for no key, so it needs no entry.
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k)).ToList();
        Assert.Empty(missing);
        // A list as long as its distinct version has no duplicates; the check is made on both
        // sides, so the mapping is one to one.
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
        var windowKeys = RaylibInputReader.Keys.ToArray().Select(p => p.Window).ToList();
        Assert.Equal(windowKeys.Count, windowKeys.Distinct().Count());
    }

    [Theory]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.Left, Key.LeftArrow)]
    [InlineData(KeyboardKey.Nine, Key.Digit9)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.KpEnter, Key.KeypadEnter)]
    [InlineData(KeyboardKey.Null, Key.None)]
    public void ToKey_MapsWindowCodes(KeyboardKey window, Key key) =>
        Assert.Equal(key, RaylibInputReader.ToKey(window));

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.F12)]
    [InlineData(Key.KeypadEquals)]
    public void WindowInputSource_KeyTappedWithinAFrame_CountsAsHeld(Key key)
    {
        var source = new WindowInputSource();
        // The first key mask is empty and only the second carries the key, as for a key no longer
        // down when the frame is read; it must still count as held until the next Update.
        source.Update(new InputSnapshot(Vector2.Zero, true, false, false, false, 0f, UInt128.Zero, InputSnapshot.Bit(key)));
        Assert.True(source.IsKeyHeld(key));
        Assert.False(source.IsKeyHeld(Key.Enter));
        source.Update(default);
        Assert.False(source.IsKeyHeld(key));
    }
}
