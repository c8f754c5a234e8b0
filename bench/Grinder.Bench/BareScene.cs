using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;
using EngineCamera = Grinder.Engine.Rendering.Camera;

namespace Grinder.Bench;

/// <summary>
/// What the bare window program draws, taken from the game's Level1 as the window bench plays it: the main
/// camera, the light, every enabled mesh renderer as a box of its mesh's size under its draw matrix (spheres,
/// cylinders and the rest become boxes of the same extent) in its colour, and the on-screen texts' count.
/// </summary>
public sealed class BareScene
{
    public Vector3 CameraPosition { get; private init; }
    public Vector3 CameraTarget { get; private init; }
    public Vector3 CameraUp { get; private init; }
    public float FieldOfView { get; private init; }
    public Vector3 LightDirection { get; private init; }
    public Raylib_cs.Color Background { get; private init; }
    public IReadOnlyList<BareSceneBox> Boxes { get; private init; } = Array.Empty<BareSceneBox>();

    /// <summary>Null until the level has a main camera.</summary>
    public static BareScene? Capture(string riderPrefix)
    {
        var camera = EngineCamera.Main;
        if (camera == null) return null;
        var boxes = new List<BareSceneBox>();
        foreach (var r in RenderRegistry.MeshRenderers)
        {
            if (!r.IsActiveAndEnabled || r.Entity.Name.StartsWith(riderPrefix, StringComparison.Ordinal)) continue;
            var extent = r.shape switch
            {
                MeshShape.Box => r.size,
                MeshShape.Plane => new Vector3(r.size.X, 0.01f, r.size.Z),
                MeshShape.Sphere => new Vector3(r.radius * 2f),
                MeshShape.Torus => new Vector3((r.radius + r.tubeRadius) * 2f, r.tubeRadius * 2f, (r.radius + r.tubeRadius) * 2f),
                _ => new Vector3(r.radius * 2f, r.height, r.radius * 2f),
            };
            var c = (r.DrawnMaterial ?? new Material()).color;
            boxes.Add(new BareSceneBox(Matrix4x4.CreateScale(extent) * r.DrawMatrix, ToRaylib(c)));
        }
        var t = camera.Transform;
        var light = Light.Main;
        return new BareScene
        {
            CameraPosition = t.Position,
            CameraTarget = t.Position + t.Forward,
            CameraUp = t.Up,
            FieldOfView = camera.fieldOfView,
            LightDirection = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(-0.4f, -1f, -0.5f)),
            Background = ToRaylib(camera.backgroundColor),
            Boxes = boxes,
        };
    }

    private static Raylib_cs.Color ToRaylib(Engine.Rendering.Color c) =>
        new((byte)Math.Clamp(c.R * 255f, 0f, 255f), (byte)Math.Clamp(c.G * 255f, 0f, 255f), (byte)Math.Clamp(c.B * 255f, 0f, 255f), (byte)255);
}
