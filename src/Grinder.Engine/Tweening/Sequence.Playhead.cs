namespace Grinder.Engine.Tweening;

public sealed partial class Sequence
{
    private double _playhead;
    private bool _includeBoundary = true;
    private int _shownCycle;
    private bool _muteCallbacks;

    private protected override void Startup()
    {
    }

    private protected override void Apply(float fraction, int cycle)
    {
        if (cycle != _shownCycle)
        {
            _shownCycle = cycle;
            if (LoopType == LoopType.Yoyo)
            {
                // Turning point: the callback there already ran.
                _includeBoundary = false;
            }
            else
            {
                MovePlayhead(0, fireCallbacks: false);
                _includeBoundary = true;
            }
        }
        // A linear timeline follows the clock exactly, so entries land on their own times.
        var head = Ease == Ease.Linear
            ? Math.Clamp(CycleDuration > 0f ? ShownPosition : _length * fraction, 0, _length)
            : _length * Easing.Evaluate(Ease, fraction, OvershootOrAmplitude, Period);
        MovePlayhead(head, !_muteCallbacks);
    }

    private protected override void RenderFinal()
    {
        _muteCallbacks = true;
        try
        {
            // Reach every tween once, so a timeline that ends backwards ends on their start values.
            if (LoopType == LoopType.Yoyo && ((Loops - 1) & 1) == 1) MovePlayhead(_length, fireCallbacks: false);
            base.RenderFinal();
        }
        finally
        {
            _muteCallbacks = false;
        }
    }

    private protected override void Rewind()
    {
        MovePlayhead(0, fireCallbacks: false);
        ResetPlayhead();
    }

    private void ResetPlayhead()
    {
        _playhead = 0;
        _includeBoundary = true;
        _shownCycle = 0;
    }

    /// <summary>
    /// Moves the playhead to <paramref name="to"/>: places every nested tween whose span the move touches
    /// (in order going forward, in reverse going back, so the last one to act on a value wins) and runs the
    /// callbacks passed over.
    /// </summary>
    private void MovePlayhead(double to, bool fireCallbacks)
    {
        var from = _playhead;
        var forward = to >= from;
        var low = forward ? from : to;
        var high = forward ? to : from;
        var includeFrom = _includeBoundary;
        _includeBoundary = false;
        _playhead = to;
        var count = _items.Count;
        for (var n = 0; n < count; n++)
        {
            var item = _items[forward ? n : count - 1 - n];
            if (item.Tween != null)
            {
                var span = item.Tween.Span;
                if (item.Start + span < low || item.Start > high) continue;
                var local = to - item.Start;
                if (local < 0)
                {
                    if (!item.Tween.HasStarted) continue;
                    local = 0;
                }
                else if (local > span)
                {
                    local = span;
                }
                item.Tween.SetNestedTime(local);
            }
            else if (fireCallbacks)
            {
                var t = item.Start;
                var passed = forward
                    ? (t > from || (includeFrom && t == from)) && t <= to
                    : (t < from || (includeFrom && t == from)) && t >= to;
                if (!passed) continue;
                Invoke(item.Callback);
                if (!IsActive) return;
            }
        }
    }
}
