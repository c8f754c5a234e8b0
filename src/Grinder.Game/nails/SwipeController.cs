using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Engine.Physics;
using Grinder.Engine.Rendering;
using Grinder.Game.CameraRigs;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;
using Grinder.Game.Persistence;

namespace Grinder.Game.Nails;

/// <summary>
/// A nail in an object: pressed and dragged sideways it slides along its own up axis; once it has left the
/// object it drops away under physics and is gone 4 s later. Picking the first nail ends the swipe tutorial.
/// </summary>
public sealed class SwipeController : Behaviour
{
    /// <summary>Seconds a picked nail stays before it is destroyed.</summary>
    public const float PickedLifetime = 4f;

    public static readonly int NailPicked = Animator.StringToHash("NailPicked");

    public Entity[] nailsArray = Array.Empty<Entity>();

    public Collider? collForCollide;

    private Vector3 _offset;
    private float _mouseZCoord;
    private Vector3 _firstMousePosition;

    protected override void Start() => GetRandomNail();

    private void GetRandomNail()
    {
        if (nailsArray.Length == 0) return;
        var r = GameRandom.Range(0, nailsArray.Length);
        for (var i = 0; i < nailsArray.Length; i++) nailsArray[i]?.SetActive(i == r);
    }

    protected override void OnPointerDown()
    {
        var camera = Engine.Rendering.Camera.Main;
        if (camera == null) return;
        _mouseZCoord = camera.WorldToScreenPoint(Transform.Position).Z;
        _firstMousePosition = GetMouseWorldPos();
        _offset = Transform.Position - _firstMousePosition;
    }

    protected override void OnPointerDrag()
    {
        if (Engine.Rendering.Camera.Main == null) return;
        var m = GetMouseWorldPos().X;
        var d = Transform.LocalPosition.X >= 0f ? m - _firstMousePosition.X : _firstMousePosition.X - m;
        Transform.Position = _firstMousePosition + _offset + Transform.Up * d;
    }

    private Vector3 GetMouseWorldPos()
    {
        var pointer = Input.MousePosition;
        return Engine.Rendering.Camera.Main!.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, _mouseZCoord));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.Entity.CompareTag(Sanding.SandingObjectTag)) return;
        Pick();
    }

    private void Pick()
    {
        var save = SaveManager.Instance!;
        if (save.GetInt(GlobalConsts.SwipeObjectTutorial, 0, SaveSystemType.Preferences) != 1)
        {
            Engine.Rendering.Camera.Main?.Entity.GetComponent<CameraFollow>()?.GoToStartTransform();
            GameManager.Instance?.levelInfo?.swipeObjectTutorial?.DestroyTutorial();
        }
        Entity.Layer = GameLayers.PickedObject;
        var body = Entity.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.isKinematic = false;
            // Dragging moved it as a kinematic body, which gave it that speed; it drops from rest.
            Physics.SyncTransforms();
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        Entity.GetComponent<Animator>()?.SetTrigger(NailPicked);
        var pressCollider = Entity.GetComponent<Collider>() ?? Entity.GetComponentInChildren<Collider>();
        if (pressCollider != null && !ReferenceEquals(pressCollider, collForCollide)) Destroy(pressCollider);
        if (collForCollide != null) collForCollide.Enabled = true;
        Destroy(Entity, PickedLifetime);
        Destroy(this);
    }
}
