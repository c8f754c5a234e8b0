/*
 * Checks when a MeshRenderer draws its shared material and when it draws one of its own. Reading
 * material creates a private copy on first use, assigning material installs the given object
 * itself, and assigning sharedMaterial drops the copy. DrawnMaterial shows the outcome without
 * creating a copy, which the tests rely on when they look at a renderer's state.
 */
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Engine.Tests.Rendering;

[Collection("Engine statics")]
public class MaterialInstanceTests
{
    [Fact]
    public void Material_FirstRead_ClonesSharedOnceAndLeavesSharedUntouched()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Color.White) { Id = "grinder" };
        var a = Entity.Create("a").AddComponent<MeshRenderer>();
        var b = Entity.Create("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        var instance = a.material;
        // Changes the copy alone; the shared material, and renderer b that still draws it, must
        // stay white.
        instance.color = Color.Red;

        Assert.NotSame(shared, instance);
        Assert.Same(instance, a.material);
        Assert.Same(instance, a.DrawnMaterial);
        Assert.Equal("grinder (Instance)", instance.Id);
        Assert.Equal(Color.White, shared.color);
        Assert.Same(shared, b.DrawnMaterial);
        Assert.False(b.HasMaterialInstance);
    }

    [Fact]
    public void Material_InstanceTexture_IsIndependentOfShared()
    {
        using var host = new HeadlessHost();
        // The nested initializer sets a member of the texture the new material already has, so its
        // scale keeps the default of 4 checked below.
        var shared = new Material { texture = { kind = TextureKind.Stripes } };
        var r = Entity.Create("belt").AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;

        // A copy that still shared its texture with the original would change the shared scale to
        // 9 too.
        r.material.texture.scale = 9f;
        r.material.textureOffset += new System.Numerics.Vector2(0f, 0.5f);

        Assert.Equal(4f, shared.texture.scale);
        Assert.Equal(System.Numerics.Vector2.Zero, shared.textureOffset);
    }

    [Fact]
    public void SharedMaterial_ReassignedAfterInstance_DropsInstance()
    {
        using var host = new HeadlessHost();
        var first = new Material { Id = "first" };
        var second = new Material { Id = "second" };
        var r = Entity.Create("r").AddComponent<MeshRenderer>();
        r.sharedMaterial = first;
        // Read only for its side effect: it creates the instance that the next assignment has to
        // discard.
        _ = r.material;

        r.sharedMaterial = second;

        Assert.Same(second, r.DrawnMaterial);
        Assert.Equal("second (Instance)", r.material.Id);
    }

    [Fact]
    public void Material_Assigned_IsDrawnAsThisRenderersOwn()
    {
        using var host = new HeadlessHost();
        var screen = new Material { Id = "screen2" };
        var r = Entity.Create("phone").AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material { Id = "screen1" };

        r.material = screen;

        // The assigned object is used as it is, with no further copy made on reading.
        Assert.Same(screen, r.material);
        Assert.Same(screen, r.DrawnMaterial);
    }

    [Fact]
    public void Material_WithoutShared_GivesDefaultInstance()
    {
        using var host = new HeadlessHost();
        var r = Entity.Create("r").AddComponent<MeshRenderer>();

        // Must come before the first read of material, since that read creates the default
        // instance and DrawnMaterial would no longer be null.
        Assert.Null(r.DrawnMaterial);
        Assert.Equal(Color.White, r.material.color);
        Assert.Same(r.material, r.DrawnMaterial);
    }
}
