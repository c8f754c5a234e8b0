/*
 * Checks two kinds of singleton component. Solo registers itself when it is added; a later
 * duplicate is destroyed with an error while its entity lives on, and destroying the instance
 * frees the place for the next. SimpleTimerRunner is created by the first read of Instance, and
 * again after a scene load has destroyed it.
 */
using Grinder.Engine.Core;
using Grinder.Game.Flow;
using Grinder.Game.Utilities;

namespace Grinder.Game.Tests.Flow;

public class SingletonBehaviourTests
{
    public sealed class Solo : SingletonBehaviour<Solo>
    {
        /// <summary>
        /// Counts the hook calls, to show that the surviving instance gets InstanceSet once even
        /// when a duplicate turns up.
        /// </summary>
        public int InstanceSetCalls;

        protected override void InstanceSet() => InstanceSetCalls++;
    }

    /// <summary>
    /// A plain neighbour on the duplicate's entity; its survival shows that the duplicate component
    /// alone is removed.
    /// </summary>
    public sealed class Other : Behaviour
    {
    }

    [Fact]
    public void Duplicate_IsDestroyedAlone_EntityStays_OneErrorNamesEntity()
    {
        using var kit = new GameTestKit();
        var first = kit.Add<Solo>("first");
        var dupEntity = kit.Create("second");
        dupEntity.AddComponent<Other>();
        var dup = dupEntity.AddComponent<Solo>();
        kit.Step();

        Assert.Same(first, Solo.Instance);
        Assert.True(dup.IsDestroyed);
        Assert.False(dupEntity.IsDestroyed);
        Assert.NotNull(dupEntity.GetComponent<Other>());
        Assert.Equal(new[] { "Singleton object already defined: second" }, kit.LogSink.Errors);
        Assert.Equal(1, first.InstanceSetCalls);
    }

    [Fact]
    public void DestroyingNonInstance_KeepsInstance_DestroyingInstance_EmptiesIt_ThenNextRegisters()
    {
        using var kit = new GameTestKit();
        var first = kit.Add<Solo>("first");
        var dup = kit.Add<Solo>("second");
        kit.Step();
        Entity.Destroy(dup.Entity);
        kit.Step();
        // The duplicate's teardown must not clear the static reference, as it never held the
        // place.
        Assert.Same(first, Solo.Instance);

        Entity.Destroy(first.Entity);
        kit.Step();
        Assert.Null(Solo.Instance);

        // No step follows before the check, so registration happens while the component is added.
        var next = kit.Add<Solo>("third");
        Assert.Same(next, Solo.Instance);
        Assert.Equal(1, next.InstanceSetCalls);
    }

    [Fact]
    public void AutoCreated_FirstRead_CreatesOneNamedEntity_LaterReadsReuseIt()
    {
        using var kit = new GameTestKit();
        var runner = SimpleTimerRunner.Instance;
        Assert.Equal("SimpleTimerRunner (AutoCreated)", runner.Entity.Name);
        Assert.Same(runner, SimpleTimerRunner.Instance);
        Assert.Single(Entity.FindAllOfType<SimpleTimerRunner>());
    }

    [Fact]
    public void AutoCreated_AfterSceneLoadDestroysIt_NextReadCreatesFreshOne()
    {
        using var kit = new GameTestKit();
        kit.Runtime.Scenes.Code.Register("Empty", _ => { });
        var runner = SimpleTimerRunner.Instance;
        kit.Runtime.Scenes.LoadScene("Empty");
        kit.Step();
        Assert.True(runner.IsDestroyed);
        var fresh = SimpleTimerRunner.Instance;
        Assert.NotSame(runner, fresh);
        Assert.False(fresh.IsDestroyed);
    }
}
