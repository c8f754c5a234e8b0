using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Game.UI;

/// <summary>
/// Recycles the floating money labels: idle labels wait here, oldest first; the pool grows without limit.
/// Shown labels take their turn among <see cref="labelSpots"/>, so that quick ones never pile up on each other.
/// </summary>
public sealed class MoneyObjectPooling : Behaviour
{
    [Authored] private EntityTemplate? floatingMoneyPrefab;

    /// <summary>Where labels start on screen (fractions of its width and height, from the top left), taken in turn.</summary>
    [Authored] private Vector2[] labelSpots = Array.Empty<Vector2>();

    private FloatingMoney?[] _spotLabels = Array.Empty<FloatingMoney?>();
    private int _nextSpot;

    public Transform? floatingMoneyPoolParent;

    private readonly List<FloatingMoney> _floatingMoneyList = new();

    /// <summary>Labels waiting to be shown.</summary>
    public int IdleCount => _floatingMoneyList.Count;

    /// <summary>An idle label (the one put back earliest), or a new one.</summary>
    public FloatingMoney GetFloatingMoney() => CheckFloatingMoneyList() ? RemoveMoneyFromPool() : InstantiateFloatingMoney();

    public void AddMoneyToPool(FloatingMoney money) => _floatingMoneyList.Add(money);

    /// <summary>
    /// Moves a label that is about to be shown to the next spot, at the depth where it was born. A label still
    /// showing in that spot ends at once, so labels never cover each other however fast slices are paid.
    /// </summary>
    public void PlaceLabel(FloatingMoney label)
    {
        var camera = Camera.Main;
        if (labelSpots.Length == 0 || camera == null || Screen.Width <= 0 || Screen.Height <= 0) return;
        if (_spotLabels.Length != labelSpots.Length) _spotLabels = new FloatingMoney?[labelSpots.Length];
        var spot = _nextSpot % labelSpots.Length;
        _nextSpot = spot + 1;
        var previous = _spotLabels[spot];
        if (previous != null && previous != label && !previous.IsDestroyed && previous.Entity.ActiveSelf) previous.OnAnimationEnd();
        _spotLabels[spot] = label;
        var depth = camera.WorldToScreenPoint(label.Transform.Position).Z;
        if (!(depth > camera.nearClipPlane)) return;
        var at = labelSpots[spot];
        label.Transform.Position = camera.ScreenToWorldPoint(new Vector3(at.X * Screen.Width, at.Y * Screen.Height, depth));
    }

    private bool CheckFloatingMoneyList() => _floatingMoneyList.Count > 0;

    private FloatingMoney RemoveMoneyFromPool()
    {
        var money = _floatingMoneyList[0];
        _floatingMoneyList.RemoveAt(0);
        return money;
    }

    private FloatingMoney InstantiateFloatingMoney()
    {
        var entity = Entity.Instantiate(floatingMoneyPrefab!);
        return entity.GetComponent<FloatingMoney>() ?? throw new InvalidOperationException($"The money label template '{floatingMoneyPrefab}' has no FloatingMoney.");
    }
}
