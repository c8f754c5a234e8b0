/*
 * Builds each level named by the main scene's SceneLoader into a bare Scene and looks through its
 * spawn templates for nails, without playing it. The first level in list order that spawns one
 * must have a swipe tutorial in its LevelInfo. Later nail levels are not held to that.
 */
using Grinder.Engine.Core;
using Grinder.Game.Flow;
using Grinder.Game.Nails;
using Grinder.Game.Spawning;

namespace Grinder.Game.Tests.Nails;

/// <summary>The shipped level list, read from the content files.</summary>
public class ShippedNailLevelsTests
{
    [Fact]
    public void LevelList_HoldsTenLevels_AndTheFirstLevelWithNailsTeachesSwiping()
    {
        using var kit = new GameTestKit();
        var library = GameStartup.OpenContent(GameContent.Root);
        var main = new Scene(GlobalConsts.MainSceneName);
        library.Build(GlobalConsts.MainSceneName, main, null);
        SceneLoader? loader = null;
        foreach (var root in main.RootEntities) loader ??= root.GetComponentInChildren<SceneLoader>(includeInactive: true);
        var levels = loader!.GetAllScenes();
        // Ten is a lower bound, so a longer list passes too.
        Assert.True(levels.Length >= 10);

        string? firstWithNails = null;
        foreach (var level in levels)
        {
            var scene = new Scene(level);
            library.Build(level, scene, null);
            SpawnManager? spawner = null;
            LevelInfo? info = null;
            foreach (var root in scene.RootEntities)
            {
                spawner ??= root.GetComponentInChildren<SpawnManager>(includeInactive: true);
                info ??= root.GetComponentInChildren<LevelInfo>(includeInactive: true);
            }
            var hasNails = false;
            // The field is private and looked up by its name as text, so renaming it compiles but
            // breaks this line at run time.
            var spawns = (SpawnAttributes)typeof(SpawnManager).GetField("spawnAttributes", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(spawner)!;
            foreach (var template in spawns.dissolveObjectArray)
            {
                // Whether a template holds a nail is read from a built instance, inactive children
                // included; each probe is destroyed before the next is built.
                var probe = template.Build();
                hasNails |= probe.GetComponentInChildren<SwipeController>(includeInactive: true) != null;
                Entity.Destroy(probe);
            }
            if (!hasNails) continue;
            firstWithNails ??= level;
            // True only at the level that has just set firstWithNails, or at a repeat of its name.
            if (level == firstWithNails) Assert.NotNull(info!.swipeObjectTutorial);
        }
        Assert.NotNull(firstWithNails);
        kit.Step();
    }
}
