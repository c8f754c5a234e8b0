/*
 * Checks how a CharacterController moves against walls, floors, steps and triggers. Most tests
 * call Move in a loop without stepping the host, since each call resolves its motion at once and
 * updates the position and collision flags. Expected resting places are computed from the
 * controller's own radius, height and skinWidth, so they follow those defaults. Only the trigger
 * test steps the host, before it looks for the message.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using static Grinder.Engine.Tests.Physics.PhysicsKit;

namespace Grinder.Engine.Tests.Physics;

[Collection("Engine statics")]
public class CharacterControllerTests
{
    /// <summary>
    /// The moves ask for 4 m, but the wall's near face is at 3 - 0.5 = 2.5, so the centre must stop
    /// a radius and a skin short of it. The flags checked are those of the last Move.
    /// </summary>
    [Fact]
    public void MoveIntoAWall_StopsASkinAwayAndReportsSides()
    {
        using var host = new HeadlessHost(0.02f);
        Box("wall", new Vector3(3f, 1f, 0f), new Vector3(1f, 4f, 4f));
        var controller = Player(new Vector3(0f, 1f, 0f));
        var flags = CollisionFlags.None;
        for (var i = 0; i < 40; i++) flags = controller.Move(new Vector3(0.1f, 0f, 0f));
        Assert.Equal(CollisionFlags.Sides, flags);
        Assert.Equal(2.5f - controller.radius - controller.skinWidth, controller.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void MoveDiagonallyIntoAWall_SlidesAlongIt()
    {
        using var host = new HeadlessHost(0.02f);
        Box("wall", new Vector3(3f, 1f, 0f), new Vector3(1f, 4f, 40f));
        var controller = Player(new Vector3(1.5f, 1f, 0f));
        for (var i = 0; i < 20; i++) controller.Move(new Vector3(0.1f, 0f, 0.1f));
        Assert.Equal(2.5f - controller.radius - controller.skinWidth, controller.Transform.Position.X, 0.01f);
        // Without sliding, z would stop growing on contact, after less than 1 m of travel; the
        // full 20 moves ask for 2 m.
        Assert.True(controller.Transform.Position.Z > 1.5f, $"z = {controller.Transform.Position.Z}");
    }

    [Fact]
    public void FallingOntoAFloor_LandsOnItAndIsGrounded()
    {
        using var host = new HeadlessHost(0.02f);
        Ground();
        var controller = Player(new Vector3(0f, 3f, 0f));
        for (var i = 0; i < 30; i++) controller.Move(new Vector3(0f, -0.2f, 0f));
        Assert.True(controller.IsGrounded);
        Assert.Equal(CollisionFlags.Below, controller.CollisionFlags);
        Assert.Equal(controller.height / 2f + controller.skinWidth, controller.Transform.Position.Y, 0.01f);
        // Grounding reflects the latest Move, so a single upward one clears it.
        controller.Move(new Vector3(0f, 0.5f, 0f));
        Assert.False(controller.IsGrounded);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void WalkingOnGround_ClimbsStepsUpToTheStepOffset(float stepHeight, bool climbs)
    {
        using var host = new HeadlessHost(0.02f);
        Ground();
        Box("step", new Vector3(3f, stepHeight / 2f, 0f), new Vector3(2f, stepHeight, 4f));
        var controller = Player(new Vector3(0f, 1.1f, 0f));
        // Settles the controller from 1.1 onto the ground before it walks.
        controller.Move(new Vector3(0f, -0.5f, 0f));
        for (var i = 0; i < 40; i++)
        {
            controller.Move(new Vector3(0.1f, 0f, 0f));
            // Pressing down after each forward move stands in for gravity and brings the
            // controller to rest on whatever it has reached.
            controller.Move(new Vector3(0f, -0.1f, 0f));
        }
        // The step's front face is at x = 2, so passing 2.5 means standing on it, while a blocked
        // controller stays short of 2.
        Assert.Equal(climbs, controller.Transform.Position.X > 2.5f);
        if (climbs) Assert.Equal(stepHeight + 1f + controller.skinWidth, controller.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void MovingIntoATrigger_ReportsEnterWithoutARigidbody()
    {
        using var host = new HeadlessHost(0.02f);
        var coin = Add<PhysicsMessageRecorder>(Box("coin", new Vector3(2f, 1f, 0f), Vector3.One, trigger: true));
        var controller = Player(new Vector3(0f, 1f, 0f));
        controller.Move(new Vector3(2f, 0f, 0f));
        host.Step();
        Assert.Equal(1, coin.Count("Enter", "player"));
    }

    /// <summary>
    /// Sets the position before adding the controller and leaves its dimensions at their defaults.
    /// </summary>
    private static CharacterController Player(Vector3 position)
    {
        var entity = Entity.Create("player");
        entity.Transform.Position = position;
        return entity.AddComponent<CharacterController>();
    }
}
