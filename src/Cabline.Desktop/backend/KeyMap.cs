using Cabline.Platform;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Cabline.Desktop.Backend;

/// <summary>The window's keys that the game reads, as the engine's keys.</summary>
public static class KeyMap
{
    public static readonly IReadOnlyList<(XnaKeys xna, Key key)> Keys = new[]
    {
        (XnaKeys.Escape, Key.Back),
        (XnaKeys.Up, Key.Up),
        (XnaKeys.Down, Key.Down),
        (XnaKeys.W, Key.W),
        (XnaKeys.S, Key.S),
        (XnaKeys.Space, Key.Space),
        (XnaKeys.H, Key.H),
        (XnaKeys.D, Key.D),
        (XnaKeys.R, Key.R),
        (XnaKeys.M, Key.M),
        (XnaKeys.F1, Key.F1),
        (XnaKeys.F11, Key.F11),
        (XnaKeys.F12, Key.F12),
        (XnaKeys.Enter, Key.Enter),
        (XnaKeys.LeftAlt, Key.LeftAlt),
        (XnaKeys.RightAlt, Key.RightAlt),
    };
}
