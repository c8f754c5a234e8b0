using System.Diagnostics;
using System.Numerics;
using Grinder.Desktop.Input;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Engine.Physics;
using Grinder.Engine.Storage;
using Grinder.Game.Belt;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;

namespace Grinder.Bench;

/// <summary>
/// Level 1 of the shipped game with 1,000 of its crates riding the belt into the grinder, which runs for the
/// whole measurement (the conveyor button held through the pointer; the grinder does not wear, so it never
/// breaks). The belt's surface is lengthened behind its start to carry two lanes of 500 crates each.
/// Figure: the mean simulated frame at 1/60 s.
/// </summary>
public static class BeltStress
{
    public const int Objects = 1000;
    private const int Lanes = 2;
    private const float LaneSpacing = 1.26f;
    private const float RowSpacing = 1.3f;
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 600;

    public static double MeanFrameMs(string data, out int onBeltAtEnd)
    {
        SavedValues.Configure(data);
        using var host = new HeadlessHost(1f / 60f, seed: 1);
        var input = new ScriptedInputSource();
        host.Runtime.RequireSystem<InputSystem>().Source = input;
        GameStartup.Boot(host.Runtime, GameStartup.OpenContent(Path.Combine(AppContext.BaseDirectory, "content")), data);
        Log.Enabled = false;
        if (!host.RunUntil(() => host.Runtime.Scenes.ActiveScene.Name == "Level1" && GameManager.Instance?.levelInfo != null, 100_000))
            throw new InvalidOperationException("Level 1 did not load.");
        GameManager.Instance!.SetState(GameStates.GAME);
        host.Step(40);

        var belt = Entity.FindFirstOfType<ConveyorController>()!;
        var sanding = Entity.FindFirstOfType<Sanding>()!;
        sanding.durabilityDecreaseMultiplier = 0f;
        var rows = Objects / Lanes;
        var surface = belt.Entity.GetComponent<BoxCollider>()!;
        var extra = rows * RowSpacing + 4f;
        var front = surface.center.Z + surface.size.Z * 0.5f;
        surface.size = new Vector3(surface.size.X, surface.size.Y, surface.size.Z + extra);
        surface.center = new Vector3(surface.center.X, surface.center.Y, surface.center.Z + extra * 0.5f);

        var crate = GameStartup.OpenContent(Path.Combine(AppContext.BaseDirectory, "content")).GetTemplate("objects/Crate");
        var top = belt.Transform.Position.Y + surface.center.Y + surface.size.Y * 0.5f + 0.02f;
        for (var i = 0; i < Objects; i++)
        {
            var lane = i % Lanes;
            var row = i / Lanes;
            var x = (lane - (Lanes - 1) * 0.5f) * LaneSpacing;
            Entity.Instantiate(crate, new Vector3(x, top, front - 6f + row * RowSpacing), Quaternion.Identity);
        }
        host.Step(30);

        if (!ConveyorButtonPoint.TryFind(out var button)) throw new InvalidOperationException("The conveyor button cannot be pressed.");
        input.SetPointer(button);
        input.Press();
        host.Step(WarmUpFrames);
        if (!sanding.sandingController!.CanAvailable) throw new InvalidOperationException("The grinder does not run.");

        var watch = Stopwatch.StartNew();
        host.Step(MeasuredFrames);
        watch.Stop();
        onBeltAtEnd = belt.OnBelt.Count;
        input.Release();
        return watch.Elapsed.TotalMilliseconds / MeasuredFrames;
    }
}
