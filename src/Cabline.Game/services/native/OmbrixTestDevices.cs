using System.Text.RegularExpressions;
using Cabline.Platform;

namespace Cabline.Game.Services.Native;

/// <summary>
/// The advertising ids the SDK treats as test devices, from the setting "sdkTestDevices"
/// (comma-separated, each 32 hexadecimal characters). Entries of another shape are logged and left out.
/// Class-wide state: the list, read on first use; <see cref="Reset"/> reads it again next time.
/// </summary>
public static partial class OmbrixTestDevices
{
    public const string SettingKey = "sdkTestDevices";

    private static IReadOnlyList<string>? ids;

    public static IReadOnlyList<string> Ids => ids ??= Parse(AppSettings.Current.GetString(SettingKey));

    public static IReadOnlyList<string> Parse(string setting)
    {
        var list = new List<string>();
        foreach (var raw in (setting ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (DeviceId().IsMatch(raw)) list.Add(raw);
            else Log.Info($"Setting {SettingKey}: \"{raw}\" is not a device id of 32 hexadecimal characters; left out");
        }
        return list.AsReadOnly();
    }

    public static void Reset() => ids = null;

    [GeneratedRegex("^[0-9A-Fa-f]{32}$")]
    private static partial Regex DeviceId();
}
