/*
 * Checks that an Animator turns parameters into clip offsets laid over an entity's own pose. Build
 * makes a nail with one bool-driven and one trigger-driven clip; the tests set parameters by name
 * or hash, step the host and read the local transform. Bool clips blend in and out with their
 * parameter, trigger clips play once and use the trigger up. The entity's base pose must come back
 * exactly when a clip ends.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Engine.Tests.Rendering;

/// <summary>
/// Keeps these tests from running beside others of the collection, since log sinks and the current
/// runtime are static.
/// </summary>
[Collection("Engine statics")]
public class AnimatorTests
{
    /// <summary>
    /// Needs a live host, because it asks the current runtime for its active scene. The entity is
    /// added to the scene last, with its pose and clips already in place.
    /// </summary>
    private static Animator Build()
    {
        var e = Entity.CreateDetached("nail");
        e.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var a = e.AddComponent<Animator>();
        // Order matters: GetClipWeight addresses clips by index, so Run is 0 and Pick is 1.
        a.clips = new[]
        {
            new AnimatorClip { name = "Run", parameter = "Running", kind = AnimatorParameterKind.Bool, duration = 0.2f, positionOffset = new Vector3(0f, 1f, 0f) },
            new AnimatorClip { name = "Pick", parameter = "NailPicked", kind = AnimatorParameterKind.Trigger, duration = 0.4f, scaleFactor = new Vector3(2f) },
        };
        EngineRuntime.Require().Scenes.ActiveScene.AddRootEntity(e);
        return a;
    }

    [Fact]
    public void StringToHash_SameName_SameId_DifferentNames_DifferentIds()
    {
        Assert.Equal(Animator.StringToHash("Running"), Animator.StringToHash("Running"));
        Assert.NotEqual(Animator.StringToHash("Running"), Animator.StringToHash("Jump"));
    }

    [Fact]
    public void SetBool_ByNameOrHash_IsReadBack()
    {
        using var host = new HeadlessHost();
        var a = Build();
        var running = Animator.StringToHash("Running");

        a.SetBool(running, true);
        Assert.True(a.GetBool("Running"));
        a.SetBool("Running", false);
        Assert.False(a.GetBool(running));
    }

    [Fact]
    public void SetBool_True_BlendsClipInOverItsDurationAndOutAgain()
    {
        using var host = new HeadlessHost(0.05f);
        var a = Build();

        a.SetBool("Running", true);
        // Two steps of 0.05 s are half of the 0.2 s blend. The wide range below accepts different
        // blend curves but not a jump straight to 0 or 1.
        host.StepSeconds(0.1f);
        var halfway = a.Transform.LocalPosition.Y;
        host.StepSeconds(0.2f);

        Assert.InRange(halfway, 0.2f, 0.8f);
        Assert.Equal(1f, a.Transform.LocalPosition.Y, 4);
        // X keeps its base value of 1, which shows that the clip adds its offset and does not
        // replace the position.
        Assert.Equal(1f, a.Transform.LocalPosition.X, 4);

        a.SetBool("Running", false);
        host.StepSeconds(0.3f);
        Assert.Equal(new Vector3(1f, 0f, 0f), a.Transform.LocalPosition);
    }

    [Fact]
    public void SetTrigger_PlaysOnceAndIsConsumed()
    {
        using var host = new HeadlessHost(0.05f);
        var a = Build();
        var picked = Animator.StringToHash("NailPicked");

        a.SetTrigger(picked);
        Assert.True(a.IsTriggerSet(picked));
        // Half of the clip's 0.4 s, where the scale should be near its factor of 2. The further
        // 0.3 s run past the end, so the scale must be back at one.
        host.StepSeconds(0.2f);

        Assert.False(a.IsTriggerSet(picked));
        Assert.True(a.Transform.LocalScale.X > 1.5f);
        host.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
    }

    [Fact]
    public void ResetTrigger_BeforeItIsUsed_CancelsIt()
    {
        using var host = new HeadlessHost(0.05f);
        var a = Build();

        a.SetTrigger("NailPicked");
        a.ResetTrigger("NailPicked");
        // Trigger and reset happen before any step, so the clip must never start.
        host.Step(3);

        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.Equal(0f, a.GetClipWeight(1));
    }

    [Theory]
    [InlineData("Jump")]
    [InlineData("NailPicked")]
    public void SetBool_UnknownOrTriggerParameter_WarnsAndIgnores(string name)
    {
        using var host = new HeadlessHost();
        var sink = new RecordingLogSink();
        Log.SetSinks(sink);
        try
        {
            var a = Build();
            a.SetBool(name, true);

            Assert.False(a.GetBool(name));
            Assert.Contains(sink.Lines, l => l.Message.Contains("no bool parameter '" + name + "'"));
        }
        finally
        {
            // The sinks are static, so they are restored even when an assertion fails; otherwise
            // later tests would log into this one's sink.
            Log.Reset();
        }
    }

    [Fact]
    public void Clip_WhileOtherCodeMovesTheEntity_LaysItsOffsetOverTheNewPose()
    {
        using var host = new HeadlessHost(0.05f);
        var a = Build();
        a.SetBool("Running", true);
        host.StepSeconds(0.3f);

        a.Transform.LocalPosition += new Vector3(0f, 0f, -2f);
        host.Step();
        // Y must be 1, not 2: the offset is laid over the moved base pose once and is not added
        // again each frame. The outside move of -2 in z must survive, also after the clip has
        // faded out.
        Assert.Equal(new Vector3(1f, 1f, -2f), a.Transform.LocalPosition);

        a.SetBool("Running", false);
        host.StepSeconds(0.3f);
        Assert.Equal(new Vector3(1f, 0f, -2f), a.Transform.LocalPosition);
    }
}
