using Cabline.Platform;

namespace Cabline.Game.I18n;

/// <summary>
/// A component that shows something in the chosen text language: <see cref="Refill"/> runs whenever
/// the language changes, from the moment the component wakes (or is given its content) until it is
/// destroyed.
/// </summary>
public abstract class LanguageFollower : Component
{
    private bool listening;

    /// <summary>Shows the content for the language in force.</summary>
    public abstract void Refill();

    protected override void Awake() => Listen();

    protected override void OnDestroy()
    {
        if (listening) TextLanguage.Changed -= Refill;
        listening = false;
    }

    // A copy holds the original's content but has not subscribed yet.
    protected override void OnCopied(Component original) => listening = false;

    protected void Listen()
    {
        if (listening) return;
        TextLanguage.Changed += Refill;
        listening = true;
    }
}
