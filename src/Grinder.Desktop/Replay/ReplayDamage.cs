namespace Grinder.Desktop.Replay;

/// <summary>A field of a replay that does not fit where it starts (<see cref="At"/>): damaged, or the file ends first.</summary>
internal sealed class ReplayDamage : Exception
{
    public ReplayDamage(int at, bool endsEarly = false)
        : base($"damaged at byte {at}")
    {
        At = at;
        EndsEarly = endsEarly;
    }

    public int At { get; }

    public bool EndsEarly { get; }
}
