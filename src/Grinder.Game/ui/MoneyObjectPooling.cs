using Grinder.Engine.Core;

namespace Grinder.Game.UI;

/// <summary>Recycles the floating money labels: idle labels wait here, oldest first; the pool grows without limit.</summary>
public sealed class MoneyObjectPooling : Behaviour
{
    [Authored] private EntityTemplate? floatingMoneyPrefab;

    public Transform? floatingMoneyPoolParent;

    private readonly List<FloatingMoney> _floatingMoneyList = new();

    /// <summary>Labels waiting to be shown.</summary>
    public int IdleCount => _floatingMoneyList.Count;

    /// <summary>An idle label (the one put back earliest), or a new one.</summary>
    public FloatingMoney GetFloatingMoney() => CheckFloatingMoneyList() ? RemoveMoneyFromPool() : InstantiateFloatingMoney();

    public void AddMoneyToPool(FloatingMoney money) => _floatingMoneyList.Add(money);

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
