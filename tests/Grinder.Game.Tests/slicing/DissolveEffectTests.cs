/*
 * Follows one dissolve effect in Level7 from its object's arrival to the conveyor end, checking
 * that presses and releases control it once it has been activated. The button is held while
 * waiting, since the test needs the object to travel, and CanParticleActivate marks the moment
 * from which input counts.
 */
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;
using Grinder.Game.Slicing;

namespace Grinder.Game.Tests.Slicing;

/// <summary>The dissolve effect of a held object in a shipped level.</summary>
public class DissolveEffectTests
{
    [Fact]
    public void Effect_PlaysFromTheConveyorEnd_StopsWithTheBelt_AndReplaysAtThePress()
    {
        using var kit = new GameTestKit();
        var player = new LevelPlayer(kit, "Level7");
        player.Play();
        player.PressButton();
        DissolveParticleController? effect = null;
        // The condition also stores the effect it finds, so the same instance is followed
        // afterwards.
        kit.Host.WaitUntil("an object brings its dissolve effect", () => (effect = Entity.FindFirstOfType<DissolveParticleController>()) != null, 600);
        var particles = effect!.Entity.GetComponent<ParticleSystem>()!;
        kit.Step(10);
        Assert.False(effect.CanParticleActivate);
        Assert.False(particles.IsPlaying);

        // A press while the object is still on its way starts nothing.
        player.ReleaseButton();
        player.PressButton();
        Assert.False(particles.IsPlaying);

        kit.Host.WaitUntil("the dissolve effect plays at the conveyor end", () => effect.CanParticleActivate, 60 * 30);
        Assert.True(particles.IsPlaying);
        // By now the effect has no parent and stands on its own in the scene.
        Assert.Null(effect.Transform.Parent);

        player.ReleaseButton();
        Assert.False(particles.IsPlaying);
        player.PressButton();
        Assert.True(particles.IsPlaying);
    }
}
