/*
 * Checks that a layer named in scene content reaches the entity as the number held by the game's
 * GameLayers constant, by building a throwaway JSON scene with ContentLibrary and comparing both
 * ways, name to number and number to name.
 */
using Grinder.Engine.Content;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Game.Flow;

namespace Grinder.Game.Tests.Flow;

public class GameLayersTests
{
    [Fact]
    public void Content_NamesTheGamesLayer_ResolvesThroughTheEngineTable()
    {
        // The Guid gives the run its own folder, so runs side by side can't share or delete each
        // other's scene.
        var root = Path.Combine(Path.GetTempPath(), "grinder-layers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "Picked.json"), """{ "entities": [ { "name": "Nail", "layer": "PickedObject" } ] }""");
        try
        {
            using var kit = new GameTestKit();
            var scene = new Scene("Picked");

            new ContentLibrary(root).Build("Picked", scene, null);

            Assert.Equal(GameLayers.PickedObject, scene.RootEntities.Single().Layer);
            Assert.Equal("PickedObject", Layers.LayerToName(GameLayers.PickedObject));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
