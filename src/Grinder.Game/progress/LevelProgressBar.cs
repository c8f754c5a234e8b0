using Grinder.Engine.Core;
using Grinder.Engine.Tweening;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;
using Grinder.Game.Slicing;

namespace Grinder.Game.Progress;

/// <summary>
/// Counts the level's progress (objects, or slices in a single-object level), fills the bar, saves the furthest
/// progress as the checkpoint and completes the level at its target.
/// </summary>
public sealed class LevelProgressBar : Behaviour
{
    [Authored] private Image? progressBarImage;
    [Authored] private float fillSmoothness = 6f;
    /// <summary>Lies over the bar; flashes up and fades each time a new checkpoint is saved.</summary>
    [Authored] private Image? checkpointFlash;
    [Authored] private float flashTime = 0.45f;

    [Min(1)]
    public int countForLevelPass = 1;

    private int _count;
    private bool _canSpawn;
    private Action<Entity>? _increaseCount;
    private Action<GameStates>? _onLevelComplete;

    public int Count => _count;

    /// <summary>Checkpoints flashed on the bar in this level.</summary>
    public int Flashes { get; private set; }

    /// <summary>When set, reaching <see cref="countForLevelPass"/> does not complete the level (a finish trigger does).</summary>
    public bool LevelEndWithTrigger { get; set; }

    protected override void Awake()
    {
        _increaseCount = IncreaseCount;
        _onLevelComplete = OnLevelComplete;
    }

    protected override void OnEnable()
    {
        GameManager.OnGameStateChange += _onLevelComplete;
        DissolveObjectColliderManager.OnSandingComplete += _increaseCount;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStateChange -= _onLevelComplete;
        DissolveObjectColliderManager.OnSandingComplete -= _increaseCount;
    }

    protected override void Start()
    {
        if (progressBarImage != null) progressBarImage.fillAmount = 0f;
        if (checkpointFlash != null) checkpointFlash.color = checkpointFlash.color with { A = 0f };
        _canSpawn = GameManager.Instance?.levelInfo?.spawnManager?.canSpawn ?? true;
    }

    protected override void Update()
    {
        if (progressBarImage == null) return;
        var target = (float)_count / countForLevelPass;
        var factor = Math.Clamp(fillSmoothness * Time.DeltaTime, 0f, 1f);
        var fill = progressBarImage.fillAmount;
        progressBarImage.fillAmount = Math.Clamp(fill + (target - fill) * factor, 0f, 1f);
    }

    /// <summary>Counts one; the argument is not used.</summary>
    public void IncreaseCount(Entity obj)
    {
        _count += 1;
        SetCheckPoint();
        if (LevelEndWithTrigger) return;
        if (_count < countForLevelPass) return;
        Log.Info("complete");
        GameManager.Instance!.SetState(GameStates.LEVELCOMPLETE);
    }

    private void SetCheckPoint()
    {
        var save = SaveManager.Instance!;
        var checkPoint = save.GetInt(GlobalConsts.CheckPoint, 0, SaveSystemType.Preferences);
        if (_count <= checkPoint) return;
        if (!_canSpawn)
        {
            var meter = Entity.FindFirstOfType<DissolveObject>()?.CurrentMeter ?? 0f;
            save.SetFloat(GlobalConsts.CheckPointMeter, meter, SaveSystemType.Preferences);
        }
        save.SetInt(GlobalConsts.CheckPoint, _count, SaveSystemType.Preferences);
        Flash();
    }

    private void Flash()
    {
        Flashes++;
        if (checkpointFlash == null) return;
        Tweens.Kill(checkpointFlash.Entity);
        checkpointFlash.color = checkpointFlash.color with { A = 0.9f };
        checkpointFlash.TweenFade(0f, flashTime).SetEase(Ease.InQuad);
    }

    private void OnLevelComplete(GameStates gameState)
    {
        if (gameState != GameStates.LEVELCOMPLETE) return;
        var save = SaveManager.Instance!;
        save.SetInt(GlobalConsts.CheckPoint, 0, SaveSystemType.Preferences);
        save.SetFloat(GlobalConsts.CheckPointMeter, 0f, SaveSystemType.Preferences);
    }
}
