using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;
using Grinder.Game.Conveyor;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;
using Grinder.Game.UI;

namespace Grinder.Game.Tests;

/// <summary>Boots the shipped game into a level and plays it through the pointer, as a player would.</summary>
public sealed class LevelPlayer
{
    private readonly GameTestKit _kit;

    public LevelPlayer(GameTestKit kit, string? testScene = null)
    {
        _kit = kit;
        GameContent.Boot(kit, testScene);
        Pointer = new PlayerPointer(kit);
        var level = testScene ?? "Level1";
        Assert.True(kit.Host.RunUntil(() => kit.Runtime.Scenes.ActiveScene.Name == level && GameManager.Instance!.levelInfo != null, 50_000));
        kit.Step(2);
    }

    public PlayerPointer Pointer { get; }

    public Sanding Sanding => Entity.FindFirstOfType<Sanding>()!;

    public ConveyorButtonManager Button => Entity.FindFirstOfType<ConveyorButtonManager>()!;

    public UIManager Ui => Entity.FindFirstOfType<UIManager>()!;

    public GameStates State => GameManager.Instance!.GameState;

    /// <summary>Clicks PLAY and waits for the button to grow into view.</summary>
    public void Play()
    {
        Pointer.Click(Ui.MENU!.PlayButton!);
        _kit.StepSeconds(0.6f);
        Assert.Equal(GameStates.GAME, State);
    }

    /// <summary>The conveyor button's centre on screen.</summary>
    public Vector2 ButtonOnScreen()
    {
        var p = Camera.Main!.WorldToScreenPoint(Button.Transform.Position + new Vector3(0f, 0.4f, 0f));
        return new Vector2(p.X, p.Y);
    }

    public void PressButton()
    {
        Pointer.Source.SetPointer(ButtonOnScreen());
        Pointer.Source.Press();
        _kit.Step();
    }

    public void ReleaseButton()
    {
        Pointer.Source.Release();
        _kit.Step();
    }

    /// <summary>Holds the button while the grinder is cooler than <paramref name="releaseAt"/>, lets it recover, repeats until <paramref name="done"/>.</summary>
    public bool PlayCarefully(Func<bool> done, float releaseAt = 0.8f, float maxSeconds = 300f)
    {
        var frames = (int)(maxSeconds * 60);
        for (var f = 0; f < frames && !done(); )
        {
            PressButton();
            f++;
            while (!done() && Sanding.HeatRatio > releaseAt && f < frames) { _kit.Step(); f++; }
            ReleaseButton();
            f++;
            while (!done() && Sanding.HeatRatio < 0.99f && f < frames) { _kit.Step(); f++; }
        }
        return done();
    }
}
