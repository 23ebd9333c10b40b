namespace Cabline.Platform;

/// <summary>A button: a tap (down and up on it) calls <see cref="OnTap"/>.</summary>
public sealed class UiButton : Component, IPointerHandler
{
    public event Action? OnTap;

    /// <summary>The press and release events, for held buttons such as the emergency stop.</summary>
    public event Action? OnDown;
    public event Action? OnUp;

    public bool Interactable = true;

    void IPointerHandler.OnPointerDown(PointerEvent e) => OnDown?.Invoke();

    void IPointerHandler.OnPointerUp(PointerEvent e) => OnUp?.Invoke();

    void IPointerHandler.OnPointerClick(PointerEvent e) => OnTap?.Invoke();

    /// <summary>Taps the button from code, as a click on it would.</summary>
    public void Tap() => OnTap?.Invoke();

    protected override void OnCopied(Component original)
    {
        // A copy starts with no handlers: they belong to whoever bound the original.
        OnTap = null;
        OnDown = null;
        OnUp = null;
    }
}
