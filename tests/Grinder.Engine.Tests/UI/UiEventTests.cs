/*
 * Checks how UI events treat their listeners: removal of duplicates, removal during a call, and
 * matching by delegate equality. The events are used on their own, with no host or frames.
 */
using Grinder.Engine.UI;

namespace Grinder.Engine.Tests.UI;

[Collection("Engine statics")]
public class UiEventTests
{
    [Fact]
    public void RemoveListener_AddedTwice_RemovesBoth()
    {
        var e = new UiEvent();
        var calls = 0;
        Action listener = () => calls++;
        e.AddListener(listener);
        e.AddListener(listener);
        e.Invoke();

        e.RemoveListener(listener);
        e.Invoke();

        Assert.Equal(2, calls);
        Assert.Equal(0, e.ListenerCount);
    }

    [Fact]
    public void Invoke_ListenerRemovesLaterOne_LaterOneStillRunsThisTime()
    {
        var e = new UiValueEvent<int>();
        var seen = new List<string>();
        Action<int> second = v => seen.Add("second " + v);
        // On the first call the removal comes too late to stop the second listener, which runs
        // once more. On the second call it removes one already gone, which must do no harm.
        e.AddListener(v => { seen.Add("first " + v); e.RemoveListener(second); });
        e.AddListener(second);

        e.Invoke(1);
        e.Invoke(2);

        Assert.Equal(new[] { "first 1", "second 1", "first 2" }, seen);
    }

    [Fact]
    public void RemoveListener_EqualMethodGroupDelegate_Removes()
    {
        var e = new UiEvent();
        var counter = new Counter();
        e.AddListener(counter.Hit);

        // Each use of counter.Hit creates a new delegate object, so removal must compare target
        // and method, not references.
        e.RemoveListener(counter.Hit);
        e.Invoke();

        Assert.Equal(0, counter.Hits);
    }

    private sealed class Counter
    {
        public int Hits { get; private set; }

        public void Hit() => Hits++;
    }
}
