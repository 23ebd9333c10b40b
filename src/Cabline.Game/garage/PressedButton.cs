using System.Globalization;
using System.Text.RegularExpressions;
using Cabline.Platform;

namespace Cabline.Game.Garage;

/// <summary>
/// The button the player has just tapped, for handlers shared by many buttons that each carry their
/// item's number in their name ("engine3", "wagon3_buy", "wagon10").
/// </summary>
public static class PressedButton
{
    /// <summary>The name of the object that received the current tap; empty outside a tap.</summary>
    public static string Name => Pointer.CurrentTapTarget?.Name ?? "";

    /// <summary>
    /// The number in <paramref name="name"/>: every non-digit removed, the rest read as a decimal.
    /// Null when no digit is left or the digits do not fit an integer.
    /// </summary>
    public static int? NumberIn(string name)
    {
        string digits = Regex.Replace(name, "[^0-9]", "");
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }
}
