using Cabline.Game.Drive;
using Cabline.Game.Model;
using Cabline.Platform;

namespace Cabline.Game.Garage;

/// <summary>
/// Reads a train's stored configuration and mends what a hand-edited or damaged store can hold.
/// A text that is no record is first kept under a key of its own (never over an earlier kept copy),
/// then replaced by the train's defaults; a record with values out of range is brought back into
/// range. Both are logged and stored at once, so the next read finds a sound record.
/// </summary>
public static class TrainPrefsStore
{
    public const string DamagedSuffix = ".damaged";

    public const int MaxLevel = ShopPrices.LevelCount - 1;
    public const int MaxWagons = 10;

    /// <summary>
    /// Train <paramref name="train"/>'s record: a copy of <paramref name="defaults"/> when none is stored
    /// (nothing is written then: the first run stores it), else the stored one, mended if need be.
    /// </summary>
    public static Train.Prefs Read(SettingsStore store, int train, Train.Prefs defaults)
    {
        string key = StoreKeys.TrainPrefs(train);
        string text = store.GetString(key);
        if (text.Length == 0) return MainController.CopyPrefs(defaults);

        if (!PrefsJson.TryFromJson(text, out var prefs, out var problem))
        {
            // The kept copy and the defaults replacing the text are saved together.
            using var together = store.WriteTogether();
            string kept = KeepDamaged(store, key, text);
            var fallback = MainController.CopyPrefs(defaults);
            store.SetString(key, PrefsJson.ToJson(fallback));
            Log.Info($"{key} holds no train configuration ({problem}); the text is kept as \"{kept}\" and train {train} starts from its defaults");
            return fallback;
        }

        var fixes = Mend(prefs);
        if (fixes.Count > 0)
        {
            store.SetString(key, PrefsJson.ToJson(prefs));
            Log.Info($"{key} was out of range ({string.Join("; ", fixes)}); the mended record is stored");
        }
        return prefs;
    }

    /// <summary>
    /// Brings <paramref name="p"/> into range in place and says what changed: levels to 0 … 3, wagon
    /// counts to 0 or more with at least one reserve wagon (the panel's composition starts with one),
    /// and no more than ten wagons (the last ones of the composition, SV first, go).
    /// </summary>
    public static List<string> Mend(Train.Prefs p)
    {
        var fixes = new List<string>();
        p.currentEngine = Level("currentEngine", p.currentEngine, fixes);
        p.currentStop = Level("currentStop", p.currentStop, fixes);
        p.currentBrake = Level("currentBrake", p.currentBrake, fixes);

        p.wagonReserve = AtLeast("wagonReserve", p.wagonReserve, 1, fixes);
        p.wagonCoupe = AtLeast("wagonCoupe", p.wagonCoupe, 0, fixes);
        p.wagonSV = AtLeast("wagonSV", p.wagonSV, 0, fixes);

        long total = (long)p.wagonReserve + p.wagonCoupe + p.wagonSV;
        if (total > MaxWagons)
        {
            fixes.Add($"{total} wagons cut to {MaxWagons}");
            long excess = total - MaxWagons;
            p.wagonSV = Cut(p.wagonSV, ref excess);
            p.wagonCoupe = Cut(p.wagonCoupe, ref excess);
            p.wagonReserve = Cut(p.wagonReserve, ref excess);
        }
        return fixes;
    }

    /// <summary>Writes <paramref name="text"/> under the first free key of the form KEY.damaged, KEY.damaged2, …; returns that key.</summary>
    public static string KeepDamaged(SettingsStore store, string key, string text)
    {
        string candidate = key + DamagedSuffix;
        for (int n = 2; store.HasKey(candidate); n++) candidate = key + DamagedSuffix + n;
        store.SetString(candidate, text);
        return candidate;
    }

    private static int Level(string name, int value, List<string> fixes)
    {
        int mended = Math.Clamp(value, 0, MaxLevel);
        if (mended != value) fixes.Add($"{name} {value} set to {mended}");
        return mended;
    }

    private static int AtLeast(string name, int value, int least, List<string> fixes)
    {
        if (value >= least) return value;
        fixes.Add($"{name} {value} set to {least}");
        return least;
    }

    private static int Cut(int count, ref long excess)
    {
        long cut = Math.Min(count, excess);
        excess -= cut;
        return (int)(count - cut);
    }
}
