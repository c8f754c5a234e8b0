using Grinder.Engine.Storage;

namespace Grinder.Desktop.Reporting;

/// <summary>Every value of the player's two stores, read back from the files, by key (preferences first, then the save file); a value under an empty key is left out.</summary>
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
            // A report field needs a name; the game warned about the empty key at start.
            if (e.Key.Length == 0) continue;
            if (e.IsFloat) report.Set(e.Key, (double)e.FloatValue);
            else report.Set(e.Key, (long)e.IntValue);
        }
    }
}
