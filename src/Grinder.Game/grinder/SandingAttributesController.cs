/*
 * Keeps the grinder's speed, durability, size and income in step with the upgrade levels held in
 * the save, and takes payment for raising them. Awake derives speed, durability and income from
 * the saved levels; Start finds the menu, fills its texts and attaches the click handlers, which
 * OnDestroy detaches. A click charges the price, saves the level plus one, then works out texts
 * and value from the save again and raises the event. SaveManager.Instance must exist by Awake,
 * since levels are read through it.
 */
using System.Globalization;
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;
using Grinder.Engine.Tweening;
using Grinder.Engine.UI;
using Grinder.Game.Audio;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;
using Grinder.Game.UI;

namespace Grinder.Game.Grinder;

/// <summary>
/// Turns the four saved upgrade levels into the grinder's current values and sells the upgrades through the
/// menu's four upgrade buttons.
/// </summary>
public sealed class SandingAttributesController : Behaviour
{
    public const string MaxLevelText = "Max lvl";

    /// <summary>Raised after an upgrade was bought and its texts were updated.</summary>
    public static event Action<UpgradeType>? OnUpgradeBought;

    [Authored] private SandingAttributes? sandingAttribute;
    [Authored] private UpgradeCosts? upgradeCosts;
    [Authored] private ParticleSystem? levelUpParticle;
    [Authored] private Vector3[] sizeScaleArray = Array.Empty<Vector3>();
    /// <summary>
    /// An empty entry is allowed: that size level then scales the mesh without moving it.
    /// </summary>
    [Authored] private Transform?[] sizePositionArray = Array.Empty<Transform?>();
    /// <summary>
    /// Passed to TweenScale where Sanding passes its smokeScaleTime, so it works as a duration: a
    /// larger value makes the scaling slower.
    /// </summary>
    [Authored] private float scaleSpeed;
    [Authored] private float moveToNewPositionSpeed;
    [Authored] private Ease scaleEase = Ease.OutQuad;
    [Authored] private Ease moveToNewPositionEase = Ease.OutQuad;

    /// <summary>
    /// SandingController multiplies this by the degrees turned in the frame, so its length counts
    /// too: a length of 2 turns twice as fast.
    /// </summary>
    public Vector3 rotateDirection = Vector3.UnitX;

    /// <summary>
    /// Share of the speed gap closed per second: SandingController multiplies it by the frame time
    /// and clamps the result to 0 to 1. At 1 and a 0.02 s frame the speed moves 2% of the way; at 0
    /// it does not change.
    /// </summary>
    public float rotationSmoothness = 1f;

    private SandingController? _sandingController;
    private MenuCanvasManager? _menuCanvasManager;
    private float _rotationSpeed;
    private float _durability;
    private int _size;
    private float _income;

    public float RotationSpeed => _rotationSpeed;

    /// <summary>
    /// The full mark for Sanding, which copies it in Start and then divides by it on each update to
    /// get the heat. A value set from outside lasts until the next SetDurability.
    /// </summary>
    public float Durability
    {
        get => _durability;
        set => _durability = value;
    }

    /// <summary>
    /// Stays 0 until SetSize has run with at least one usable size level.
    /// </summary>
    public int Size => _size;

    public float Income => _income;

    public UpgradeCosts? Costs => upgradeCosts;

    /// <summary>
    /// The number of size levels that can be applied: the shortest of the size table, the scale list and the
    /// position list. A size level at its last entry counts as fully bought.
    /// </summary>
    public int SizeLevelCount => Math.Min(sandingAttribute?.sizeList.Count ?? 0, Math.Min(sizeScaleArray.Length, sizePositionArray.Length));

    protected override void Awake()
    {
        _sandingController = Entity.GetComponent<SandingController>();
        // Must happen before Sanding.Start, which copies Durability as its starting amount. Size
        // is not part of this step.
        SetAttribute();
    }

    protected override void Start()
    {
        // Without a menu the calls below still read the levels, but show nothing and attach
        // nothing.
        _menuCanvasManager = GameManager.Instance?.uiManager?.MENU;
        SetSpeedLevelUpButton();
        SetDurabilityLevelUpButton();
        SetSizeLevelUpButton();
        SetIncomeLevelUpButton();
    }

    /// <summary>
    /// The menu outlives the level: a controller of an unloaded level must stop selling, or one click would
    /// charge once for each level played.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_menuCanvasManager == null) return;
        _menuCanvasManager.speedUpgradeButton?.onClick.RemoveListener(LevelUpSpeed);
        _menuCanvasManager.durabilityUpgradeButton?.onClick.RemoveListener(LevelUpDurability);
        _menuCanvasManager.sizeUpgradeButton?.onClick.RemoveListener(LevelUpSize);
        _menuCanvasManager.incomeUpgradeButton?.onClick.RemoveListener(LevelUpIncome);
    }

    /// <summary>
    /// SandingController eases towards this value, so a bought level shows gradually in the spin.
    /// </summary>
    public void SetSpeed() => _rotationSpeed = sandingAttribute!.GetCurrentSpeed(LevelOf(UpgradeType.SPEED));

    public void SetDurability() => _durability = sandingAttribute!.GetCurrentDurability(LevelOf(UpgradeType.DURABILITY));

    public void SetSize()
    {
        var level = LevelOf(UpgradeType.SIZE);
        // With an empty list even level 0 would be out of range, so size and mesh stay as they
        // are.
        if (SizeLevelCount == 0) return;
        // The level fits all three lists because MaxLevel caps it at SizeLevelCount - 1: 5 sizes,
        // 4 scales and 6 positions leave levels 0 to 3.
        _size = sandingAttribute!.GetCurrentSize(level);
        var rotateMesh = _sandingController?.rotateMesh;
        if (rotateMesh == null) return;
        rotateMesh.TweenScale(sizeScaleArray[level], scaleSpeed).SetEase(scaleEase);
        var marker = sizePositionArray[level];
        if (marker != null) rotateMesh.TweenMove(marker.Position, moveToNewPositionSpeed).SetEase(moveToNewPositionEase);
    }

    private void SetIncome() => _income = sandingAttribute!.GetCurrentIncome(LevelOf(UpgradeType.INCOME));

    private void SetAttribute()
    {
        SetSpeed();
        SetDurability();
        SetIncome();
    }

    private void SetSpeedLevelUpButton()
    {
        // Hides the button of a fully bought upgrade; the handler is attached all the same, and
        // TryLevelUp would refuse its click.
        SetSpeedTexts();
        _menuCanvasManager?.speedUpgradeButton?.onClick.AddListener(LevelUpSpeed);
    }

    private void SetDurabilityLevelUpButton()
    {
        SetDurabilityTexts();
        _menuCanvasManager?.durabilityUpgradeButton?.onClick.AddListener(LevelUpDurability);
    }

    private void SetSizeLevelUpButton()
    {
        SetSizeTexts();
        _menuCanvasManager?.sizeUpgradeButton?.onClick.AddListener(LevelUpSize);
    }

    private void SetIncomeLevelUpButton()
    {
        SetIncomeTexts();
        _menuCanvasManager?.incomeUpgradeButton?.onClick.AddListener(LevelUpIncome);
    }

    private void SetSpeedTexts() => SetTexts(UpgradeType.SPEED, _menuCanvasManager?.speedUpgradeButton, _menuCanvasManager?.speedUpgradeCostText, _menuCanvasManager?.speedLevelText);

    private void SetDurabilityTexts() => SetTexts(UpgradeType.DURABILITY, _menuCanvasManager?.durabilityUpgradeButton, _menuCanvasManager?.durabilityUpgradeCostText, _menuCanvasManager?.durabilityLevelText);

    private void SetSizeTexts() => SetTexts(UpgradeType.SIZE, _menuCanvasManager?.sizeUpgradeButton, _menuCanvasManager?.sizeUpgradeCostText, _menuCanvasManager?.sizeLevelText);

    private void SetIncomeTexts() => SetTexts(UpgradeType.INCOME, _menuCanvasManager?.incomeUpgradeButton, _menuCanvasManager?.incomeUpgradeCostText, _menuCanvasManager?.incomeLevelText);

    /// <summary>
    /// The event comes last, so its listeners find text and value up to date; a refused purchase
    /// changes neither and raises nothing.
    /// </summary>
    private void LevelUpSpeed()
    {
        if (!TryLevelUp(UpgradeType.SPEED)) return;
        SetSpeedTexts();
        SetSpeed();
        OnUpgradeBought?.Invoke(UpgradeType.SPEED);
    }

    private void LevelUpDurability()
    {
        if (!TryLevelUp(UpgradeType.DURABILITY)) return;
        SetDurabilityTexts();
        // Moves the full mark; the durability left in Sanding stays as it is and recovers towards
        // the new mark while the grinder stands.
        SetDurability();
        OnUpgradeBought?.Invoke(UpgradeType.DURABILITY);
    }

    private void LevelUpSize()
    {
        if (!TryLevelUp(UpgradeType.SIZE)) return;
        SetSizeTexts();
        SetSize();
        OnUpgradeBought?.Invoke(UpgradeType.SIZE);
    }

    private void LevelUpIncome()
    {
        if (!TryLevelUp(UpgradeType.INCOME)) return;
        SetIncomeTexts();
        SetIncome();
        OnUpgradeBought?.Invoke(UpgradeType.INCOME);
    }

    /// <summary>The price of the next level of <paramref name="type"/>, or −1 when it is fully bought.</summary>
    public int NextCost(UpgradeType type) => CostAt(type, LevelOf(type));

    /// <summary>The saved level key of an upgrade.</summary>
    public static string KeyOf(UpgradeType type) => type switch
    {
        UpgradeType.SPEED => GlobalConsts.SandingSpeed,
        UpgradeType.DURABILITY => GlobalConsts.SandingDurability,
        UpgradeType.SIZE => GlobalConsts.SandingSize,
        _ => GlobalConsts.Income,
    };

    /// <summary>The highest level of <paramref name="type"/>: where its price line ends, and for size the end of its tables.</summary>
    public int MaxLevel(UpgradeType type)
    {
        // Without a price asset the maximum is 0, so the upgrade counts as fully bought.
        var max = upgradeCosts?.MaxLevel(type) ?? 0;
        // The inner Max keeps the cap at 0 instead of -1 when a size list is empty.
        return type == UpgradeType.SIZE ? Math.Min(max, Math.Max(SizeLevelCount - 1, 0)) : max;
    }

    /// <summary>The saved level of <paramref name="type"/>, within 0 and <see cref="MaxLevel"/>; a saved level outside is mended (saved) with a warning.</summary>
    public int LevelOf(UpgradeType type) => UpgradeLevel.Read(KeyOf(type), MaxLevel(type));

    /// <summary>
    /// Testing the maximum first keeps a missing price asset from being read: MaxLevel is then 0,
    /// and level 0 already gives the mark. Below the maximum, a start cost of 50 and a rate of 10
    /// make level 2 cost 70.
    /// </summary>
    private int CostAt(UpgradeType type, int level) => level >= MaxLevel(type) ? UpgradeCosts.MaxedMark : upgradeCosts!.GetUpgradeCost(type, level);

    private bool TryLevelUp(UpgradeType type)
    {
        var level = LevelOf(type);
        var price = CostAt(type, level);
        // The mark is ruled out before TryCharge, so -1 is not charged as a price. A refused
        // charge leaves the saved level alone.
        if (price < 0 || !SaveManager.Instance!.TryCharge(price)) return false;
        levelUpParticle?.Play();
        AudioManager.Instance?.Play(GameSoundNames.Upgrade);
        // Stored before returning, because the callers read the level back from the save. It
        // cannot pass the maximum, as a level already there was refused above.
        SaveManager.Instance.SetInt(KeyOf(type), level + 1, SaveSystemType.Preferences);
        return true;
    }

    private void SetTexts(UpgradeType type, Button? button, Text? costText, Text? levelText)
    {
        var level = LevelOf(type);
        var cost = CostAt(type, level);
        // The cost text keeps its earlier content here, as there is no next price to show.
        if (cost == UpgradeCosts.MaxedMark)
        {
            button?.Entity.SetActive(false);
            if (levelText != null) levelText.text = MaxLevelText;
            return;
        }
        if (costText != null) costText.text = cost.ToString(CultureInfo.InvariantCulture);
        // Saved levels count from 0 and shown ones from 1: a saved 0 reads "lvl1".
        if (levelText != null) levelText.text = "lvl" + (level + 1).ToString(CultureInfo.InvariantCulture);
    }
}
