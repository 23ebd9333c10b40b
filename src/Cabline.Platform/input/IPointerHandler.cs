namespace Cabline.Platform;

/// <summary>
/// A component that reacts to the pointer. The topmost interface element under the pointer is its
/// target; the nearest handler on it or above it in the hierarchy takes the event.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e) { }
    void OnPointerDrag(PointerEvent e) { }
    void OnPointerUp(PointerEvent e) { }

    /// <summary>Down and up on the same handler.</summary>
    void OnPointerClick(PointerEvent e) { }
}
