/*
 * Tests the on-screen Joystick under pointer drags, scripted keys, hiding and a dead zone. Build
 * lays out a ring with a handle and bundles what a test needs into a Rig, whose Scale and Centre
 * turn logical offsets into screen positions. Tests move the pointer or keys, then read Direction,
 * Horizontal, Vertical and the handle's position.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Engine.UI;
using static Grinder.Engine.Tests.UI.UiKit;

namespace Grinder.Engine.Tests.UI;

[Collection("Engine statics")]
public class JoystickTests
{
    /// <summary>
    /// Holds the parts of one joystick scene. Scale and Centre are worked out from the layout on
    /// each read, so they are valid only after the step in Build.
    /// </summary>
    private sealed class Rig
    {
        public HeadlessHost Host = null!;
        public Joystick Stick = null!;
        public RectTransform Handle = null!;
        public UiTestPointer Pointer = null!;
        public ScriptedInputSource Keys = null!;

        /// <summary>Screen pixels per logical unit, from the laid-out ring.</summary>
        public float Scale => Stick.Rect().ScreenRect.Width / 400f;

        public Vector2 Centre => UiTestPointer.ScreenPointOf(Stick);
    }

    private static Rig Build(HeadlessHost host)
    {
        var stick = Add<Joystick>(Canvas(), "stick", new Vector2(0f, -500f), new Vector2(400f, 400f));
        stick.Entity.AddComponent<Image>();
        var handle = Add<Image>(stick, "handle", Vector2.Zero, new Vector2(100f, 100f));
        // Keeps the handle from taking the press, which has to reach the ring beneath it.
        handle.raycastTarget = false;
        stick.handle = handle.Rect();
        var keys = new ScriptedInputSource();
        // Swaps the input source so that the keys held are exactly those the test scripts.
        host.Runtime.RequireSystem<InputSystem>().Source = keys;
        var rig = new Rig { Host = host, Stick = stick, Handle = handle.Rect(), Pointer = new UiTestPointer(host), Keys = keys };
        // Lays the ring out; before this its screen rectangle cannot be used for Scale or Centre.
        host.Step();
        return rig;
    }

    /// <summary>
    /// The ring is 400 wide, so its radius is 200 and an offset of 100 reads 0.5. An offset of 600
    /// is cut to 1, and (300, 300), about 424 long, is shortened to the unit circle, giving 0.7071
    /// on both axes.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 0.5f, 0f)]
    [InlineData(0f, 100f, 0f, 0.5f)]
    [InlineData(-200f, 0f, -1f, 0f)]
    [InlineData(600f, 0f, 1f, 0f)]
    [InlineData(300f, 300f, 0.7071f, 0.7071f)]
    public void Drag_FromTheCentre_ReportsTheOffsetWithinTheRing(float dx, float dy, float horizontal, float vertical)
    {
        using var host = new HeadlessHost();
        var rig = Build(host);
        var centre = rig.Centre;
        rig.Pointer.PressAt(centre);

        // Screen y grows downwards; the stick's vertical axis grows upwards.
        rig.Pointer.MoveTo(centre + new Vector2(dx, -dy) * rig.Scale);

        Assert.Equal(horizontal, rig.Stick.Horizontal, 3);
        Assert.Equal(vertical, rig.Stick.Vertical, 3);
        // The small margin allows for float rounding on the diagonal.
        Assert.True(rig.Stick.Direction.Length() <= 1.0001f);
        Assert.Equal(rig.Stick.Direction.X * rig.Stick.Radius, rig.Handle.anchoredPosition.X, 2);
    }

    [Fact]
    public void Release_ReturnsToRest_HandleBackInTheCentre()
    {
        using var host = new HeadlessHost();
        var rig = Build(host);
        rig.Pointer.PressAt(rig.Centre);
        rig.Pointer.MoveTo(rig.Centre + new Vector2(150f, 0f) * rig.Scale);
        // 150 of 200 reads 0.75, which proves the stick was deflected before the release is
        // tested.
        Assert.True(rig.Stick.Horizontal > 0.5f);

        rig.Pointer.Release();
        host.Step();

        Assert.Equal(Vector2.Zero, rig.Stick.Direction);
        Assert.Equal(Vector2.Zero, rig.Handle.anchoredPosition);
    }

    [Fact]
    public void PressOutsideTheRing_DoesNotMoveIt()
    {
        using var host = new HeadlessHost();
        var rig = Build(host);

        // Screen y grows downwards, so this lands 400 units above the centre, twice the radius and
        // clear of the ring.
        rig.Pointer.PressAt(rig.Centre + new Vector2(0f, -400f) * rig.Scale);

        Assert.Equal(Vector2.Zero, rig.Stick.Direction);
    }

    [Theory]
    [InlineData(Key.RightArrow, 1f, 0f)]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.LeftArrow, -1f, 0f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.UpArrow, 0f, 1f)]
    public void Keys_PushItToTheEnd_AndLetGo(Key key, float horizontal, float vertical)
    {
        using var host = new HeadlessHost();
        var rig = Build(host);

        rig.Keys.KeyDown(key);
        host.Step();
        // Keys give full deflection within one step, with no ramp, so the comparison can be exact.
        Assert.Equal(horizontal, rig.Stick.Horizontal);
        Assert.Equal(vertical, rig.Stick.Vertical);

        rig.Keys.KeyUp(key);
        host.Step();
        Assert.Equal(Vector2.Zero, rig.Stick.Direction);
    }

    [Fact]
    public void Hidden_ReadsRest_EvenWithAKeyHeld()
    {
        using var host = new HeadlessHost();
        var rig = Build(host);
        rig.Keys.KeyDown(Key.RightArrow);
        host.Step();

        // No step follows: the hidden stick must read zero at once, although the key is still
        // down.
        rig.Stick.Entity.SetActive(false);

        Assert.Equal(0f, rig.Stick.Horizontal);
    }

    [Fact]
    public void DeadZone_SmallDeflectionReadsZero()
    {
        using var host = new HeadlessHost();
        var rig = Build(host);
        rig.Stick.deadZone = 0.2f;
        rig.Pointer.PressAt(rig.Centre);

        // 20 of 200 is a deflection of 0.1, below the dead zone of 0.2.
        rig.Pointer.MoveTo(rig.Centre + new Vector2(20f, 0f) * rig.Scale);

        Assert.Equal(Vector2.Zero, rig.Stick.Direction);
    }
}
