using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its entity's forward (-Z). <see cref="Main"/> is the first enabled
/// camera tagged "MainCamera", else the first enabled camera. Screen points are in <see cref="Screen"/> pixels,
/// origin top-left, y down.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> EnabledCameras = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    /// <summary>Colour the view is cleared to before drawing.</summary>
    public Color backgroundColor = new(0.55f, 0.75f, 0.95f, 1f);

    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            for (var i = 0; i < EnabledCameras.Count; i++)
            {
                if (EnabledCameras[i].Entity.CompareTag("MainCamera")) return EnabledCameras[i];
                first ??= EnabledCameras[i];
            }
            return first;
        }
    }

    public float Aspect => Screen.Height == 0 ? 1f : (float)Screen.Width / Screen.Height;

    /// <summary>World to camera space (no scale).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * EulerMath.Deg2Rad, Aspect, nearClipPlane, farClipPlane);

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var ndc = new Vector2(screenPoint.X / Screen.Width * 2f - 1f, 1f - screenPoint.Y / Screen.Height * 2f);
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inv);
        var near = Unproject(new Vector3(ndc, 0f), inv);
        var far = Unproject(new Vector3(ndc, 1f), inv);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>A screen point (x, y in pixels) with z = distance in front of the camera along its forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-8f) return new Vector3(float.NaN, float.NaN, depth);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector3((ndc.X + 1f) * 0.5f * Screen.Width, (1f - ndc.Y) * 0.5f * Screen.Height, depth);
    }

    /// <summary>The world point at <c>z</c> units in front of the camera under screen point (x, y).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var ray = ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));
        var cos = Vector3.Dot(ray.Direction, Transform.Forward);
        // The ray starts on the near plane; the depth is measured from the camera itself.
        return Transform.Position + ray.Direction * (cos <= 1e-6f ? screenPoint.Z : screenPoint.Z / cos);
    }

    protected override void OnEnable() => EnabledCameras.Add(this);

    protected override void OnDisable() => EnabledCameras.Remove(this);

    internal static void ResetAll() => EnabledCameras.Clear();

    private static Vector3 Unproject(Vector3 ndc, Matrix4x4 inverseViewProjection)
    {
        // System.Numerics projections map depth to [0, 1].
        var v = Vector4.Transform(new Vector4(ndc, 1f), inverseViewProjection);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }
}
