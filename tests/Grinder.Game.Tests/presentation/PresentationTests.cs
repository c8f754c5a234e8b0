/*
 * Tests what happens to things carried to the conveyor end: phone screens change material, and
 * hands move on and later leave. It also covers the checkpoint panel that a later attempt shows.
 * Most scenes are built by hand from a trigger at the end and kinematic movers that start away
 * from it; setting a mover's position and stepping the kit produces the contact. The panel test
 * boots a real level twice over one data folder instead. The timings asserted follow from the
 * durations set on each component.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Engine.Rendering;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;
using Grinder.Game.Presentation;
using Grinder.Game.Slicing;
using Grinder.Game.UI;

namespace Grinder.Game.Tests.Presentation;

/// <summary>The phone screen, the 3D hand and the checkpoint panel at the conveyor end.</summary>
public class PresentationTests
{
    /// <summary>
    /// Builds the trigger that movers are sent into. It is centred on z -5 with a depth of 1, so it
    /// spans z -5.5 to -4.5 and x -1.5 to 1.5. The tag is what marks it as the conveyor end.
    /// </summary>
    private static Entity ConveyorEnd(GameTestKit kit)
    {
        var end = kit.Create("ConveyorEnd");
        end.Tag = DissolveObjectColliderManager.ConveyorEndTag;
        end.Transform.Position = new Vector3(0f, 0f, -5f);
        var box = end.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3f, 3f, 1f);
        return end;
    }

    /// <summary>A kinematic entity with a trigger box, away from the conveyor end.</summary>
    private static Entity Mover(GameTestKit kit, string name)
    {
        var e = kit.Create(name);
        e.AddComponent<Rigidbody>().isKinematic = true;
        e.AddComponent<BoxCollider>().isTrigger = true;
        return e;
    }

    [Fact]
    public void PhoneScreen_ChangesItsLookThreeTimes_TheFourthAtTwiceTheWait()
    {
        using var kit = new GameTestKit();
        ConveyorEnd(kit);
        var phone = Mover(kit, "Phone");
        var first = new Material();
        var looks = new[] { new Material(), new Material(), new Material() };
        var screen = phone.AddComponent<MeshRenderer>();
        screen.sharedMaterial = first;
        var controller = phone.AddComponent<PhoneScreenController>();
        controller.screenRenderer = screen;
        controller.secondScreenMat = looks[0];
        controller.thirdScreenMat = looks[1];
        controller.fourthScreenMat = looks[2];
        Assert.Equal(0.4f, controller.waitTimeBeforeMaterialChange);
        // A step away from the end has to leave the first material alone, which shows that contact
        // and not creation starts the changes.
        kit.Step();
        Assert.Same(first, screen.sharedMaterial);

        // Contact swaps in the second look at once. Counted from there, the third comes at 0.4
        // seconds and the fourth at 0.8. The steps below read at 0.35, 0.45, 0.75 and 0.85, just
        // before and just after each change.
        phone.Transform.Position = new Vector3(0f, 0f, -5f);
        kit.Step();
        Assert.Same(looks[0], screen.sharedMaterial);
        kit.StepSeconds(0.35f);
        Assert.Same(looks[0], screen.sharedMaterial);
        kit.StepSeconds(0.1f);
        Assert.Same(looks[1], screen.sharedMaterial);
        kit.StepSeconds(0.3f);
        Assert.Same(looks[1], screen.sharedMaterial);
        kit.StepSeconds(0.1f);
        Assert.Same(looks[2], screen.sharedMaterial);
    }

    [Fact]
    public void PhoneScreen_DestroyedBeforeItsTimerEnds_SkipsThePendingChange()
    {
        using var kit = new GameTestKit();
        ConveyorEnd(kit);
        var phone = Mover(kit, "Phone");
        var screen = phone.AddComponent<MeshRenderer>();
        var controller = phone.AddComponent<PhoneScreenController>();
        controller.screenRenderer = screen;
        controller.secondScreenMat = new Material();
        controller.thirdScreenMat = new Material();
        kit.Step();
        phone.Transform.Position = new Vector3(0f, 0f, -5f);
        kit.Step();
        // The counter is shared by the whole process, so the test compares it with its earlier
        // value instead of expecting zero.
        var exceptions = EngineStats.ExceptionsCaught;
        // The phone goes right after contact, while the 0.4 second wait is still running. The
        // second of stepping that follows takes the time well past the moment of the pending
        // change.
        Entity.Destroy(phone);
        kit.StepSeconds(1f);
        Assert.Empty(kit.LogSink.Errors);
        Assert.Equal(exceptions, EngineStats.ExceptionsCaught);
    }

    [Fact]
    public void Hands_ThatReachedTheConveyorEnd_BothLeaveAtTheNextCompletion_AndDestroyThemselves()
    {
        using var kit = new GameTestKit();
        ConveyorEnd(kit);
        var hands = new Hand3DController[3];
        for (var i = 0; i < hands.Length; i++)
        {
            var e = Mover(kit, "Hand " + i);
            // Each hand gets its own x, so they stand side by side; hand 2 is never sent to the
            // end and serves as the control.
            e.Transform.Position = new Vector3(i, 0f, 0f);
            hands[i] = e.AddComponent<Hand3DController>();
            hands[i].movingZTarget = -0.5f;
            hands[i].movingTime = 0.2f;
            hands[i].moveOutScreenZTarget = 9f;
            hands[i].moveOutScreenTime = 0.5f;
        }
        kit.Step();
        hands[0].Transform.Position = new Vector3(0f, 0f, -5f);
        hands[1].Transform.Position = new Vector3(1f, 0f, -5f);
        kit.Step();
        kit.StepSeconds(0.3f);
        // The target is an offset from where the hand touched: -5 - 0.5 = -5.5. The move takes 0.2
        // seconds, so it is over after 0.3.
        Assert.Equal(-5.5f, hands[0].Transform.Position.Z, 3);

        // Any object's completion: a slice manager whose count reaches its single slice.
        var obj = kit.Create("Object");
        obj.AddComponent<DissolveObject>();
        var slices = Mover(kit, "Slices");
        slices.Transform.SetParent(obj.Transform, false);
        var manager = slices.AddComponent<DissolveObjectColliderManager>();
        // The field is not public and this scene is built in code, so reflection fills in the link
        // to the parent object.
        SetField(manager, "dissolveObject", obj.GetComponent<DissolveObject>());
        kit.Add<SaveManager>("Save");
        kit.Step();
        // Takes the slice into the trigger and then, with z -9, out on the far side. That
        // completes an object which has nothing to do with the hands, and they must react all the
        // same.
        slices.Transform.Position = new Vector3(2f, 0f, -5f);
        kit.Step(3);
        slices.Transform.Position = new Vector3(2f, 0f, -9f);
        kit.Step(3);

        // The way out takes 0.5 seconds. At 0.3 the hands are still sliding towards z 9, and 0.4
        // later they have arrived and destroyed themselves.
        kit.StepSeconds(0.3f);
        Assert.True(hands[0].Transform.Position.Z > -5.5f, "the hand slides away");
        kit.StepSeconds(0.4f);
        Assert.True(hands[0].Entity.IsDestroyed);
        Assert.True(hands[1].Entity.IsDestroyed);
        // This hand never touched the end, so the completion must not send it away.
        Assert.False(hands[2].Entity.IsDestroyed);
    }

    /// <summary>
    /// Looks only for non-public instance fields. A private field declared in a base class is not
    /// found this way, and a wrong or renamed field ends in a NullReferenceException here, not in a
    /// failed assertion.
    /// </summary>
    private static void SetField(object target, string name, object? value) =>
        target.GetType().GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(target, value);

    [Fact]
    public void CheckPointPanel_OnALaterAttempt_ShowsTheSavedDistance_AtItsPlaceOnTheLog()
    {
        // Both kits use this one folder, so the second starts with what the first one saved, as a
        // later attempt would.
        var folder = Path.Combine(Path.GetTempPath(), "grinder-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var kit = new GameTestKit(dataFolder: folder))
            {
                new LevelPlayer(kit, "Level4");
                // The distance has to be above 5 for the panel to show. It is saved in a kit of
                // its own because the panel is set up from the saved value when the level starts.
                SaveManager.Instance!.SetFloat(GlobalConsts.CheckPointMeter, 12.5f, SaveSystemType.Preferences);
            }
            using (var kit = new GameTestKit(dataFolder: folder))
            {
                new LevelPlayer(kit, "Level4");
                var log = Entity.FindFirstOfType<DissolveObject>()!;
                var panel = log.checkPointCanvas!;
                Assert.True(panel.ActiveInHierarchy);
                var controller = panel.GetComponent<CheckPointCanvasController>()!;
                Assert.Equal("12.50m", controller.checkPointDistanceText!.text);
                // The saved distance and the current one are separate texts; this attempt has not
                // moved yet, so the current one is zero.
                Assert.Equal("0.00m", controller.distanceText!.text);
                Assert.Same(log.Transform, panel.Transform.Parent);
                // Authored 4.3 behind the log's front, now 12.5 further along z.
                Assert.Equal(-4.3f + 12.5f, panel.Transform.LocalPosition.Z, 3);
            }
        }
        finally
        {
            // A folder that is still in use must not fail the test or hide the real failure thrown
            // from the try block.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// 0.125 is exact in binary and lies halfway between 0.12 and 0.13, so the last case pins
    /// rounding away from zero.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12.50m")]
    [InlineData(7.5f, "7.50m")]
    [InlineData(0.125f, "0.13m")]
    public void CheckPointPanel_Format_TwoDecimalsAndMetres(float meter, string expected) =>
        Assert.Equal(expected, CheckPointCanvasController.FormatMeter(meter));
}
