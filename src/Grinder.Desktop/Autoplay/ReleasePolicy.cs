namespace Grinder.Desktop.Autoplay;

/// <summary>When a bot holding the conveyor button lets go, and how cool the grinder must be before it presses again.</summary>
public abstract class ReleasePolicy
{
    /// <summary>Durability ratio to which the grinder must recover before the next press.</summary>
    public abstract float ResumeRatio { get; }

    /// <summary>Asked every frame the button is held, with the grinder's durability ratio; true lets go now.</summary>
    public abstract bool ShouldRelease(float heatRatio, float now);

    /// <summary>Called when the bot presses the button.</summary>
    public virtual void Pressed()
    {
    }

    public static ReleasePolicy For(AutoplaySkill skill) => skill switch
    {
        AutoplaySkill.Novice => new NoviceRelease(),
        AutoplaySkill.Hasty => new HastyRelease(),
        _ => new CarefulRelease(),
    };
}
