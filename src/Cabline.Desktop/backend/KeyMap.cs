using Cabline.Platform;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Cabline.Desktop.Backend;

/// <summary>The window's keys that the game reads, as the engine's keys: the same names, Escape as the back key.</summary>
public static class KeyMap
{
    public static readonly IReadOnlyList<(XnaKeys xna, Key key)> Keys = Enum.GetValues<Key>()
        .Select(k => (xna: k == Key.Back ? XnaKeys.Escape : Enum.Parse<XnaKeys>(k.ToString()), key: k))
        .ToArray();
}
