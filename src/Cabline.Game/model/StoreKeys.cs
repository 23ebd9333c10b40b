using System.Globalization;

namespace Cabline.Game.Model;

/// <summary>
/// Every key the game keeps in the settings store. Keys are case-sensitive and a numbered key is
/// its prefix directly followed by the decimal number ("mission12", "tutor11").
/// </summary>
public static class StoreKeys
{
    // Integer keys.

    /// <summary>The wallet.</summary>
    public const string AllMoney = "allmoney";

    /// <summary>1 once the starting money was granted.</summary>
    public const string FirstMoney = "firstmoney";

    /// <summary>1 once the tutorial flags were reset on the very first start.</summary>
    public const string FirstStarts = "firststarts";

    /// <summary>1 while a launch has been counted and the app has not quit.</summary>
    public const string Run = "run";

    /// <summary>Number of counted launches.</summary>
    public const string Session = "session";

    /// <summary>The quit event of a drive is sent only while this is 0.</summary>
    public const string Start = "start";

    /// <summary>Total whole kilometres over all runs.</summary>
    public const string CountKm = "countkm";

    /// <summary>Total passengers carried over all runs.</summary>
    public const string CountPassTravel = "countpasstravel";

    /// <summary>1 when train 2 is open.</summary>
    public const string Choose2 = "choose2";

    /// <summary>1 when train 3 has been bought.</summary>
    public const string Choose3 = "choose3";

    /// <summary>The language chosen by hand (absent: the device language decides).</summary>
    public const string LocalizatorForceLanguage = "localizatorForceLanguage";

    // Numbered keys.

    public const string TrainPrefsPrefix = "trainprefs";
    public const string MissionPrefix = "mission";
    public const string TutorPrefix = "tutor";

    public const int TrainCount = 3;
    public const int MissionCount = 20;
    public const int TutorStepCount = 11;

    /// <summary>Text key of train <paramref name="train"/>'s configuration JSON (1 … 3).</summary>
    public static string TrainPrefs(int train) => TrainPrefsPrefix + Digits(train);

    /// <summary>Text key of mission <paramref name="mission"/>'s record JSON (1 … 20).</summary>
    public static string Mission(int mission) => MissionPrefix + Digits(mission);

    /// <summary>Integer key: 1 when tutorial step <paramref name="step"/> is done (1 … 11).</summary>
    public static string Tutor(int step) =>
        (uint)step < (uint)TutorKeys.Length ? TutorKeys[step] : TutorPrefix + Digits(step);

    // Read every frame by the tutorial, so made once.
    private static readonly string[] TutorKeys =
        Enumerable.Range(0, TutorStepCount + 1).Select(step => TutorPrefix + Digits(step)).ToArray();

    /// <summary>
    /// The integer keys of the earlier mission numbering, read by the migration and never written
    /// or deleted. Several ("mission1" … "mission4", "mission6" … "mission11", "mission13") have the
    /// same names as the new mission records.
    /// </summary>
    public static readonly IReadOnlyList<string> OldMissionKeys = Array.AsReadOnly(new[]
    {
        "mission1station", "mission1",
        "mission2pass", "mission2",
        "mission3km", "mission3countkm", "mission3",
        "mission4",
        "mission6beep", "mission6",
        "mission7stop", "mission7",
        "mission8st", "mission8",
        "mission9pass", "mission9",
        "mission10",
        "mission11km", "mission11countkm", "mission11",
        "mission13station", "mission13",
    });

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
}
