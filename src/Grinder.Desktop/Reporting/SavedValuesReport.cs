using Grinder.Engine.Storage;

namespace Grinder.Desktop.Reporting;

/// <summary>Every value of the player's two stores, read back from the files, by key (preferences first, then the save file).</summary>
public static class SavedValuesReport
{
    public static RunReport Read()
    {
        var r = new RunReport();
        Add(r, SavedValues.Preferences.ReadAll());
        Add(r, SavedValues.SaveFile.ReadAll());
        return r;
    }

    private static void Add(RunReport report, IReadOnlyList<StoreEntry> entries)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.IsFloat) report.Set(e.Key, (double)e.FloatValue);
            else report.Set(e.Key, (long)e.IntValue);
        }
    }
}
