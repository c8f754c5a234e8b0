using Grinder.Engine.Storage;
using Grinder.Game.Flow;

namespace Grinder.Desktop.Reporting;

/// <summary>The four saved upgrade levels at one moment.</summary>
public readonly record struct UpgradeLevels(int Speed, int Durability, int Size, int Income)
{
    /// <summary>Reads the levels from the preference store, where the upgrade controller saves them.</summary>
    public static UpgradeLevels Read()
    {
        var store = SavedValues.Preferences;
        return new UpgradeLevels(
            store.GetInt(GlobalConsts.SandingSpeed, 0),
            store.GetInt(GlobalConsts.SandingDurability, 0),
            store.GetInt(GlobalConsts.SandingSize, 0),
            store.GetInt(GlobalConsts.Income, 0));
    }

    public RunReport ToReport()
    {
        var r = new RunReport();
        r.Set("speed", Speed);
        r.Set("durability", Durability);
        r.Set("size", Size);
        r.Set("income", Income);
        return r;
    }
}
