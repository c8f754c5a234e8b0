/*
 * Checks that constructing a HeadlessHost resets static state left by earlier use. Each test first
 * dirties that state, then creates a host and reads it back.
 */
using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Core;

/// <summary>A new runtime returns static state to a fresh game's.</summary>
public class StaticStateTests
{
    private static event Action? Raised;

    [Fact]
    public void NewRuntime_EmptiesRegisteredStaticEvents()
    {
        // The assembly has to be registered before the host is built, as that is when subscribers
        // are dropped.
        EngineRuntime.RegisterStaticEvents(typeof(StaticStateTests).Assembly);
        Raised += () => { };

        using var host = new HeadlessHost();

        Assert.Null(Raised);
    }

    [Fact]
    public void NewRuntime_ResetsClockScreenAndLogSwitch()
    {
        using (var first = new HeadlessHost(seed: 7))
        {
            // Disposing this host does not matter to the result; the assertions run after the
            // second one is created.
            first.Step(10);
            Screen.Width = 300;
            Log.Enabled = false;
        }

        using var host = new HeadlessHost();

        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(0f, Time.TimeSinceStart);
        Assert.Equal(Screen.ReferenceWidth, Screen.Width);
        Assert.True(Log.Enabled);
    }
}
