namespace Grinder.Engine.Core;

/// <summary>
/// The behaviours one frame pass calls, in the order they were enabled. A behaviour that leaves while the pass
/// runs leaves a gap, closed by <see cref="Compact"/> at the end of the frame; one that joins waits for the next pass.
/// </summary>
internal sealed class FramePass
{
    private readonly List<Behaviour?> _behaviours = new();
    private readonly FrameHook _hook;
    private bool _dirty;

    public FramePass(FrameHook hook) => _hook = hook;

    public void Add(Behaviour b)
    {
        b.FrameSlot(_hook) = _behaviours.Count;
        _behaviours.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref var slot = ref b.FrameSlot(_hook);
        if (slot >= 0 && slot < _behaviours.Count && _behaviours[slot] == b)
        {
            _behaviours[slot] = null;
            _dirty = true;
        }
        slot = -1;
    }

    /// <summary>Calls the pass's hook on the started behaviours present when it begins; a hook that throws is reported and the next one runs.</summary>
    public void Run()
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.Started) continue;
            try
            {
                switch (_hook)
                {
                    case FrameHook.FixedUpdate: b.InvokeFixedUpdate(); break;
                    case FrameHook.Update: b.InvokeUpdate(); break;
                    default: b.InvokeLateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                HookFailure.Report(b, _hook.ToString(), e);
            }
        }
    }

    public void Compact()
    {
        if (!_dirty) return;
        var write = 0;
        for (var read = 0; read < _behaviours.Count; read++)
        {
            var b = _behaviours[read];
            if (b == null) continue;
            b.FrameSlot(_hook) = write;
            _behaviours[write++] = b;
        }
        _behaviours.RemoveRange(write, _behaviours.Count - write);
        _dirty = false;
    }
}
