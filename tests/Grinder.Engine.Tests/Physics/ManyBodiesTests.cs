using System.Globalization;
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using static Grinder.Engine.Tests.Physics.PhysicsKit;

namespace Grinder.Engine.Tests.Physics;

/// <summary>
/// Enough bodies that the write-back and the trigger pass run in chunks: every body still moves and reports as
/// one alone does, and the messages go out in the same order.
/// </summary>
public class ManyBodiesTests
{
    private const int Many = 300;

    [Fact]
    public void BodiesWithSlicesCrossingAZone_EachMovesAndReportsAsOneAlone()
    {
        var alone = Run(1, out var aloneX);
        var all = Run(Many, out var allX);

        Assert.Contains("zone>Enter:s0a", alone);
        // Each body's messages and the zone's about it, in the order they went out, named as body 0's.
        var byBody = new List<string>[Many];
        for (var i = 0; i < Many; i++) byBody[i] = new List<string>();
        foreach (var message in all)
        {
            var (receiver, other) = (message[..message.IndexOf('>')], message[(message.IndexOf(':') + 1)..]);
            var name = receiver == "zone" ? other : receiver;
            var (index, asBodyZero) = Parse(name);
            byBody[index].Add(message.Replace(name, asBodyZero));
        }
        for (var i = 0; i < Many; i++)
        {
            Assert.Equal(alone, byBody[i]);
            Assert.Equal(aloneX[0], allX[i]);
        }
    }

    [Fact]
    public void ManyBodies_ZoneHearsThemInCreationOrderWithinAStep()
    {
        var all = Run(Many, out _);
        var zoneEnters = all.Where(m => m.StartsWith("zone>Enter:", StringComparison.Ordinal)).ToList();
        // The hulls reach the zone a step before the slices.
        var expected = Enumerable.Range(0, Many).Select(i => "zone>Enter:b" + i)
            .Concat(Enumerable.Range(0, Many).SelectMany(i => new[] { "zone>Enter:s" + i + "a", "zone>Enter:s" + i + "b" }));
        Assert.Equal(expected, zoneEnters);
    }

    /// <summary>"b12" is body 12's hull, "s12a" one of its slices; with the name body 0's would have.</summary>
    private static (int Index, string AsBodyZero) Parse(string name)
    {
        var suffix = name[0] == 's' ? name[^1..] : "";
        return (int.Parse(name[1..^suffix.Length], CultureInfo.InvariantCulture), name[..1] + "0" + suffix);
    }

    /// <summary>Bodies in a row, each a hull and two trigger slices, crossing one long zone at 2 m/s for 3 s.</summary>
    private static List<string> Run(int count, out float[] endX)
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(0.02f);
        Add<PhysicsMessageRecorder>(Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f * count + 2f), trigger: true)).Journal = journal;
        var bodies = new Rigidbody[count];
        for (var i = 0; i < count; i++)
        {
            bodies[i] = Body("b" + i, new Vector3(-3f, 0f, i * 2f - count + 1f), new Vector3(0.5f, 0.5f, 0.5f), gravity: false);
            Box("s" + i + "a", new Vector3(0f, 0f, -0.15f), new Vector3(0.4f, 0.4f, 0.1f), trigger: true, parent: bodies[i].Transform);
            Box("s" + i + "b", new Vector3(0f, 0f, 0.15f), new Vector3(0.4f, 0.4f, 0.1f), trigger: true, parent: bodies[i].Transform);
            Add<PhysicsMessageRecorder>(bodies[i]).Journal = journal;
            bodies[i].Velocity = new Vector3(2f, 0f, 0f);
        }
        host.StepSeconds(3f);
        endX = bodies.Select(b => b.Transform.Position.X).ToArray();
        Assert.InRange(endX[0], 2.9f, 3.1f);
        return journal;
    }
}
