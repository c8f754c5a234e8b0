using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Game.Belt;
using Grinder.Game.CameraRigs;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;
using Grinder.Game.Persistence;

namespace Grinder.Game.Nails;

/// <summary>
/// The one-time nail tutorial of a level: the first nail that enters its zone stops the belt and brings the camera
/// to the nail; when the camera has arrived the overlay shows what to do. Picking a nail ends it for good.
/// </summary>
public sealed class SwipeObjectTutorial : Behaviour
{
    /// <summary>Camera position relative to the nail during the tutorial.</summary>
    public Vector3 offset = new(0f, 3f, 4f);

    [Min(0)]
    public float movingTime = 1f;

    public Entity? tutorialUI;

    private ConveyorButtonManager? _conveyorButton;
    private Engine.Rendering.Camera? _mainCamera;

    public bool IsShown => tutorialUI != null && tutorialUI.ActiveSelf;

    protected override void Start()
    {
        _mainCamera = Engine.Rendering.Camera.Main;
        _conveyorButton = Entity.FindFirstOfType<ConveyorButtonManager>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsCompleted() || !other.Entity.CompareTag(Sanding.SwipeObjectTag)) return;
        _conveyorButton?.StopConveyor();
        FocusToSwipeObject(other.Entity.Transform);
    }

    /// <summary>Shows the overlay; called when the camera's flight to the nail has arrived.</summary>
    public void SpawnTutorialUI() => tutorialUI?.SetActive(true);

    /// <summary>Records the tutorial as done and removes it.</summary>
    public void DestroyTutorial()
    {
        SaveManager.Instance!.SetInt(GlobalConsts.SwipeObjectTutorial, 1, SaveSystemType.Preferences);
        Destroy(Entity);
    }

    public static bool IsCompleted() =>
        SaveManager.Instance!.GetInt(GlobalConsts.SwipeObjectTutorial, 0, SaveSystemType.Preferences) == 1;

    private void FocusToSwipeObject(Transform target)
    {
        if (_mainCamera == null || _mainCamera.Entity.IsDestroyed) return;
        var follow = _mainCamera.Entity.GetComponent<CameraFollow>();
        if (follow == null) return;
        follow.FocusToObject(target, offset, movingTime);
    }
}
