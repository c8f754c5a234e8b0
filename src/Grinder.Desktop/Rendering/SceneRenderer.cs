using System.Numerics;
using Grinder.Desktop.Window;
using Grinder.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Grinder.Engine.Rendering.Camera;

namespace Grinder.Desktop.Rendering;

/// <summary>
/// Draws the main camera's view into the letterboxed game view: what the <see cref="DrawList"/> kept of the
/// registered mesh renderers and mesh particles, one draw call per batch (opaque batches first, then
/// transparent ones far to near), then the billboard particles. A batch is drawn instanced on hardware GL and
/// merged into one world-space vertex buffer on a software renderer (<see cref="MergedBuffer"/>); untextured
/// batches use a shader variant that reads no texture. Reads the engine's rendering data only; never
/// changes game state. Main thread, between BeginDrawing and EndDrawing.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    private static readonly Engine.Rendering.Color NoCameraBackground = new(0.55f, 0.75f, 0.95f);
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    // One per clipping and texturing choice, at ShaderIndex.
    private readonly LitShader[] _shaders;
    private readonly DrawList _list;
    private readonly InstanceBuffer _instances = new();
    private readonly MergedBuffer _merged = new();
    private bool _releaseRequested;
    private Vector3 _viewPosition;
    private Vector3 _viewForward;
    private Matrix4x4 _viewProjection;

    /// <param name="merged">Merge batches instead of instancing them; by default only on a software renderer.</param>
    public SceneRenderer(bool? merged = null)
    {
        IsMerging = merged ?? Window.GlDriver.IsSoftware(Window.GlDriver.Renderer());
        _list = new DrawList(batchPerMesh: !IsMerging);
        _shaders = new LitShader[4];
        foreach (var clipped in new[] { false, true })
        {
            foreach (var textured in new[] { false, true })
                _shaders[ShaderIndex(clipped, textured)] = new LitShader(clipping: clipped, merged: IsMerging, textured: textured);
        }
        if (!ShadersValid)
            Console.Error.WriteLine("Grinder: the GL driver refused the lit shader; 3D objects are not drawn.");
        CreateParticleResources();
    }

    private static int ShaderIndex(bool clipped, bool textured) => (clipped ? 2 : 0) + (textured ? 1 : 0);

    private bool ShadersValid => Array.TrueForAll(_shaders, s => s.IsValid);

    /// <summary>True when batches are merged on the CPU rather than instanced.</summary>
    public bool IsMerging { get; }

    /// <summary>Draw calls of the last frame's mesh pass.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices the last frame transformed and uploaded (merging only; the rest stayed from the frame before).</summary>
    public int VerticesWritten => IsMerging ? _merged.VerticesWritten : 0;

    /// <summary>Triangles the last frame handed to GL (merging only; the ones facing away were left out).</summary>
    public int TrianglesDrawn => IsMerging ? _merged.TrianglesDrawn : 0;

    /// <summary>Objects and particles the last frame left out as outside the view.</summary>
    public int Culled => _list.Culled;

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
        _list.Build(RenderRegistry.MeshRenderers, RenderRegistry.ParticleSystems, new Frustum(_viewProjection), _viewPosition, _viewForward);
        if (ShadersValid)
        {
            SetLighting();
            if (IsMerging) _merged.Build(_list, _meshes, _viewPosition);
            else _instances.Upload(_list.Instances);
            DrawBatches();
        }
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
        var textures = new HashSet<TextureKey> { SoftSpot, DrawList.Untextured };
        AssetUsage.Collect(meshes, textures);
        _meshes.Retain(meshes);
        _textures.Retain(textures);
        _list.ForgetKeys();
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
        // rlgl keeps column-vector matrices; the product is the clip transform the particles are drawn with too.
        _viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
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
        foreach (var shader in _shaders) shader.SetScene(_viewProjection, direction, color, sky, ground, _viewPosition);
    }

    private void DrawBatches()
    {
        var batches = _list.Batches;
        if (batches.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        for (var i = 0; i < batches.Length; i++)
        {
            if (i == _list.OpaqueBatchCount) Rlgl.DisableDepthMask();
            DrawBatch(batches[i], i);
        }
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void DrawBatch(in DrawList.Batch batch, int index)
    {
        var shader = _shaders[ShaderIndex(batch.Key.Clipped, batch.Key.Textured)];
        // A cut object shows its inner walls through the cut rather than nothing.
        if (batch.Key.Clipped) Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(shader.Shader.Id);
        if (batch.Key.Textured)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_textures.Get(batch.Key.Texture).Id);
        }
        if (IsMerging)
        {
            _merged.Draw(index);
        }
        else
        {
            var mesh = _meshes.Get(batch.Key.Mesh);
            _instances.Bind(mesh, batch.Start);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, batch.Count);
        }
        if (batch.Key.Clipped) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    public void Dispose()
    {
        DisposeParticleResources();
        _instances.Dispose();
        _merged.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        foreach (var shader in _shaders) shader.Dispose();
    }
}
