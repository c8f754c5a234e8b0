/*
 * Checks when a coroutine resumes, using frame numbers that the routine writes into a list. Steps
 * passes through a one-frame wait, a timed wait and an optional condition, and each test drives it
 * with a HeadlessHost stepping 0.1 s per frame.
 */
using System.Collections;
using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Core;

public class CoroutineTests
{
    private sealed class Runner : Behaviour
    {
    }

    private static IEnumerator Steps(List<string> log, Func<bool>? until = null)
    {
        log.Add("start:" + Time.FrameCount);
        yield return null;
        log.Add("frame:" + Time.FrameCount);
        yield return new WaitForSeconds(0.5f);
        log.Add("waited:" + Time.FrameCount);
        if (until != null)
        {
            yield return new WaitUntil(until);
            log.Add("until:" + Time.FrameCount);
        }
    }

    [Fact]
    public void Coroutine_RunsToFirstYieldAtOnce_ThenNextFrame_ThenAfterSeconds()
    {
        using var host = new HeadlessHost(0.1f);
        var runner = Entity.Create("r").AddComponent<Runner>();
        host.Step();
        var log = new List<string>();
        var flag = false;
        runner.StartCoroutine(Steps(log, () => flag));
        // StartCoroutine ran the body up to its first yield inside the call, still in frame 1.
        Assert.Equal(new[] { "start:1" }, log);
        host.Step();
        Assert.Equal("frame:2", log[1]);
        // The 0.5 s wait begins in frame 2 and takes five steps of 0.1 s, so it ends in frame 7.
        host.Step(5);
        Assert.Equal("waited:7", log[2]);
        host.Step(3);
        flag = true;
        host.Step();
        Assert.Equal("until:11", log[3]);
    }

    [Fact]
    public void DeactivatingEntity_StopsCoroutines_DisablingBehaviourDoesNot()
    {
        using var host = new HeadlessHost(0.1f);
        var runner = Entity.Create("r").AddComponent<Runner>();
        var a = new List<string>();
        runner.StartCoroutine(Steps(a));
        runner.Enabled = false;
        host.Step();
        Assert.Equal(2, a.Count);
        runner.Enabled = true;
        runner.Entity.SetActive(false);
        // Ten steps cover 1 s, well past the 0.5 s wait, so a routine still alive would have
        // logged a third entry.
        host.Step(10);
        Assert.Equal(2, a.Count);
    }

    [Fact]
    public void NestedRoutineAndWaitForCoroutine_Resume()
    {
        using var host = new HeadlessHost(0.1f);
        var runner = Entity.Create("r").AddComponent<Runner>();
        var log = new List<string>();
        IEnumerator Outer()
        {
            yield return Steps(log);
            log.Add("after-nested");
        }
        var c = runner.StartCoroutine(Outer())!;
        // The inner routine needs one frame plus five for its wait; eight steps leave room for the
        // outer one to resume.
        host.Step(8);
        Assert.Contains("after-nested", log);
        Assert.True(c.IsFinished);
    }
}
