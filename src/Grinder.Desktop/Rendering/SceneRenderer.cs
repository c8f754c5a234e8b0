using System.Numerics;
using Grinder.Desktop.Window;
using Grinder.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Grinder.Engine.Rendering.Camera;
using EngineMaterial = Grinder.Engine.Rendering.Material;

namespace Grinder.Desktop.Rendering;

/// <summary>
/// Draws the main camera's view into the letterboxed game view: the registered mesh renderers (opaque
/// first, then transparent ones far to near), then the particle systems. Reads the engine's rendering
/// data only; never changes game state. Main thread, between BeginDrawing and EndDrawing.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    private static readonly EngineMaterial DefaultMaterial = new();
    private static readonly Engine.Rendering.Color NoCameraBackground = new(0.55f, 0.75f, 0.95f);
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly LitShader _shader = new();
    private readonly LitShader _clipShader = new(clipping: true);
    private Raylib_cs.Material _material;
    private Raylib_cs.Material _clipMaterial;
    private MeshRenderer[] _transparent = new MeshRenderer[64];
    private float[] _transparentDepth = new float[64];
    private int _transparentCount;
    private bool _releaseRequested;
    private MeshRenderer[] _opaque = new MeshRenderer[128];
    private float[] _opaqueDepth = new float[128];
    private Vector3 _viewPosition;
    private Vector3 _viewForward;

    public SceneRenderer()
    {
        _material = Raylib.LoadMaterialDefault();
        if (_shader.IsValid) _material.Shader = _shader.Shader;
        _clipMaterial = Raylib.LoadMaterialDefault();
        if (_clipShader.IsValid) _clipMaterial.Shader = _clipShader.Shader;
        CreateParticleResources();
    }

    public int DrawCalls { get; private set; }

    /// <summary>Meshes and textures not drawn by anything enabled are unloaded before the next frame is drawn.</summary>
    public void RequestReleaseUnused() => _releaseRequested = true;

    /// <summary>Clears the view to the camera's background and draws the scene.</summary>
    public void Draw(in Letterbox view)
    {
        DrawCalls = 0;
        if (_releaseRequested) ReleaseUnused();
        var camera = EngineCamera.Main;
        var background = camera?.backgroundColor ?? NoCameraBackground;
        DrawBackdrop(view, background);
        if (camera == null) return;

        BeginView(view, camera);
        SetLighting();
        DrawOpaque();
        DrawTransparent();
        DrawParticles(camera);
        EndView();
    }

    // A scissored clear is a fill of memory; cheaper than drawing a quad on software renderers.
    private static void DrawBackdrop(in Letterbox view, Engine.Rendering.Color background)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        Raylib.ClearBackground(ColorConvert.ToRaylib(background with { A = 1f }));
        Raylib.EndScissorMode();
    }

    private void ReleaseUnused()
    {
        _releaseRequested = false;
        var meshes = new HashSet<MeshKey>();
        var textures = new HashSet<TextureKey> { SoftSpot, DefaultMaterial.texture.Key };
        AssetUsage.Collect(meshes, textures);
        _meshes.Retain(meshes);
        _textures.Retain(textures);
    }

    private void BeginView(in Letterbox view, EngineCamera camera)
    {
        Rlgl.DrawRenderBatchActive();
        var t = camera.Transform;
        _viewPosition = t.Position;
        _viewForward = t.Forward;
        Rlgl.Viewport(view.X, Raylib.GetRenderHeight() - view.Y - view.Height, view.Width, view.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var near = Math.Max(camera.nearClipPlane, 0.01f);
        var far = Math.Max(camera.farClipPlane, near + 0.1f);
        var top = near * Math.Tan(camera.fieldOfView * 0.5 * Math.PI / 180.0);
        var right = top * view.Width / Math.Max(view.Height, 1);
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(_viewPosition, _viewPosition + _viewForward, t.Up));
        Rlgl.EnableDepthTest();
    }

    private static void EndView()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
    }

    private void SetLighting()
    {
        var light = Light.Main;
        var direction = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(-0.4f, -1f, -0.5f));
        var color = light != null ? ColorConvert.ToVector3(light.color) * light.intensity : new Vector3(0.8f);
        var sky = ColorConvert.ToVector3(RenderSettings.AmbientSky);
        var ground = ColorConvert.ToVector3(RenderSettings.AmbientGround);
        _shader.SetScene(direction, color, sky, ground, _viewPosition);
        _clipShader.SetScene(direction, color, sky, ground, _viewPosition);
    }

    // Opaque meshes near to far, so hidden pixels of the floor and backdrop fail the depth test early.
    private void DrawOpaque()
    {
        var renderers = RenderRegistry.MeshRenderers;
        if (_opaque.Length < renderers.Count)
        {
            _opaque = new MeshRenderer[renderers.Count * 2];
            _opaqueDepth = new float[renderers.Count * 2];
        }
        var opaque = 0;
        var transparent = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.DrawnMaterial ?? DefaultMaterial;
            if (m.IsTransparent)
            {
                QueueTransparent(r, transparent++);
                continue;
            }
            _opaque[opaque] = r;
            _opaqueDepth[opaque++] = Vector3.Dot(r.Transform.Position - _viewPosition, _viewForward);
        }
        _transparentCount = transparent;
        SortByDepth(_opaque, _opaqueDepth, opaque, nearFirst: true);
        for (var i = 0; i < opaque; i++)
        {
            DrawRenderer(_opaque[i]);
            _opaque[i] = null!;
        }
    }

    // Insertion sort: a few dozen items, nearly in order from the last frame, no allocation.
    private static void SortByDepth(MeshRenderer[] items, float[] depth, int n, bool nearFirst)
    {
        for (var i = 1; i < n; i++)
        {
            var r = items[i];
            var d = depth[i];
            var j = i - 1;
            while (j >= 0 && (nearFirst ? depth[j] > d : depth[j] < d))
            {
                items[j + 1] = items[j];
                depth[j + 1] = depth[j];
                j--;
            }
            items[j + 1] = r;
            depth[j + 1] = d;
        }
    }

    private void QueueTransparent(MeshRenderer r, int index)
    {
        if (index >= _transparent.Length)
        {
            Array.Resize(ref _transparent, _transparent.Length * 2);
            Array.Resize(ref _transparentDepth, _transparentDepth.Length * 2);
        }
        _transparent[index] = r;
        _transparentDepth[index] = Vector3.Dot(r.Transform.Position - _viewPosition, _viewForward);
    }

    private void DrawTransparent()
    {
        var n = _transparentCount;
        if (n == 0) return;
        SortByDepth(_transparent, _transparentDepth, n, nearFirst: false);
        Rlgl.DisableDepthMask();
        for (var i = 0; i < n; i++)
        {
            DrawRenderer(_transparent[i]);
            _transparent[i] = null!;
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var m = r.DrawnMaterial ?? DefaultMaterial;
        var mesh = _meshes.Get(r.MeshKey);
        if (r.ClipPlane is not { } plane)
        {
            DrawMesh(mesh, m, m.color, r.DrawMatrix);
            return;
        }
        // A cut object shows its inner walls through the cut rather than nothing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _clipShader.SetClipPlane(plane);
        DrawMesh(mesh, m, m.color, r.DrawMatrix, _clipShader, ref _clipMaterial);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawMesh(Mesh mesh, EngineMaterial m, Engine.Rendering.Color color, in Matrix4x4 world) =>
        DrawMesh(mesh, m, color, world, _shader, ref _material);

    private void DrawMesh(Mesh mesh, EngineMaterial m, Engine.Rendering.Color color, in Matrix4x4 world, LitShader shader, ref Raylib_cs.Material material)
    {
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = _textures.Get(m.texture.Key);
        map->Color = ColorConvert.ToRaylib(color);
        shader.SetSurface(m.textureOffset, m.textureScale, ColorConvert.ToVector3(m.emission), m.unlit);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));
        DrawCalls++;
    }

    public void Dispose()
    {
        DisposeParticleResources();
        _meshes.Dispose();
        _textures.Dispose();
        _shader.Dispose();
        _clipShader.Dispose();
        _material.Shader = default;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        _clipMaterial.Shader = default;
        _clipMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
    }
}
