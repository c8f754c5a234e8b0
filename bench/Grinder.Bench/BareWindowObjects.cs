/*
 * Serves a frame as one draw call per item, with no merging or instancing. The constructor fixes
 * the depth order of the level's objects and requests their meshes and textures, so Draw just
 * walks the sorted arrays, with visible riders between the opaque and transparent ones. Level
 * objects and riders both pass through DrawObject, which sets colour, texture and shader values on
 * one of two shared materials before drawing; nothing may be drawn between those steps.
 */
using System.Numerics;
using Raylib_cs;

namespace Grinder.Bench;

/// <summary>
/// The scene drawn the plain raylib way: one DrawMesh per object and per rider, each with the game's mesh
/// (uploaded once), its texture and colour; opaque objects near to far, then transparent ones far to near
/// without depth writes, as the game orders them.
/// </summary>
public sealed unsafe class BareWindowObjects : BareWindowDrawing
{
    private readonly BareScene _scene;
    private readonly BareWindowAssets _assets = new();
    private readonly BareWindowLabels _labels;
    private readonly BareWindowShader _textured;
    private readonly BareWindowShader _plain;
    private readonly Material _texturedMaterial;
    private readonly Material _plainMaterial;
    private readonly BareSceneObject[] _opaque;
    private readonly BareSceneObject[] _transparent;

    public BareWindowObjects(BareScene scene)
    {
        _scene = scene;
        _labels = new BareWindowLabels(scene);
        _textured = new BareWindowShader(BareWindowShaderForm.Model, textured: true, scene);
        _plain = new BareWindowShader(BareWindowShaderForm.Model, textured: false, scene);
        _texturedMaterial = MaterialOf(_textured);
        _plainMaterial = MaterialOf(_plain);
        // Sorted once, not per frame, so the order holds only while the camera and the objects
        // stay put.
        _opaque = scene.Objects.Where(o => !o.Transparent).OrderBy(scene.DepthOf).ToArray();
        _transparent = scene.Objects.Where(o => o.Transparent).OrderByDescending(scene.DepthOf).ToArray();
        // Made before the first frame, as the game has them before it plays.
        foreach (var o in scene.Objects) Prepare(o);
        if (scene.HasRiders) Prepare(scene.Rider);
    }

    private void Prepare(in BareSceneObject o)
    {
        _assets.Mesh(o.Mesh);
        if (o.Textured) _assets.Texture(o.Texture);
    }

    private static Material MaterialOf(BareWindowShader shader)
    {
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        return material;
    }

    public override void Draw(Vector3[] riders, ReadOnlySpan<int> visible)
    {
        ResetCounts();
        foreach (var o in _opaque) DrawObject(o, o.World, o.Color);
        var rider = _scene.Rider;
        foreach (var i in visible)
        {
            // Keeps the rider model's rotation and scale and swaps in this rider's place; riders
            // are indexed by i, not by their position in visible.
            var world = rider.World with { Translation = riders[i] };
            DrawObject(rider, world, BareWindow.RiderColor4(i));
        }
        if (_transparent.Length == 0) return;
        // Flushes raylib's pending batch before the depth state changes, so that earlier geometry
        // still writes depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var o in _transparent) DrawObject(o, o.World, o.Color);
        // Without this the mask would stay off for later drawing and for the next depth clear.
        Rlgl.EnableDepthMask();
    }

    private void DrawObject(in BareSceneObject o, in Matrix4x4 world, Vector4 color)
    {
        var shader = o.Textured ? _textured : _plain;
        var material = o.Textured ? _texturedMaterial : _plainMaterial;
        // A reference into the material's map array, so the assignments reach the material
        // although the local is a struct copy.
        ref var albedo = ref material.Maps[(int)MaterialMapIndex.Albedo];
        albedo.Color = BareWindow.ToBytes(color);
        if (o.Textured) albedo.Texture = _assets.Texture(o.Texture);
        // Uniforms keep their value between draws, so they are set for each object; skipping one
        // would give it its predecessor's texture transform and emission.
        shader.SetObject(o.UvOffsetScale, o.EmissionUnlit);
        var mesh = _assets.Mesh(o.Mesh);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));
        Count(mesh.TriangleCount, o.Textured);
    }

    public override void DrawLabels() => _labels.Draw();

    public override void Dispose()
    {
        _labels.Dispose();
        _assets.Dispose();
        // Just the map arrays go here, as the shaders are disposed of below and the textures
        // belong to _assets.
        BareWindow.FreeMaps(_texturedMaterial);
        BareWindow.FreeMaps(_plainMaterial);
        _textured.Dispose();
        _plain.Dispose();
    }
}
