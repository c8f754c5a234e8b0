/*
 * Opens the shop in a booted level, presses one skin tile by name and checks its answer in sound,
 * movement and text. The tile is looked at twice: a few frames after the press, while the punch
 * runs, and two seconds later, when it must be back at rest.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.UI;
using Grinder.Game.Audio;
using Grinder.Game.UI;

namespace Grinder.Game.Tests.UI;

/// <summary>The shop's skin tiles answer a press: a punch and a click, and a note on a skin the player cannot have.</summary>
public class ShopTileTests
{
    [Theory]
    [InlineData("Skin 1", "")]
    [InlineData("Skin 3", "LOCKED")]
    [InlineData("Skin 6", "LOCKED")]
    public void PressOnATile_PunchesAndClicks_ALockedSkinSaysSoForAMoment(string tileName, string note)
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit);
        var menu = Entity.FindFirstOfType<UIManager>()!.MENU!;
        level.Pointer.Click(menu.shopButton!);
        kit.StepSeconds(0.6f);
        // Single throws unless exactly one tile has this name, so a renamed or doubled tile fails
        // here and not in a later assert.
        var tile = Entity.FindAllOfType<ShopTile>().Single(t => t.Entity.Name == tileName);
        var noteText = LevelPlayer.Descendant(tile.Transform, "Note").Entity.GetComponent<Text>()!;
        var click = AudioManager.Instance!.GetSound(GameSoundNames.Click)!;

        level.Pointer.Click(tile);

        Assert.Equal(1, tile.Presses);
        Assert.True(click.Source!.IsPlaying, "the press made no sound");
        kit.Step(3);
        Assert.NotEqual(Vector3.One, tile.Transform.LocalScale);
        Assert.Equal(note, noteText.text);
        // An empty note stands for a skin that is not locked: its text must then stay faint, while
        // "LOCKED" must be clearly visible.
        Assert.Equal(note.Length > 0, noteText.color.A > 0.5f);
        kit.StepSeconds(2f);
        Assert.Equal(Vector3.One, tile.Transform.LocalScale);
        Assert.True(noteText.color.A < 0.01f, "the note stayed on the tile");
    }
}
