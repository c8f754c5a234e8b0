namespace Grinder.Bench;

/// <summary>How the belt stress scene and its bare counterpart are run.</summary>
public enum BeltSetup
{
    /// <summary>
    /// The level's target is out of reach, so the belt runs through the whole measurement as the bare belt does,
    /// and the bare world decides its threading by its own awake bodies with the game's rule.
    /// </summary>
    Alike,

    /// <summary>
    /// As measured before: level 1 may complete during the measurement (its belt then stops and its crates fall
    /// asleep while the bare belt runs on), and the bare world takes the game's last threading choice.
    /// </summary>
    AsBefore,
}
