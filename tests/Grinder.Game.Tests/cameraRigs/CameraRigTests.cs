/*
 * Checks the follow camera's easing, focus move, return and rotating phase, and the two components
 * that glide a camera to a fixed pose. Tests build a runner rig, add a camera and step frames by
 * hand, with a spawner added where the camera needs a player to follow. The first step has to come
 * before any camera command, because the player is spawned in it and the start pose is known after
 * it. Timed moves are sampled just before and just after the moment they should end.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Game.CameraRigs;
using Grinder.Game.Flow;
using Grinder.Game.Runner;
using Grinder.Game.Tests.Runner;

namespace Grinder.Game.Tests.CameraRigs;

public class CameraRigTests
{
    private static readonly Vector3 CameraStart = new(3f, 6f, -12f);

    private static CameraFollow AddCamera(RunnerRig rig)
    {
        var camera = rig.Kit.Add<CameraFollow>("Main Camera");
        camera.Transform.Position = CameraStart;
        // The offset is subtracted from the player's position, so a player at (0, 0.05, 0) gives a
        // goal of 5.05 for y and -10 for z.
        camera.offset = new Vector3(0f, -5f, 10f);
        return camera;
    }

    private static PlayerSpawner AddSpawner(RunnerRig rig)
    {
        var spawner = rig.Kit.Add<PlayerSpawner>("Spawner");
        var point = Entity.Create("Start", spawner.Transform);
        point.Transform.Position = new Vector3(0f, 0.05f, 0f);
        spawner.spawnPoints.Add(point.Transform);
        // The runner is built inside a lambda, so none exists until the spawner builds from the
        // template.
        spawner.playerPrefabs = new EntityTemplate[] { new CodeTemplate("Runner", () => RunnerRig.BuildRunner("Runner", "Player", 0, detached: true)) };
        return spawner;
    }

    /// <summary>A camera and a spawner woken in the given order; after the first frame the runner stands at the origin.</summary>
    private static (RunnerRig Rig, CameraFollow Camera) FollowRig(bool spawnerFirst)
    {
        var rig = RunnerRig.Create();
        CameraFollow camera;
        if (spawnerFirst)
        {
            AddSpawner(rig);
            camera = AddCamera(rig);
        }
        else
        {
            camera = AddCamera(rig);
            AddSpawner(rig);
        }
        return (rig, camera);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the sign of the dot product is
    /// dropped. The limit of 0.99999 allows about half a degree of difference.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Follow_EachStepClosesSixPercentOfTheGap_WhicheverFirstFrameRunsFirst(bool spawnerFirst)
    {
        var (rig, camera) = FollowRig(spawnerFirst);
        // The rig comes out of a tuple, so this variable exists only to dispose it when the test
        // ends.
        using var _ = rig;
        rig.Kit.Step();
        Assert.True(camera.IsFollowing);
        var player = rig.Manager.player!;
        var before = camera.Transform.Position;

        rig.Kit.Step();

        var goal = player.Transform.Position - camera.offset;
        // Only y and z are eased; x keeps its old value. A gap of 2 would shrink by 0.12 in this
        // step.
        var expected = new Vector3(before.X, before.Y + (goal.Y - before.Y) * 0.06f, before.Z + (goal.Z - before.Z) * 0.06f);
        AssertNear(expected, camera.Transform.Position);
    }

    [Fact]
    public void Follow_FixedStepOfAThirdOfASecond_JumpsStraightToTheGoal()
    {
        var (rig, camera) = FollowRig(spawnerFirst: true);
        using var _ = rig;
        rig.Kit.Step();
        // The fixed step and the frame time are changed together so that one frame covers one
        // fixed step. The share of the gap closed grows with the step length, and at a third of a
        // second it is the whole gap.
        Time.FixedDeltaTime = 1f / 3f;
        rig.Kit.Host.FrameTime = 1f / 3f;

        rig.Kit.Step();

        var goal = rig.Manager.player!.Transform.Position - camera.offset;
        AssertNear(new Vector3(CameraStart.X, goal.Y, goal.Z), camera.Transform.Position);
    }

    [Fact]
    public void Follow_PlayerMovesSideways_CameraKeepsItsX()
    {
        var (rig, camera) = FollowRig(spawnerFirst: true);
        using var _ = rig;
        rig.Kit.Step();
        rig.Manager.SetState(GameStates.GAME);
        rig.Keys.KeyDown(Key.LeftArrow);

        rig.Kit.StepSeconds(0.5f);

        var player = rig.Manager.player!.Transform.Position;
        // The player must really have moved sideways and forward, or an unchanged camera x would
        // prove nothing.
        Assert.True(player.X > 5f);
        Assert.True(player.Z > 5f);
        Assert.Equal(CameraStart.X, camera.Transform.Position.X);
        Assert.True(camera.Transform.Position.Z > CameraStart.Z + 1f);
    }

    [Fact]
    public void Follow_AfterGameOver_CameraStaysWhileThePlayerStillExists()
    {
        var (rig, camera) = FollowRig(spawnerFirst: true);
        using var _ = rig;
        rig.Kit.Step();
        rig.Manager.SetState(GameStates.GAME);
        rig.Kit.StepSeconds(0.3f);
        rig.Manager.SetState(GameStates.GAMEOVER);
        var at = camera.Transform.Position;

        // Moves the player far ahead by hand, which opens a gap that a camera still following
        // would visibly start to close.
        rig.Manager.player!.Transform.Position = new Vector3(0f, 0.05f, 40f);
        rig.Kit.StepSeconds(0.5f);

        Assert.False(camera.IsFollowing);
        Assert.Equal(at, camera.Transform.Position);
    }

    [Fact]
    public void FocusToObject_TurnsInHalfASecond_ArrivesAtTargetPlusOffsetAfterItsTime_ThenReportsOnce()
    {
        using var rig = RunnerRig.Create();
        var camera = AddCamera(rig);
        var target = Entity.Create("Nail");
        target.Transform.Position = new Vector3(0f, 1f, 10f);
        var done = 0;
        camera.FocusDone += () => done++;
        rig.Kit.Step();
        // The expected direction runs from the camera's start to the target itself, not to the
        // offset point where the camera will arrive.
        var look = EulerMath.LookRotation(Vector3.Normalize(target.Transform.Position - CameraStart), Vector3.UnitY);

        camera.FocusToObject(target.Transform, new Vector3(0f, 2f, -3f), 2f);
        rig.Kit.StepSeconds(0.52f);
        AssertNear(look, camera.Transform.Rotation);
        Assert.Equal(0, done);
        // The goal is target plus offset, (0, 1, 10) + (0, 2, -3) = (0, 3, 7). The turn is over by
        // now, but the move must still be under way.
        Assert.True(Vector3.Distance(camera.Transform.Position, new Vector3(0f, 3f, 7f)) > 0.5f);

        // This brings the total to 1.92 seconds, just short of the two requested; the next 0.1
        // passes the end, and only then may the callback have fired.
        rig.Kit.StepSeconds(1.4f);
        Assert.Equal(0, done);
        rig.Kit.StepSeconds(0.1f);

        AssertNear(new Vector3(0f, 3f, 7f), camera.Transform.Position);
        Assert.Equal(1, done);
    }

    [Fact]
    public void GoToStartTransform_TurnEndsAtHalfASecond_MoveAtPointEight()
    {
        using var rig = RunnerRig.Create();
        var camera = AddCamera(rig);
        var startRotation = EulerMath.FromEuler(-20f, 180f, 0f);
        camera.Transform.Rotation = startRotation;
        rig.Kit.Step();
        // The camera is moved away only after the first step, so the pose it returns to is the
        // earlier one.
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 2f, 4f), EulerMath.FromEuler(10f, 90f, 0f));

        camera.GoToStartTransform();
        rig.Kit.StepSeconds(0.52f);
        AssertNear(startRotation, camera.Transform.Rotation);
        Assert.True(Vector3.Distance(camera.Transform.Position, CameraStart) > 1f);

        // The total is now 0.82 seconds, just past the 0.8 that the move takes.
        rig.Kit.StepSeconds(0.3f);
        AssertNear(CameraStart, camera.Transform.Position);
    }

    [Fact]
    public void RotatingPhase_LooksAtTheTargetAndDriftsAway()
    {
        using var rig = RunnerRig.Create();
        var camera = AddCamera(rig);
        var target = Entity.Create("Pivot");
        rig.Kit.Step();
        var distance = Vector3.Distance(camera.Transform.Position, target.Transform.Position);

        camera.RotatingPhase(target.Transform);
        rig.Kit.StepSeconds(0.5f);

        Assert.True(camera.IsRotating);
        Assert.False(camera.IsFollowing);
        // The camera starts about 13.7 units from the pivot, so it must be more than 14.7 away
        // after half a second.
        Assert.True(Vector3.Distance(camera.Transform.Position, target.Transform.Position) > distance + 1f);
        var toTarget = Vector3.Normalize(target.Transform.Position - camera.Transform.Position);
        // A dot product above 0.95 lets the view lag behind the target by up to about 18 degrees.
        Assert.True(Vector3.Dot(camera.Transform.Forward, toTarget) > 0.95f);
    }

    [Fact]
    public void Glide_IdleUntilRun_ThenClosesSixPercentPerStepWithoutOvershoot()
    {
        using var rig = RunnerRig.Create();
        var glide = rig.Kit.Add<LerpCameraPositionAndRotation>("Camera");
        glide.cameraPosition = new Vector3(0f, 10f, 10f);
        glide.cameraRotation = new Vector3(-30f, 0f, 0f);
        rig.Kit.Step(3);
        Assert.Equal(Vector3.Zero, glide.Transform.Position);

        glide.Run();
        rig.Kit.Step();
        // Six percent of the gap of 10 is 0.6 on both y and z.
        AssertNear(new Vector3(0f, 0.6f, 0.6f), glide.Transform.Position);

        // Each step leaves 94 percent of the gap, 10, 9.4, 8.836 and so on, so the height nears 10
        // but must not pass it.
        for (var i = 0; i < 400; i++)
        {
            rig.Kit.Step();
            Assert.True(glide.Transform.Position.Y <= 10f);
        }
        AssertNear(glide.cameraPosition, glide.Transform.Position, 1e-2f);
        AssertNear(EulerMath.FromEuler(glide.cameraRotation), glide.Transform.Rotation);
    }

    [Fact]
    public void StatedGlide_StartsOnItsStateOnly_AndKeepsGoing()
    {
        using var rig = RunnerRig.Create();
        var glide = rig.Kit.Add<StatedLerpCameraPositionAndRotation>("Camera");
        glide.stateToRun = GameStates.LEVELCOMPLETE;
        glide.cameraPosition = new Vector3(0f, 0f, 10f);
        rig.Kit.Step();

        // Neither of these states is the one set in stateToRun, so the glide must stay idle
        // through both.
        rig.Manager.SetState(GameStates.MENU);
        rig.Manager.SetState(GameStates.GAME);
        rig.Kit.Step();
        Assert.False(glide.IsActive);
        Assert.Equal(Vector3.Zero, glide.Transform.Position);

        rig.Manager.SetState(GameStates.LEVELCOMPLETE);
        rig.Kit.Step();
        rig.Manager.SetState(GameStates.MENU);
        rig.Kit.Step();

        Assert.True(glide.IsActive);
        // One step reaches only 0.6, while two reach 10 - 8.836 = 1.164. Passing 1 therefore shows
        // that the glide went on after the state had changed back to MENU.
        Assert.True(glide.Transform.Position.Z > 1f);
    }
}
