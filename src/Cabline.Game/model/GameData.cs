using System.Reflection;
using System.Text.Json;
using Cabline.Game.Garage;
using Cabline.Game.Missions;

namespace Cabline.Game.Model;

/// <summary>
/// The tuning of the game, as read from the built-in data file: the drive's numbers, the shop's
/// prices and the missions' targets. Member names are those of the file.
/// </summary>
public sealed class GameData
{
    public float startConst { get; set; } = 50f;
    public float destroyConst { get; set; } = 50f;
    public float oncomingTrainSpeed { get; set; } = 100f;
    public float buildAhead { get; set; } = 3000f;
    public List<int> passPrice { get; set; } = new();
    public List<Train.Engine> allEngine { get; set; } = new();
    public List<Train.Stop> allStop { get; set; } = new();
    public List<Train.Brake> allBrake { get; set; } = new();
    public List<Train.Prefs> allPrefs { get; set; } = new();
    public GamePrices prices { get; set; } = new();
    public List<int> missionLimits { get; set; } = new();
    public bool missionDebugMode { get; set; }
}

/// <summary>The garage's price lists (indexed as the shop indexes them).</summary>
public sealed class GamePrices
{
    public List<int> pricesTrain { get; set; } = new();
    public List<int> pricesEngine { get; set; } = new();
    public List<int> pricesStop { get; set; } = new();
    public List<int> pricesBrake { get; set; } = new();
    public List<int> pricesWagons { get; set; } = new();
}

/// <summary>
/// The tuning data of this launch, read and checked at its first use and handed to the drive, the
/// shop and the missions. The launch reset forgets it, so every launch checks the file once.
/// </summary>
public static class LaunchGameData
{
    private static GameData? loaded;

    /// <exception cref="InvalidDataException">The built-in file breaks a rule (see <see cref="GameDataFile.Load"/>).</exception>
    public static GameData Current => loaded ??= GameDataFile.Load();

    public static void Reset() => loaded = null;
}

/// <summary>
/// Reads "gamedata.json", embedded in the game. The file ships inside the binary, so a broken one
/// is a build fault: <see cref="Load"/> throws with every problem named, and the data tests run the
/// same checks on every build.
/// </summary>
public static class GameDataFile
{
    public const string ResourceName = "gamedata.json";

    /// <summary>The heaviest load a train can carry: ten wagons × 0.03 per frame.</summary>
    public const float LargestLoadTerm = 0.3f;

    public const int LevelCount = 4;
    public const int TrainCount = 3;

    private static readonly JsonSerializerOptions options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Skip,
    };

    /// <summary>The built-in data, parsed and checked.</summary>
    /// <exception cref="InvalidDataException">The resource is missing, not JSON, or breaks a rule of <see cref="Problems"/>.</exception>
    public static GameData Load()
    {
        var text = ReadResource();
        var data = Parse(text);
        var problems = UnreadKeys(text).Select(k => $"{k} is read by nothing (misspelt, or left over)").ToList();
        problems.AddRange(Problems(data));
        if (problems.Count > 0)
            throw new InvalidDataException($"{ResourceName}: {string.Join("; ", problems)}");
        return data;
    }

    /// <summary>The text of the embedded file.</summary>
    public static string ReadResource()
    {
        var assembly = typeof(GameDataFile).Assembly;
        using var stream = assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException($"{ResourceName} is not built into {assembly.GetName().Name}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <exception cref="InvalidDataException">The text is not JSON of the expected shape.</exception>
    public static GameData Parse(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<GameData>(json, options)
                ?? throw new InvalidDataException($"{ResourceName} holds null");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{ResourceName} is not valid: {e.Message}", e);
        }
    }

    /// <summary>
    /// The keys of <paramref name="json"/> that no member of <see cref="GameData"/> takes, as paths
    /// ("allEngine[2].slowSped"); such a value would be skipped without a word. Keys starting with
    /// "_" are notes and are allowed.
    /// </summary>
    /// <exception cref="InvalidDataException">The text is not JSON.</exception>
    public static List<string> UnreadKeys(string json)
    {
        var unread = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            CollectUnread(doc.RootElement, typeof(GameData), "", unread);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{ResourceName} is not valid: {e.Message}", e);
        }
        return unread;
    }

    private static void CollectUnread(JsonElement element, Type type, string path, List<string> unread)
    {
        if (element.ValueKind == JsonValueKind.Array && ItemType(type) is { } item)
        {
            int i = 0;
            foreach (var entry in element.EnumerateArray()) CollectUnread(entry, item, $"{path}[{i++}]", unread);
            return;
        }
        if (element.ValueKind != JsonValueKind.Object || type.IsPrimitive || type == typeof(string)) return;
        foreach (var property in element.EnumerateObject())
        {
            if (property.Name.StartsWith('_')) continue;
            string at = path.Length == 0 ? property.Name : $"{path}.{property.Name}";
            var member = MemberType(type, property.Name);
            if (member == null) unread.Add(at);
            else CollectUnread(property.Value, member, at, unread);
        }
    }

    private static Type? ItemType(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    /// <summary>The type of the property or public field named <paramref name="name"/> (as the reader matches it: by exact name).</summary>
    private static Type? MemberType(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        if (type.GetProperty(name, flags) is { } p) return p.PropertyType;
        return type.GetField(name, flags)?.FieldType;
    }

    /// <summary>
    /// Every rule the tuning breaks: the drive's (below), the shop's (<see cref="ShopPrices.Problems"/>)
    /// and the missions' (<see cref="MissionRules.Problems"/>). Empty when all is well.
    /// </summary>
    public static List<string> Problems(GameData d)
    {
        var p = DriveProblems(d);
        p.AddRange(ShopPrices.Problems(d.prices).Select(s => "prices: " + s));
        p.AddRange(MissionRules.Problems(d.missionLimits).Select(s => "missionLimits: " + s));
        return p;
    }

    /// <summary>
    /// What the drive cannot live with: the list sizes it indexes, band limits out of order (a band
    /// would never be reached), gains that are not positive, and brake losses at or below
    /// the heaviest load (such a train could never come to rest in that band).
    /// </summary>
    private static List<string> DriveProblems(GameData d)
    {
        var p = new List<string>();
        if (d.startConst <= 10) p.Add($"startConst {d.startConst} must exceed 10 (scenery blocks are startConst - 10 apart)");
        if (d.destroyConst <= 0) p.Add($"destroyConst {d.destroyConst} must be positive");
        if (d.oncomingTrainSpeed <= 0) p.Add($"oncomingTrainSpeed {d.oncomingTrainSpeed} must be positive");
        // As far as the run's first stretch (50 steps) at least: the next station always stands by
        // then, which the doors need, and the chains do not idle right after the start.
        if (d.buildAhead < 50 * d.startConst) p.Add($"buildAhead {d.buildAhead} must reach as far as the first stretch ({50 * d.startConst})");
        if (d.passPrice.Count != 3) p.Add($"passPrice has {d.passPrice.Count} fares, not 3");
        else if (d.passPrice.Any(f => f < 0)) p.Add("passPrice has a negative fare");

        if (d.allEngine.Count != LevelCount) p.Add($"allEngine has {d.allEngine.Count} levels, not {LevelCount}");
        for (int i = 0; i < d.allEngine.Count; i++)
        {
            var e = d.allEngine[i];
            if (!(0 < e.slowSpeedLimit && e.slowSpeedLimit < e.middleSpeedLimit && e.middleSpeedLimit < e.highSpeedLimit))
                p.Add($"allEngine[{i}] band limits {e.slowSpeedLimit}, {e.middleSpeedLimit}, {e.highSpeedLimit} are not ascending");
            if (e.slowSpeed <= 0 || e.middleSpeed <= 0 || e.highSpeed <= 0)
                p.Add($"allEngine[{i}] has a gain that is not positive");
        }

        if (d.allStop.Count != LevelCount) p.Add($"allStop has {d.allStop.Count} levels, not {LevelCount}");
        for (int i = 0; i < d.allStop.Count; i++)
        {
            var s = d.allStop[i];
            if (s.slowStop <= LargestLoadTerm || s.middleStop <= LargestLoadTerm || s.highStop <= LargestLoadTerm)
                p.Add($"allStop[{i}] losses {s.slowStop}, {s.middleStop}, {s.highStop} must all exceed the heaviest load {LargestLoadTerm}");
        }

        if (d.allBrake.Count != LevelCount) p.Add($"allBrake has {d.allBrake.Count} levels, not {LevelCount}");
        for (int i = 0; i < d.allBrake.Count; i++)
        {
            if (d.allBrake[i].emergencyStop <= LargestLoadTerm)
                p.Add($"allBrake[{i}] loss {d.allBrake[i].emergencyStop} must exceed the heaviest load {LargestLoadTerm}");
            // The emergency fine is this share of the last boarding's fares: never a bonus, never more than the fares.
            if (!(d.allBrake[i].emergencyStopCost is >= 0f and <= 1f))
                p.Add($"allBrake[{i}] emergencyStopCost {d.allBrake[i].emergencyStopCost} is not a share of the fares from 0 to 1");
        }

        if (d.allPrefs.Count != TrainCount) p.Add($"allPrefs has {d.allPrefs.Count} trains, not {TrainCount}");
        for (int i = 0; i < d.allPrefs.Count; i++)
        {
            var t = d.allPrefs[i];
            if (t.wagonReserve < 1) p.Add($"allPrefs[{i}] needs at least one reserve wagon");
            if (t.wagonCoupe < 0 || t.wagonSV < 0) p.Add($"allPrefs[{i}] has a negative wagon count");
            if (t.wagonReserve + t.wagonCoupe + t.wagonSV > 10) p.Add($"allPrefs[{i}] has more than 10 wagons");
            foreach (var (name, level) in new[] { ("currentEngine", t.currentEngine), ("currentStop", t.currentStop), ("currentBrake", t.currentBrake) })
                if (level < 0 || level >= LevelCount) p.Add($"allPrefs[{i}].{name} {level} is not a level 0 … {LevelCount - 1}");
        }
        return p;
    }
}
