using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Game.CameraRigs;

/// <summary>
/// Once <see cref="Run"/> is called, glides the camera towards one fixed world pose in every physics step,
/// closing the same fraction of the remaining gap each step; it never stops.
/// </summary>
public class LerpCameraPositionAndRotation : Behaviour
{
    public float smoothness = 3f;

    public Vector3 cameraPosition;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 cameraRotation;

    private Quaternion _cameraRotationEuler = Quaternion.Identity;

    private bool _isActive;

    public bool IsActive => _isActive;

    public void Run() => _isActive = true;

    protected override void Start() => _cameraRotationEuler = EulerMath.FromEuler(cameraRotation);

    protected override void FixedUpdate()
    {
        if (_isActive) LerpToPositionAndRotation();
    }

    private void LerpToPositionAndRotation()
    {
        var t = Math.Clamp(Time.FixedDeltaTime * smoothness, 0f, 1f);
        var p = Transform.Position;
        var position = p + (cameraPosition - p) * t;
        var rotation = Quaternion.Lerp(Transform.Rotation, _cameraRotationEuler, t);
        Transform.SetPositionAndRotation(position, rotation);
    }
}
