/*
 * Finds the static events of the game assembly by reflection, runs a booted game, leaves a
 * listener on each, then creates a second GameTestKit and expects the events to be empty. A newly
 * added static event is thus covered without touching the test.
 */
using System.Linq.Expressions;
using System.Reflection;
using Grinder.Engine.Core;
using Grinder.Game.Flow;

namespace Grinder.Game.Tests.Flow;

/// <summary>A new game starts with no listener left on any static event of the game, whoever forgot to unsubscribe.</summary>
public class StaticEventResetTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// A field-like event keeps its listeners in a private field of the same name, which is how the
    /// pairs are matched. Field is null for an event with its own add and remove.
    /// </summary>
    private static List<(EventInfo Event, FieldInfo? Field)> GameStaticEvents() =>
        typeof(GameManager).Assembly.GetTypes()
            .SelectMany(t => t.GetEvents(Statics).Select(e => (e, t.GetField(e.Name, Statics))))
            .ToList();

    [Fact]
    public void NewRuntime_AfterAGameRan_EveryStaticEventOfTheGameIsEmpty()
    {
        var events = GameStaticEvents();
        Assert.NotEmpty(events);
        using (var kit = new GameTestKit())
        {
            GameContent.Boot(kit);
            kit.Step(120);
            foreach (var (e, _) in events) e.AddEventHandler(null, DoNothing(e.EventHandlerType!));
        }

        using var fresh = new GameTestKit();

        // An event with no field can't be looked into, so it counts as kept and fails the test by
        // name.
        var kept = events.Where(p => p.Field == null || p.Field.GetValue(null) != null)
            .Select(p => p.Event.DeclaringType!.Name + "." + p.Event.Name)
            .ToList();
        Assert.Empty(kept);
    }

    /// <summary>A listener of any delegate type that returns nothing.</summary>
    private static Delegate DoNothing(Type handler)
    {
        // Builds an empty lambda with the parameter types of the delegate's Invoke, for example
        // one GameStates parameter for OnGameStateChange.
        var parameters = handler.GetMethod("Invoke")!.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        return Expression.Lambda(handler, Expression.Empty(), parameters).Compile();
    }
}
