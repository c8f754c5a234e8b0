/*
 * Plays shipped levels with a held button and a simulated pointer to check the swipe tutorial and
 * what a nail does to the grinder. The main test runs two kits over one data folder: the first
 * completes the tutorial, which saves a flag, and the second must find that flag and let nails
 * pass. The other tests cover a nail left in place until the grinder breaks, and a camera flight
 * that starts without a nail. SwipeOut is the shared gesture that picks a nail.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Game.CameraRigs;
using Grinder.Game.Flow;
using Grinder.Game.Nails;
using Grinder.Game.Persistence;
using EngineCamera = Grinder.Engine.Rendering.Camera;

namespace Grinder.Game.Tests.Nails;

/// <summary>The shipped nail levels, played through the pointer.</summary>
public class SwipeTutorialTests
{
    /// <summary>
    /// A fresh GUID per call keeps saved flags of one run out of another.
    /// </summary>
    private static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "grinder-tests", Guid.NewGuid().ToString("N"));

    private static int TutorialFlag() => SaveManager.Instance!.GetInt(GlobalConsts.SwipeObjectTutorial, 0, SaveSystemType.Preferences);

    /// <summary>Presses a nail where it sticks out of its object and swipes outwards until it is picked.</summary>
    internal static bool SwipeOut(GameTestKit kit, LevelPlayer player, SwipeController nail)
    {
        var camera = EngineCamera.Main!;
        // Gripped 0.3 along the nail's up axis from its position, the part that the swipe pulls
        // outwards.
        var grip = nail.Transform.Position + nail.Transform.Up * 0.3f;
        var at = camera.WorldToScreenPoint(grip);
        // Projects a second point further along the up axis and compares screen x: if it lies left
        // of the grip the sign is -1 and the pointer moves left.
        var outwards = MathF.Sign(camera.WorldToScreenPoint(grip + nail.Transform.Up).X - at.X);
        var entity = nail.Entity;
        player.Pointer.Source.SetPointer(at.X, at.Y);
        player.Pointer.Source.Press();
        kit.Step();
        // Moves 12 screen units per frame, at most 480 over 40 frames, and stops early once the
        // SwipeController is gone, which marks the nail as picked.
        for (var i = 1; i <= 40 && entity.GetComponent<SwipeController>() != null; i++)
        {
            player.Pointer.Source.SetPointer(at.X + outwards * 12f * i, at.Y);
            kit.Step();
        }
        player.Pointer.Source.Release();
        kit.Step();
        return entity.IsDestroyed || entity.GetComponent<SwipeController>() == null;
    }

    [Fact]
    public void Tutorial_StopsTheBelt_FliesToTheNail_ShowsTheOverlay_AndRunsNeverAgain()
    {
        var folder = NewDataFolder();
        try
        {
            using (var kit = new GameTestKit(dataFolder: folder))
            {
                var player = new LevelPlayer(kit, "Level8");
                var tutorial = GameManager.Instance!.levelInfo!.swipeObjectTutorial!;
                var follow = EngineCamera.Main!.Entity.GetComponent<CameraFollow>()!;
                // Taken now because the tutorial is destroyed after the pick, and its entity is
                // what gets checked then.
                var tutorialEntity = tutorial.Entity;
                Assert.Equal(0, TutorialFlag());
                player.Play();

                // Hold the belt until the tutorial stops it although the button is still held.
                player.PressButton();
                var controller = player.Sanding.sandingController!;
                kit.Host.WaitUntil("the tutorial stops the belt", () => !controller.CanAvailable, 60 * 30);
                var nail = Entity.FindFirstOfType<SwipeController>()!;
                // Computed while the belt stands still, so the nail's position still holds when
                // the camera arrives.
                var goal = nail.Transform.Position + tutorial.offset;
                Assert.False(tutorial.IsShown);

                // Brackets the arrival: still hidden 0.1 s before movingTime has run out, shown
                // 0.05 s after it.
                kit.StepSeconds(tutorial.movingTime - 0.1f);
                Assert.False(tutorial.IsShown);
                kit.StepSeconds(0.15f);
                Assert.True(tutorial.IsShown);
                Assert.True(Vector3.Distance(goal, EngineCamera.Main!.Transform.Position) < 0.02f);
                player.ReleaseButton();

                Assert.True(SwipeOut(kit, player, nail));
                Assert.Equal(1, TutorialFlag());
                kit.Step();
                Assert.True(tutorialEntity.IsDestroyed);
                // By now the camera must have flown back to the start position that CameraFollow
                // keeps.
                kit.StepSeconds(0.85f);
                Assert.True(Vector3.Distance(follow.StartPosition, EngineCamera.Main!.Transform.Position) < 0.01f);
            }

            // A restart into the next nail level: its nails pass the zone without a stop.
            using (var kit = new GameTestKit(dataFolder: folder))
            {
                var player = new LevelPlayer(kit, "Level9");
                var tutorial = GameManager.Instance!.levelInfo!.swipeObjectTutorial!;
                var zoneZ = tutorial.Transform.Position.Z;
                Assert.Equal(1, TutorialFlag());
                player.Play();
                player.PressButton();
                var controller = player.Sanding.sandingController!;
                var passed = kit.Host.RunUntil(() =>
                {
                    var nail = Entity.FindFirstOfType<SwipeController>();
                    // Nails travel towards lower z, so one more than 1 unit below the tutorial's z
                    // has passed it.
                    return nail != null && nail.Transform.Position.Z < zoneZ - 1f;
                }, 60 * 40);
                Assert.True(passed);
                // Goes with the check above: the button is still held, and the belt was not made
                // unavailable as in the first run.
                Assert.True(controller.CanAvailable);
                Assert.False(tutorial.IsShown);
            }
        }
        finally
        {
            // A folder that is still in use must not fail the test or hide an earlier failure.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void NailReachingTheGrinder_EmptiesItsDurability_AndTheNextContactBreaksIt()
    {
        using var kit = new GameTestKit();
        var player = new LevelPlayer(kit, "Level8");
        // Marks the tutorial as done before play starts, so that the belt carries the nail on to
        // the grinder.
        SaveManager.Instance!.SetInt(GlobalConsts.SwipeObjectTutorial, 1, SaveSystemType.Preferences);
        player.Play();
        player.PressButton();
        var sanding = player.Sanding;

        // The nail empties the durability; the break may follow within the same frame's fixed steps.
        kit.Host.WaitUntil("the nail wears the grinder out", () => sanding.CurrentDurability <= 0f || player.State == GameStates.GAMEOVER, 60 * 30);
        var nail = Entity.FindFirstOfType<SwipeController>()!;
        // The nail must be near the grinder at that moment, from 1 behind to 2.5 ahead in z, which
        // ties the wear to the nail.
        Assert.InRange(nail.Transform.Position.Z, sanding.Transform.Position.Z - 1f, sanding.Transform.Position.Z + 2.5f);
        kit.Host.WaitUntil("the game is over", () => player.State == GameStates.GAMEOVER, 60);
    }

    [Fact]
    public void CameraFlightStartedByAnyone_ShowsTheLevelsTutorialOnArrival()
    {
        using var kit = new GameTestKit();
        var player = new LevelPlayer(kit, "Level8");
        player.Play();
        var tutorial = GameManager.Instance!.levelInfo!.swipeObjectTutorial!;
        var follow = EngineCamera.Main!.Entity.GetComponent<CameraFollow>()!;
        var target = Entity.Create("Look here");
        target.Transform.Position = new Vector3(0f, 1f, -2f);

        // A flight of 1 s to an entity that is no nail: the overlay is hidden at 0.9 s and shown
        // by 1.1 s, so arrival alone brings it up.
        follow.FocusToObject(target.Transform, new Vector3(0f, 3f, 3f), 1f);
        kit.StepSeconds(0.9f);
        Assert.False(tutorial.IsShown);
        kit.StepSeconds(0.2f);

        Assert.True(tutorial.IsShown);
    }
}
