using System.Numerics;
using Grinder.Desktop.Rendering;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;
using Grinder.Engine.UI;
using EngineCamera = Grinder.Engine.Rendering.Camera;
using EngineColor = Grinder.Engine.Rendering.Color;

namespace Grinder.Bench;

/// <summary>
/// What the bare window program draws, taken from the game's Level1 as the window bench plays it: the main
/// camera, the light and ambient colours, every enabled mesh renderer the game's view keeps (the same frustum
/// test) with its generated mesh, matrix and material (<see cref="Objects"/>), the riders' mesh and material,
/// and the overlay's panels and texts as laid out (<see cref="Labels"/>). <see cref="Boxes"/> is the older,
/// box-only form of the scene: every mesh renderer as a box of its mesh's extent in its colour.
/// </summary>
public sealed class BareScene
{
    public Vector3 CameraPosition { get; private init; }
    public Vector3 CameraTarget { get; private init; }
    public Vector3 CameraUp { get; private init; }
    public float FieldOfView { get; private init; }
    public Vector3 LightDirection { get; private init; }
    public Vector3 LightColor { get; private init; }
    public Vector3 SkyAmbient { get; private init; }
    public Vector3 GroundAmbient { get; private init; }
    public Raylib_cs.Color Background { get; private init; }
    public IReadOnlyList<BareSceneObject> Objects { get; private init; } = Array.Empty<BareSceneObject>();
    public IReadOnlyList<BareSceneBox> Boxes { get; private init; } = Array.Empty<BareSceneBox>();
    public IReadOnlyList<BareSceneLabel> Labels { get; private init; } = Array.Empty<BareSceneLabel>();

    /// <summary>The riders' mesh and material; the position and colour of each are the bench's own.</summary>
    public BareSceneObject Rider { get; private init; }

    /// <summary>False when the level had no riders (then <see cref="Rider"/> is empty).</summary>
    public bool HasRiders { get; private init; }

    /// <summary>Triangles of the meshes the game's view kept when the scene was taken.</summary>
    public int Triangles { get; private init; }

    /// <summary>Of <see cref="Triangles"/>, those the game's software-GL renderer hands to GL: the ones that do not face away.</summary>
    public int FacingTriangles { get; private init; }

    /// <summary>The view the game's renderer culls with, for the bare program to cull its riders the same way.</summary>
    public Frustum View { get; private init; }

    /// <summary>The radius of the sphere the game's view tests a rider with.</summary>
    public float RiderRadius { get; private init; }

    /// <summary>Riders the game's view kept when the scene was taken.</summary>
    public int RidersDrawn { get; private init; }

    /// <summary>Null until the level has a main camera.</summary>
    public static BareScene? Capture(string riderPrefix, EngineRuntime? runtime)
    {
        var camera = EngineCamera.Main;
        if (camera == null) return null;
        var t = camera.Transform;
        var frustum = ViewFrustum(camera);
        var objects = new List<BareSceneObject>();
        var boxes = new List<BareSceneBox>();
        BareSceneObject? rider = null;
        var ridersDrawn = 0;
        var meshes = new Dictionary<MeshKey, MeshData>();
        var (triangles, facing) = (0, 0);
        foreach (var r in RenderRegistry.MeshRenderers)
        {
            if (!r.IsActiveAndEnabled) continue;
            var drawn = frustum.Intersects(r.DrawMatrix.Translation, MeshBounds.Radius(r.MeshKey) * MaxScale(r.DrawMatrix));
            if (drawn)
            {
                if (!meshes.TryGetValue(r.MeshKey, out var mesh)) meshes[r.MeshKey] = mesh = MeshGeometry.Build(r.MeshKey);
                triangles += mesh.TriangleCount;
                facing += BareSceneFaces.Facing(mesh, r.DrawMatrix, t.Position);
            }
            if (r.Entity.Name.StartsWith(riderPrefix, StringComparison.Ordinal))
            {
                rider ??= ObjectOf(r);
                if (drawn) ridersDrawn++;
                continue;
            }
            boxes.Add(BoxOf(r));
            if (drawn) objects.Add(ObjectOf(r));
        }
        var light = Light.Main;
        return new BareScene
        {
            CameraPosition = t.Position,
            CameraTarget = t.Position + t.Forward,
            CameraUp = t.Up,
            FieldOfView = camera.fieldOfView,
            LightDirection = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(-0.4f, -1f, -0.5f)),
            LightColor = light != null ? ColorConvert.ToVector3(light.color) * light.intensity : new Vector3(0.8f),
            SkyAmbient = ColorConvert.ToVector3(RenderSettings.AmbientSky),
            GroundAmbient = ColorConvert.ToVector3(RenderSettings.AmbientGround),
            Background = ToRaylib(camera.backgroundColor with { A = 1f }),
            Objects = objects,
            Boxes = boxes,
            Labels = runtime?.GetSystem<UiEventSystem>() is { } ui ? BareSceneLabels.Capture(ui) : Array.Empty<BareSceneLabel>(),
            Rider = rider ?? default,
            HasRiders = rider != null,
            RidersDrawn = ridersDrawn,
            Triangles = triangles,
            FacingTriangles = facing,
            View = frustum,
            RiderRadius = rider is { } kept ? MeshBounds.Radius(kept.Mesh) * MaxScale(kept.World) : 0f,
        };
    }

    /// <summary>How far along the view an object's centre lies.</summary>
    public float DepthOf(BareSceneObject o) => Vector3.Dot(o.World.Translation - CameraPosition, CameraTarget - CameraPosition);

    /// <summary>The view the game's renderer culls with: its projection (rlgl's column-vector form) of the camera.</summary>
    private static Frustum ViewFrustum(EngineCamera camera)
    {
        var t = camera.Transform;
        var near = Math.Max(camera.nearClipPlane, 0.01f);
        var far = Math.Max(camera.farClipPlane, near + 0.1f);
        var projection = Raylib_cs.Raymath.MatrixPerspective(camera.fieldOfView * MathF.PI / 180f, BareWindow.Width / (float)BareWindow.Height, near, far);
        var view = Raylib_cs.Raymath.MatrixLookAt(t.Position, t.Position + t.Forward, t.Up);
        return new Frustum(projection * view);
    }

    private static BareSceneObject ObjectOf(MeshRenderer r)
    {
        var m = r.DrawnMaterial ?? new Material();
        return new BareSceneObject(r.MeshKey, r.DrawMatrix, new Vector4(m.color.R, m.color.G, m.color.B, m.color.A), m.texture.Key,
            new Vector4(m.textureOffset, m.textureScale.X, m.textureScale.Y), new Vector4(m.emission.R, m.emission.G, m.emission.B, m.unlit ? 1f : 0f));
    }

    private static BareSceneBox BoxOf(MeshRenderer r)
    {
        var extent = r.shape switch
        {
            MeshShape.Box => r.size,
            MeshShape.Plane => new Vector3(r.size.X, 0.01f, r.size.Z),
            MeshShape.Sphere => new Vector3(r.radius * 2f),
            MeshShape.Torus => new Vector3((r.radius + r.tubeRadius) * 2f, r.tubeRadius * 2f, (r.radius + r.tubeRadius) * 2f),
            _ => new Vector3(r.radius * 2f, r.height, r.radius * 2f),
        };
        var c = (r.DrawnMaterial ?? new Material()).color;
        return new BareSceneBox(Matrix4x4.CreateScale(extent) * r.DrawMatrix, ToRaylib(c with { A = 1f }));
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        var x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        var y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        var z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c) =>
        new((byte)Math.Clamp(c.R * 255f, 0f, 255f), (byte)Math.Clamp(c.G * 255f, 0f, 255f), (byte)Math.Clamp(c.B * 255f, 0f, 255f), (byte)Math.Clamp(c.A * 255f, 0f, 255f));
}
