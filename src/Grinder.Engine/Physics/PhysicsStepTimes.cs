namespace Grinder.Engine.Physics;

/// <summary>
/// Wall time spent in the parts of physics steps, summed over steps: bringing the world in line with the
/// components, Jitter2's own step, writing poses back, finding trigger pairs, and sending the messages
/// (the behaviours' message hooks included). The difference of two readings is what the steps between cost.
/// </summary>
public readonly record struct PhysicsStepTimes(TimeSpan Sync, TimeSpan Step, TimeSpan WriteBack, TimeSpan Triggers, TimeSpan Messages)
{
    public TimeSpan Total => Sync + Step + WriteBack + Triggers + Messages;

    public static PhysicsStepTimes operator -(PhysicsStepTimes later, PhysicsStepTimes earlier) => new(
        later.Sync - earlier.Sync, later.Step - earlier.Step, later.WriteBack - earlier.WriteBack,
        later.Triggers - earlier.Triggers, later.Messages - earlier.Messages);
}
