using Cabline.Platform;

namespace Cabline.Game.I18n;

/// <summary>
/// Keeps the label on its object in the chosen text language: it shows slot
/// <see cref="TextLanguage.Slot"/> of <see cref="texts"/> now and again whenever the language changes.
/// A label the game has written something else into since is left alone.
/// </summary>
public sealed class TableText : LanguageFollower
{
    /// <summary>The label's text per slot: Chinese, English.</summary>
    public string[] texts = Array.Empty<string>();


    /// <summary>Takes the two slots and shows the chosen one.</summary>
    public void Use(string[] slots)
    {
        ArgumentNullException.ThrowIfNull(slots);
        texts = slots;
        Refill();
        Listen();
    }


    /// <summary>Shows the chosen slot, unless the label holds a text of neither slot.</summary>
    public override void Refill()
    {
        if (Owner == null || Owner.IsDestroyed || texts.Length == 0) return;
        var label = GetComponent<UiText>();
        if (label == null || Array.IndexOf(texts, label.Text) < 0) return;
        label.Text = texts[Math.Clamp(TextLanguage.Slot, 0, texts.Length - 1)];
    }
}
