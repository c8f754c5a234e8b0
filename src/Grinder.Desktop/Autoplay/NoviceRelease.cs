namespace Grinder.Desktop.Autoplay;

/// <summary>
/// Notices the heat only when the durability ratio has fallen to <see cref="NoticeRatio"/> (well below the ratio at
/// which letting go costs durability) and lets go <see cref="ReactionSeconds"/> later, while the grinder keeps
/// wearing; presses again before it has fully cooled. On a fast-wearing grinder the late reaction bursts it.
/// </summary>
public sealed class NoviceRelease : ReleasePolicy
{
    public const float NoticeRatio = 0.5f;

    public const float ReactionSeconds = 0.5f;

    private float _noticedAt = float.NaN;

    public override float ResumeRatio => 0.9f;

    public override bool ShouldRelease(float heatRatio, float now)
    {
        if (float.IsNaN(_noticedAt))
        {
            if (heatRatio <= NoticeRatio) _noticedAt = now;
            return false;
        }
        return now - _noticedAt >= ReactionSeconds;
    }

    public override void Pressed() => _noticedAt = float.NaN;
}
