namespace Grinder.Engine.Tweening;

public sealed partial class TweenSystem
{
    private readonly Dictionary<Type, Stack<Tween>> _pools = new();

    /// <summary>
    /// Reuses the objects of killed tweens for new ones, so creating a tween allocates nothing once the pool
    /// is warm. Off by default: while on, a reference to a tween must be dropped once the tween is killed
    /// (completion with auto-kill included), because the same object may come back as another tween.
    /// </summary>
    public bool RecycleTweens { get; set; }

    /// <summary>Killed tween objects waiting for reuse.</summary>
    public int PooledCount
    {
        get
        {
            var count = 0;
            foreach (var pool in _pools.Values) count += pool.Count;
            return count;
        }
    }

    /// <summary>A recycled tween of type <typeparamref name="T"/>, or null when the pool has none.</summary>
    internal T? TakePooled<T>() where T : Tween
    {
        if (!RecycleTweens || !_pools.TryGetValue(typeof(T), out var pool) || pool.Count == 0) return null;
        return (T)pool.Pop();
    }

    private void Recycle(Tween tween)
    {
        if (!RecycleTweens) return;
        if (tween is Sequence sequence)
        {
            for (var i = 0; i < sequence.ItemCount; i++)
            {
                var child = sequence.TweenAt(i);
                if (child != null) Recycle(child);
            }
        }
        tween.ResetForReuse();
        var type = tween.GetType();
        if (!_pools.TryGetValue(type, out var pool))
        {
            pool = new Stack<Tween>();
            _pools.Add(type, pool);
        }
        pool.Push(tween);
    }

    private void ClearPools() => _pools.Clear();
}
