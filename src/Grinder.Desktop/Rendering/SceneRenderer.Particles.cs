/*
 * Draws billboard particles, one textured quad each, inside the view the renderer has already set
 * up. DrawParticles relies on _viewPosition and _viewForward being set for the current camera, and
 * on the projection already in force. Depth writes stay off for the whole pass, so billboards do
 * not hide one another through the depth buffer.
 */
using System.Numerics;
using Grinder.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Grinder.Engine.Rendering.Camera;

namespace Grinder.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    private static readonly TextureKey SoftSpot = new TextureDescription { kind = TextureKind.SoftCircle, colorA = Engine.Rendering.Color.White, resolution = 64 }.Key;

    private void CreateParticleResources() => _textures.Get(SoftSpot);

    private static void DisposeParticleResources()
    {
    }

    // Mesh particles are instanced with the renderers (see DrawList); billboards go through raylib's batch.
    private void DrawParticles(EngineCamera camera)
    {
        var systems = RenderRegistry.ParticleSystems;
        if (systems.Count == 0) return;
        var t = camera.Transform;
        var rlCamera = new Camera3D(_viewPosition, _viewPosition + _viewForward, t.Up, camera.fieldOfView, CameraProjection.Perspective);

        // Quads queued earlier are flushed first, since the batch is drawn late and would
        // otherwise take the new depth mask.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.renderMode != ParticleRenderMode.Billboard || ps.ParticleCount == 0) continue;
            var tint = ps.material?.color ?? Engine.Rendering.Color.White;
            var texture = ps.material != null && ps.material.texture.kind != TextureKind.None ? _textures.Get(ps.material.texture.Key) : _textures.Get(SoftSpot);
            var particles = ps.Particles;
            for (var k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                var c = ps.ColorAt(p.NormalizedAge);
                // Channels multiply: an age alpha of 0.5 under a tint alpha of 0.5 gives 0.25.
                var color = new Engine.Rendering.Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
                Raylib.DrawBillboard(rlCamera, texture, p.Position, ParticleSystem.SizeAt(p, ps.endSizeFactor), ColorConvert.ToRaylib(color));
            }
        }
        // Submits the queued billboards while depth writes are still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }
}
