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
    [InlineData("PickedObject", 8)]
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
            Assert.Equal((1 << 9) | (1 << 8), Layers.GetMask("Ground", "PickedObject"));
        }
        using var host = new HeadlessHost();
        Assert.Equal(-1, Layers.NameToLayer("Ground"));
    }

    [Fact]
    public void BadNamesAndIndices_AreRefused()
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentException>(() => Layers.GetMask("Nothing"));
        Assert.Throws<ArgumentException>(() => Layers.SetName(9, "UI"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.SetName(32, "Far"));
    }
}
