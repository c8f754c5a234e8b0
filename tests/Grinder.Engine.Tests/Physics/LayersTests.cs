/*
 * Checks the static table of layer names: lookup in both directions, masks built from names, and
 * which names outlive a game. Creating a HeadlessHost starts a new game, so a second host shows
 * what is reset and what is kept. The table is shared static state, so the class joins an xUnit
 * collection, whose tests do not run in parallel with each other.
 */
using Grinder.Engine.Core;
using Grinder.Engine.Physics;

namespace Grinder.Engine.Tests.Physics;

[Collection("Engine statics")]
public class LayersTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("UI", 5)]
    [InlineData("PickedObject", -1)]
    [InlineData("Nothing", -1)]
    public void NameToLayer_KnowsTheStandardLayers(string name, int layer)
    {
        using var host = new HeadlessHost();
        Assert.Equal(layer, Layers.NameToLayer(name));
        if (layer >= 0) Assert.Equal(name, Layers.LayerToName(layer));
    }

    [Fact]
    public void SetName_AddsALayerThatMasksFindUntilANewGame()
    {
        using (new HeadlessHost())
        {
            Layers.SetName(9, "Ground");
            Assert.Equal((1 << 9) | (1 << 5), Layers.GetMask("Ground", "UI"));
        }
        using var host = new HeadlessHost();
        Assert.Equal(-1, Layers.NameToLayer("Ground"));
    }

    [Fact]
    public void BadNamesAndIndices_AreRefused()
    {
        using var host = new HeadlessHost();
        // An unknown name throws here, whereas NameToLayer answers -1 for it.
        Assert.Throws<ArgumentException>(() => Layers.GetMask("Nothing"));
        Assert.Throws<ArgumentException>(() => Layers.SetName(9, "UI"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.SetName(32, "Far"));
    }

    [Fact]
    public void UseGameTable_NamesKeptForEveryLaterGame()
    {
        try
        {
            Layers.UseGameTable((9, "Ground"), (12, "Held"));
            // This change to layer 9 ends with its game; the next host takes its names from the
            // game table again.
            using (new HeadlessHost()) Layers.SetName(9, "");
            using var host = new HeadlessHost();
            Assert.Equal(9, Layers.NameToLayer("Ground"));
            Assert.Equal("Held", Layers.LayerToName(12));
        }
        finally
        {
            // The game table outlives hosts, so it is emptied even when an assert fails; otherwise
            // later tests would still find Ground and Held.
            Layers.UseGameTable();
        }
        Assert.Equal(-1, Layers.NameToLayer("Ground"));
    }

    [Theory]
    [InlineData(5, "Held")]
    [InlineData(9, "UI")]
    [InlineData(32, "Far")]
    [InlineData(9, "")]
    public void UseGameTable_EntryClashingWithTheEngineOrOutOfRange_IsRefused(int layer, string name)
    {
        // ThrowsAny also accepts types derived from ArgumentException, which Throws would reject.
        Assert.ThrowsAny<ArgumentException>(() => Layers.UseGameTable((layer, name)));
        Assert.Equal(-1, Layers.NameToLayer("Held"));
    }

    [Fact]
    public void UseGameTable_SameLayerOrNameTwice_IsRefused()
    {
        Assert.Throws<ArgumentException>(() => Layers.UseGameTable((9, "A"), (9, "B")));
        Assert.Throws<ArgumentException>(() => Layers.UseGameTable((9, "A"), (10, "A")));
        // The first entry is valid by itself, so -1 shows that a refused table leaves no part
        // behind.
        Assert.Equal(-1, Layers.NameToLayer("A"));
    }
}
