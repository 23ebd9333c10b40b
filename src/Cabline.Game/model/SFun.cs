using System.Globalization;
using System.Numerics;
using Cabline.Platform;

namespace Cabline.Game.Model;

/// <summary>
/// Helpers every controller uses to reach into the scene: lookup by name, colour text, sprite to
/// texture, interface sizes, the reachability probe and saving a PNG.
/// The only class-wide value is <see cref="ProbeUrl"/>; <see cref="Reset"/> clears it.
/// </summary>
public static class SFun
{
    /// <summary>
    /// The address <see cref="checkInternetConnection"/> fetches when it is given none; the
    /// launcher sets it from the settings key "probeUrl". Empty: no probe address is configured.
    /// </summary>
    public static string ProbeUrl { get; set; } = "";

    public static void Reset() => ProbeUrl = "";

    // ---- scene lookup ----

    /// <summary>
    /// The first object named exactly <paramref name="withName"/> (ordinal, case-sensitive) in
    /// <paramref name="fromObject"/>'s subtree, the root itself included, inactive objects too, in
    /// depth-first pre-order: an object under an earlier sibling wins over a shallower one under a
    /// later sibling. Null when there is none.
    /// </summary>
    public static SceneObject? getChildSceneObject(SceneObject fromObject, string withName)
    {
        ArgumentNullException.ThrowIfNull(fromObject);
        // Walks the subtree in pre-order and stops at the first match instead of collecting the
        // whole subtree first: the same object is found, without a list per call.
        if (string.Equals(fromObject.Name, withName, StringComparison.Ordinal)) return fromObject;
        foreach (var child in fromObject.Children)
        {
            var found = getChildSceneObject(child, withName);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// The ancestor <paramref name="count"/> + 1 levels up: 0 the parent, 1 the grandparent; a
    /// negative count also gives the parent. Null when the chain of ancestors is shorter.
    /// </summary>
    public static SceneObject? getParentSceneObject(SceneObject fromObject, int count)
    {
        ArgumentNullException.ThrowIfNull(fromObject);
        var o = fromObject.Parent;
        for (int i = 0; i < count && o != null; i++) o = o.Parent;
        return o;
    }

    /// <summary>
    /// <paramref name="go"/>'s sibling index moved by <paramref name="delta"/>: positive moves it
    /// later, which draws an interface element above its siblings. The index is clamped to the list.
    /// </summary>
    public static void moveInHierarchy(int delta, SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        long target = (long)go.GetSiblingIndex() + delta;
        go.SetSiblingIndex((int)Math.Clamp(target, 0, int.MaxValue));
    }

    // ---- textures ----

    /// <summary>
    /// A texture holding exactly the sprite's pixels. When the sprite is as wide as its texture
    /// (only the widths are compared) that is the sprite's own, shared texture; otherwise a new
    /// texture the caller owns, copied from the sprite's rectangle of the atlas.
    /// </summary>
    public static Texture textureFromSprite(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (sprite.Rect.Width == (float)sprite.Texture.Width) return sprite.Texture;

        var copy = new Texture((int)sprite.Rect.Width, (int)sprite.Rect.Height, sprite.Name);
        var r = sprite.TextureRect;
        int x = (int)r.X, y = (int)r.Y, w = (int)r.Width, h = (int)r.Height;
        copy.SetPixels(0, 0, w, h, sprite.Texture.GetPixels(x, y, w, h));
        copy.Apply();
        return copy;
    }

    /// <summary>
    /// Writes <paramref name="texture"/> as PNG to the data folder, as "<paramref name="fileName"/>.png",
    /// replacing a file of that name. The path is logged before writing, so a failed write is
    /// still traceable; write failures reach the caller.
    /// </summary>
    /// <exception cref="ArgumentException">
    /// <paramref name="fileName"/> is empty or would leave the data folder (a path separator or "..").
    /// </exception>
    public static void SaveTextureToFile(Texture texture, string fileName)
    {
        ArgumentNullException.ThrowIfNull(texture);
        CheckFileName(fileName);
        var png = SkiaImages.EncodePng(texture);
        // The desktop game stands in for the phone, so it always takes the phone's branch: the
        // file goes into the app's own data folder rather than the working folder.
        var folder = AppPaths.DataFolder;
        Log.Info("Android save file. path = " + folder + "/" + fileName + ".png");
        SafeFile.WriteAllBytes(folder + "/" + fileName + ".png", png);
    }

    private static void CheckFileName(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        // Callers pass generated names ("img_" + time); anything path-like is a fault, not a request.
        if (fileName.Length == 0 || fileName.Contains("..", StringComparison.Ordinal) ||
            fileName.IndexOfAny(['/', '\\']) >= 0 || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"\"{fileName}\" is not a plain file name", nameof(fileName));
    }

    // ---- colours ----

    /// <summary>Six upper-case hex digits RRGGBB, no prefix; alpha is not written.</summary>
    public static string ColorToHex(Color32 color) =>
        color.R.ToString("X2", CultureInfo.InvariantCulture) +
        color.G.ToString("X2", CultureInfo.InvariantCulture) +
        color.B.ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// The colour of eight hex digits RRGGBBAA (either case; white space around the digits of a
    /// pair is accepted; characters after the eighth are ignored; no "#" and no default alpha).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Fewer than eight characters.</exception>
    /// <exception cref="FormatException">A pair is not hexadecimal.</exception>
    public static Color HexToColor(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        // Pair by pair, so a bad early pair reports a format error even in a short text.
        byte r = HexByte(hex, 0);
        byte g = HexByte(hex, 2);
        byte b = HexByte(hex, 4);
        byte a = HexByte(hex, 6);
        return new Color32(r, g, b, a).ToColor();
    }

    private static byte HexByte(string hex, int start)
    {
        if (start + 2 > hex.Length)
            throw new ArgumentOutOfRangeException(nameof(hex), $"colour \"{hex}\" has fewer than eight characters");
        return byte.Parse(hex.AsSpan(start, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
    }

    // ---- interface sizes ----

    /// <summary>
    /// Width and height in screen pixels from the anchors alone (offsets ignored), as for an
    /// element laid out inside a full-screen parent. The screen is the 1920 × 1080 reference
    /// screen the interface is laid out on, whatever the window's size.
    /// An object without an interface rectangle is logged and measures zero.
    /// </summary>
    public static Vector2 getSizeSceneObject(SceneObject go)
    {
        var rect = RectOf(go);
        if (rect == null) return Vector2.Zero;
        return new Vector2(
            (rect.AnchorMax.X - rect.AnchorMin.X) * UiRect.ReferenceWidth,
            (rect.AnchorMax.Y - rect.AnchorMin.Y) * UiRect.ReferenceHeight);
    }

    /// <summary>
    /// The child's anchor span × the reference screen size × the parent's anchor span, per axis,
    /// multiplied in that order.
    /// </summary>
    public static Vector2 getSizeSceneObjectChild(SceneObject goParent, SceneObject goChild)
    {
        var parent = RectOf(goParent);
        var child = RectOf(goChild);
        if (parent == null || child == null) return Vector2.Zero;
        return new Vector2(
            (child.AnchorMax.X - child.AnchorMin.X) * UiRect.ReferenceWidth * (parent.AnchorMax.X - parent.AnchorMin.X),
            (child.AnchorMax.Y - child.AnchorMin.Y) * UiRect.ReferenceHeight * (parent.AnchorMax.Y - parent.AnchorMin.Y));
    }

    private static UiRect? RectOf(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var rect = go.GetComponent<UiRect>();
        if (rect == null) Log.Info($"SFun: \"{go.Name}\" has no interface rectangle; its size counts as zero");
        return rect;
    }

    // ---- reachability ----

    /// <summary>
    /// A timed-task body: fetches the probe address (<paramref name="url"/>, else
    /// <see cref="ProbeUrl"/>), waits as long as the request takes, then calls
    /// <paramref name="action"/> once on the main thread: true when the request succeeded, false
    /// on any error (no network, unknown host, error status, no address configured).
    /// </summary>
    public static IEnumerator<Wait?> checkInternetConnection(Action<bool> action, string? url = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Probe(action, string.IsNullOrEmpty(url) ? ProbeUrl : url);
    }

    private static IEnumerator<Wait?> Probe(Action<bool> action, string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Info("checkInternetConnection: no probe address is set; reporting no connection");
            // Answer in a later frame, as a failed request would, so callers see one behaviour.
            yield return Wait.Frame;
            action(false);
            yield break;
        }
        using var request = WebRequest.Get(url);
        yield return Wait.Until(() => request.IsDone);
        if (request.Error != null) Log.Info($"checkInternetConnection: {url}: {request.Error}");
        action(request.Error == null);
    }

    /// <summary>"ru" when the device language is Russian, otherwise "en".</summary>
    public static string systemLangShort() => I18n.DeviceLanguage.systemLangShort();
}
