namespace Cabline.Platform;

/// <summary>A component that the mouse wheel scrolls: the nearest one on or above the element under the pointer.</summary>
public interface IScrollHandler
{
    /// <summary><paramref name="notches"/> wheel notches: positive away from the player (towards the top), negative towards.</summary>
    void OnScroll(float notches);
}
