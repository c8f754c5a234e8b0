namespace Grinder.Desktop.Autoplay;

/// <summary>How well the bot of <c>--autoplay</c> plays: when it lets go of the belt (see <see cref="ReleasePolicy"/>).</summary>
public enum AutoplaySkill
{
    /// <summary>Lets go while the grinder is still warm, before letting go costs durability.</summary>
    Careful,

    /// <summary>Notices the heat late and reacts slowly: pays the release penalty, and sometimes the grinder bursts.</summary>
    Novice,

    /// <summary>Never lets go while an object rides the belt.</summary>
    Hasty,
}
