using Cabline.Platform;

namespace Cabline.Game.I18n;

/// <summary>
/// Fills the text label on its object with the translation of <see cref="Id"/> in the current
/// language, in the letter case of <see cref="letters"/>; again whenever it is enabled and whenever
/// the player chooses a language. A key without a text shows "Undefined!".
/// </summary>
public sealed class LocalizeText : Component
{
    public const string Undefined = "Undefined!";

    public enum CaseType
    {
        Normal = 0,
        Uppercase = 1,
        Capitalize = 2,
        Lowercase = 3,
    }

    /// <summary>The key in the translation file.</summary>
    public string Id = "";

    public CaseType letters = CaseType.Normal;

    /// <summary>The label, found on the object the first time it is needed.</summary>
    public UiText? mText;

    private bool gone;

    protected override void Awake() => Localizator.OnLanguageChanged += () =>
    {
        // The handler stays with the notification; a label that is gone ignores it.
        if (!gone && !Owner.IsDestroyed) Refresh();
    };

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy() => gone = true;

    protected override void OnCopied(Component original)
    {
        mText = null;
        gone = false;
    }

    public void Refresh()
    {
        mText ??= GetComponent<UiText>();
        if (mText == null) return;
        string t = Localizator.s(Id ?? "");
        if (string.IsNullOrEmpty(t)) t = Undefined;
        mText.Text = letters switch
        {
            CaseType.Uppercase => t.ToUpperInvariant(),
            CaseType.Lowercase => t.ToLowerInvariant(),
            CaseType.Capitalize => FirstLetterToUpper(t)!,
            _ => t,
        };
    }

    /// <summary>The first character in upper case, the rest unchanged; a text shorter than two characters wholly in upper case.</summary>
    public static string? FirstLetterToUpper(string? str)
    {
        if (str == null) return null;
        if (str.Length < 2) return str.ToUpperInvariant();
        return char.ToUpperInvariant(str[0]) + str[1..];
    }
}
