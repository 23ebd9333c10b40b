using Cabline.Platform;

namespace Cabline.Game.I18n;

/// <summary>
/// Holds the language slot <see cref="langNum"/> and the string tables read at it
/// (see LanguageController.Tables.cs), and builds the single-language mission and tutorial lists.
/// Class-wide state: <see cref="langNum"/> only; <see cref="Reset"/> restores it.
/// </summary>
public sealed partial class LanguageController : Component
{
    /// <summary>Slot index into every table: 0 Chinese, 1 English.</summary>
    public static int langNum;

    static LanguageController() => Reset();

    /// <summary>
    /// Back to the state of a fresh launch: slot 1 until a controller is created. Every launch calls it.
    /// </summary>
    public static void Reset()
    {
        langNum = 1;
        awake = false;
    }

    private static bool awake;

    // The game shows the chosen text language (Chinese unless the player picked English) whatever
    // the device language is; this runs before any screen fills its labels.
    protected override void Awake()
    {
        awake = true;
        langNum = TextLanguage.Slot;
        TextLanguage.Changed += RefillTexts;
    }

    protected override void OnDestroy()
    {
        awake = false;
        TextLanguage.Changed -= RefillTexts;
    }

    // The controllers beside this one wrote some texts once; a new language writes them again.
    private void RefillTexts()
    {
        if (Owner == null || Owner.IsDestroyed) return;
        TextRefill.Refill(Owner);
    }

    /// <summary>A language picked while the controller runs takes effect at once.</summary>
    internal static void SlotChosen(int slot)
    {
        if (awake) langNum = slot;
    }
}
