namespace Grinder.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Fill it right after creation, before its first
/// update: afterwards (and once it is nested in another sequence) it cannot change. Nested tweens are locked:
/// the sequence drives them (they cannot have endless loops and cannot be controlled on their own), and they
/// capture their start values when the playhead first reaches them. Loops replay (or, with yoyo, reverse)
/// the whole timeline. Default ease <see cref="Tweening.Ease.Linear"/>; an ease set on the sequence bends its
/// whole timeline on top of the tweens' own eases. Each update costs one pass over the entries it touches.
/// </summary>
public sealed partial class Sequence : Tween
{
    private readonly List<SequenceItem> _items = new();
    private double _length;
    private double _lastStart;

    internal Sequence()
    {
        Ease = Ease.Linear;
    }

    internal int ItemCount => _items.Count;

    internal Tween? TweenAt(int index) => _items[index].Tween;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(_length, tween);

    /// <summary>Adds <paramref name="tween"/> at the start time of the entry added last (0 if none), so both run together.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds; the timeline grows to hold it.</summary>
    public Sequence Insert(float time, Tween tween) => Place(CheckTime(time), tween);

    /// <summary>Adds <paramref name="tween"/> at the start and moves everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        EnsureEditable();
        Adopt(tween);
        Shift(tween.Span);
        _items.Add(new SequenceItem(0, tween, null));
        _lastStart = 0;
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        SetLength(_length + CheckTime(seconds));
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the start, moving everything later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        EnsureEditable();
        Shift(CheckTime(seconds));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the playhead reaches the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => PlaceCallback(_length, callback);

    /// <summary>Calls <paramref name="callback"/> when the playhead reaches <paramref name="time"/> seconds.</summary>
    public Sequence InsertCallback(float time, Action callback) => PlaceCallback(CheckTime(time), callback);

    private Sequence Place(double start, Tween tween)
    {
        EnsureEditable();
        Adopt(tween);
        _items.Add(new SequenceItem(start, tween, null));
        _lastStart = start;
        SetLength(Math.Max(_length, start + tween.Span));
        return this;
    }

    private Sequence PlaceCallback(double time, Action callback)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(callback);
        _items.Add(new SequenceItem(time, null, callback));
        _lastStart = time;
        SetLength(Math.Max(_length, time));
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        for (var s = ParentSequence; s != null; s = s.ParentSequence)
        {
            if (s == tween) throw new ArgumentException("A sequence cannot contain a sequence that holds it.", nameof(tween));
        }
        if (!tween.IsActive) throw new ArgumentException("A killed tween cannot be added to a sequence.", nameof(tween));
        if (tween.ParentSequence != null) throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        if (tween.HasStarted) throw new ArgumentException("A tween that has started cannot be added to a sequence.", nameof(tween));
        if (tween.Loops < 0) throw new ArgumentException("A tween inside a sequence needs a finite number of loops.", nameof(tween));
        if (tween.Owner != Owner) throw new ArgumentException("The tween belongs to another game.", nameof(tween));
        tween.ParentSequence = this;
    }

    private void Shift(double seconds)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            _items[i] = item with { Start = item.Start + seconds };
        }
        _lastStart = 0;
        SetLength(_length + seconds);
    }

    private void SetLength(double length)
    {
        _length = length;
        CycleDuration = (float)length;
    }

    private void EnsureEditable()
    {
        if (HasStarted) throw new InvalidOperationException("A sequence cannot change once it has started.");
        if (!IsActive) throw new InvalidOperationException("A killed sequence cannot change.");
        if (IsNested) throw new InvalidOperationException("Fill a sequence before adding it to another sequence.");
    }

    private static double CheckTime(float seconds)
    {
        if (seconds < 0f || float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Times in a sequence cannot be negative.");
        return seconds;
    }

    internal override bool IsTargetDestroyed()
    {
        if (base.IsTargetDestroyed()) return true;
        for (var i = 0; i < _items.Count; i++)
        {
            var tween = _items[i].Tween;
            if (tween != null && tween.IsTargetDestroyed()) return true;
        }
        return false;
    }

    private protected override void OnKilled()
    {
        for (var i = 0; i < _items.Count; i++) _items[i].Tween?.KillNow(notify: false);
    }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        _items.Clear();
        _length = _lastStart = 0;
        ResetPlayhead();
        Ease = Ease.Linear;
    }
}
