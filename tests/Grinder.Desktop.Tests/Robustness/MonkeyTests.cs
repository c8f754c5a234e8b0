/*
 * Boots the game in-process on a headless host and drives it with seeded random input until at
 * least 100,000 frames have run. The main loop picks one action at a time, and the actions reach
 * the game through a shared MonkeyInput and the local Step function, which advances a frame and
 * updates the tallies. RandomButton searches the live scenes for a widget to press, and
 * CountEntities walks the same scenes for the leak check. The assertions come last, after the
 * summary is written, so a failed run still leaves its figures in the output.
 */
using System.Numerics;
using Grinder.Desktop.Input;
using Grinder.Desktop.Launch;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Engine.Storage;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.UI;
using Xunit.Abstractions;
using Grinder.Game.Hosting;

namespace Grinder.Desktop.Tests.Robustness;

/// <summary>
/// 100,000 frames of random presses, drags, long holds and keys on the shipped game: taps land on random
/// live buttons as often as anywhere else, so every screen and panel is reached; no hook throws and the
/// number of entities stays bounded.
/// </summary>
public class MonkeyTests
{
    private const int Frames = 100_000;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly ITestOutputHelper _output;

    public MonkeyTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void RandomInput_ForAHundredThousandFrames_ThrowsNothingAndLeaksNoEntities()
    {
        // Saved values go to a temporary folder that is configured before the host is created, so
        // the run begins without earlier progress.
        var data = GrinderProcess.TempFolder();
        SavedValues.Configure(data);
        var input = new MonkeyInput();
        var random = new Random(15);
        var states = new Dictionary<GameStates, int>();
        var panels = new HashSet<string>();
        int shopFrames = 0, settingsFrames = 0;
        int minEntities = int.MaxValue, maxEntities = 0, warmMax = 0;
        try
        {
            using var host = new HeadlessHost(seed: 15) { SynchronousSceneBuilds = true };
            host.Runtime.RequireSystem<InputSystem>().Source = input;
            GameLauncher.Boot(host.Runtime, new LaunchOptions { DataDir = data });
            // Taken after Boot, so the final comparison covers only exceptions caught while the
            // monkey plays.
            var exceptionsBefore = EngineStats.ExceptionsCaught;

            var frame = 0;
            // Frames advance only through this function, including those inside Press, so no frame
            // escapes the tallies.
            void Step()
            {
                host.Step();
                frame++;
                if (GameManager.Instance is { } game)
                {
                    states[game.GameState] = states.GetValueOrDefault(game.GameState) + 1;
                    if (game.uiManager?.MENU?.shopMenu is { ActiveInHierarchy: true }) shopFrames++;
                }
                if (Entity.FindFirstOfType<SettingCanvasManager>() is { IsPanelOpened: true }) settingsFrames++;
                // Entities are counted on each hundredth frame only, because the count walks every
                // scene tree.
                if (frame % 100 != 0) return;
                var count = CountEntities(host.Runtime.Scenes);
                minEntities = Math.Min(minEntities, count);
                maxEntities = Math.Max(maxEntities, count);
                // Follows the maximum through frame 20,000 and then stays put, which gives the
                // later growth a baseline.
                if (frame <= Frames / 5) warmMax = maxEntities;
            }

            // Checked between actions only, so a long hold begun near the end carries the frame
            // count past 100,000.
            while (frame < Frames)
            {
                var roll = random.NextDouble();
                // When no widget can be pressed the condition fails, and a roll below 0.35 falls
                // through to the long hold below.
                if (roll < 0.35 && RandomButton(host.Runtime.Scenes, random, out var at) is { } button)
                {
                    panels.Add(button.Entity.Name);
                    Press(input, at, at, random.Next(1, 6), Step);
                }
                else if (roll < 0.55)
                {
                    // Long holds, mostly on the belt's button as a player would, sometimes anywhere.
                    var from = random.NextDouble() < 0.7 && GameActions.TryLocateBelt(out var belt) ? belt : Anywhere(random);
                    // The upper bound of Next is exclusive, so the drag drifts by -40 to 40 on
                    // each axis and lasts 30 to 2399 held frames.
                    Press(input, from, from + new Vector2(random.Next(-40, 41), random.Next(-40, 41)), random.Next(30, 2400), Step);
                }
                else if (roll < 0.75) Press(input, Anywhere(random), Anywhere(random), random.Next(3, 40), Step);
                else if (roll < 0.9) Press(input, Anywhere(random), Anywhere(random), random.Next(1, 4), Step);
                else
                {
                    var key = AllKeys[random.Next(AllKeys.Length)];
                    input.Keys.Add(key);
                    for (var i = random.Next(1, 30); i > 0; i--) Step();
                    // Released before the next action, so a key is never carried over into a later
                    // press.
                    input.Keys.Remove(key);
                }
                for (var i = random.Next(0, 30); i > 0; i--) Step();
            }

            var seen = string.Join(", ", states.Select(s => $"{s.Key} {s.Value}"));
            var summary = $"monkey: {frame} frames, entities {minEntities}..{maxEntities} (max {warmMax} in the first {Frames / 5}), states: {seen}, shop open {shopFrames} frames, settings open {settingsFrames} frames, buttons pressed: {string.Join(" ", panels)}";
            _output.WriteLine(summary);
            Console.WriteLine(summary);
            Assert.Equal(exceptionsBefore, EngineStats.ExceptionsCaught);
            // Every value of the enum must have been seen on some frame, so adding a game state
            // that random play can't reach fails here.
            foreach (var state in Enum.GetValues<GameStates>()) Assert.True(states.ContainsKey(state), $"the monkey never reached {state}; {seen}");
            Assert.True(shopFrames > 0 && settingsFrames > 0, summary);
            // Allows half as much again as the warm-up maximum, in integer arithmetic: 201
            // entities early on permit 603 / 2 = 301.
            Assert.True(maxEntities <= warmMax * 3 / 2, $"entities grew from {warmMax} to {maxEntities}");
        }
        finally
        {
            SavedValues.Close();
            Log.Reset();
            // A folder that can't be deleted is tolerated, so cleanup doesn't hide the outcome of
            // the test.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Each factor runs from -0.1 to 1.1, so on a screen 1000 wide x lies between -100 and 1100 and
    /// some presses land outside it.
    /// </summary>
    private static Vector2 Anywhere(Random random) =>
        new((float)(random.NextDouble() * 1.2 - 0.1) * Screen.Width, (float)(random.NextDouble() * 1.2 - 0.1) * Screen.Height);

    /// <summary>Presses at the start, moves in a straight line to the end over the held frames, releases there.</summary>
    private static void Press(MonkeyInput input, Vector2 from, Vector2 to, int heldFrames, Action step)
    {
        input.Position = from;
        input.Held = true;
        for (var i = 0; i < heldFrames; i++)
        {
            // The position moves before the step, so with 4 held frames the game sees 0.25, 0.5,
            // 0.75 and 1 of the way and the last held frame is at the end point.
            input.Position = Vector2.Lerp(from, to, (i + 1f) / heldFrames);
            step();
        }
        input.Held = false;
        // One more step lets the game see the release, so a press takes heldFrames + 1 frames.
        step();
    }

    /// <summary>A random widget that a press at its centre would reach, and that centre.</summary>
    private static Selectable? RandomButton(SceneManager scenes, Random random, out Vector2 at)
    {
        var live = new List<(Selectable, Vector2)>();
        foreach (var scene in AllScenes(scenes))
            foreach (var root in scene.RootEntities)
                foreach (var s in root.GetComponentsInChildren<Selectable>())
                    if (ScreenPoints.TryWidget(s, out var point)) live.Add((s, point));
        // The out value is set before the early return; with a null result it is the zero vector
        // and means nothing.
        at = default;
        if (live.Count == 0) return null;
        var (widget, centre) = live[random.Next(live.Count)];
        at = centre;
        return widget;
    }

    private static int CountEntities(SceneManager scenes)
    {
        var count = 0;
        foreach (var scene in AllScenes(scenes))
            foreach (var root in scene.RootEntities) count += Count(root.Transform);
        return count;
    }

    /// <summary>
    /// The persistent scene is appended only when the loaded list lacks it, so its entities are
    /// neither missed nor counted twice.
    /// </summary>
    private static IEnumerable<Scene> AllScenes(SceneManager scenes) =>
        scenes.LoadedScenes.Contains(scenes.PersistentScene) ? scenes.LoadedScenes : scenes.LoadedScenes.Append(scenes.PersistentScene);

    /// <summary>
    /// Counts the transform itself plus all its descendants, so a root with two childless children
    /// gives 3.
    /// </summary>
    private static int Count(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }
}
