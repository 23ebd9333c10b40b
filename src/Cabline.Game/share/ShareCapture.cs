using System.Numerics;
using Cabline.Platform;

namespace Cabline.Game.Share;

/// <summary>The picture of the share card: the screen under its rectangle, read at the end of a frame.</summary>
public static class ShareCapture
{
    /// <summary>
    /// The screen rectangle to read for an element <paramref name="width"/> × <paramref name="height"/>
    /// centred on <paramref name="centre"/>: its corner at the centre less half the size, its size
    /// truncated to whole pixels (400.7 wide reads 400 pixels from the centre − 200.35).
    /// </summary>
    public static RectF ReadRect(Vector2 centre, float width, float height) =>
        new(centre.X - width * 0.5f, centre.Y - height * 0.5f, (int)width, (int)height);

    /// <summary>The pixels under <paramref name="element"/> in the frame just drawn; null (logged) when it covers no pixel.</summary>
    public static Texture? Read(UiRect element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var size = element.ScreenRect;
        var rect = ReadRect(element.ScreenCenter, size.Width, size.Height);
        if (rect.Width < 1 || rect.Height < 1)
        {
            Log.Info($"Share: \"{element.Owner.Name}\" is {size.Width} x {size.Height}; there is nothing to capture");
            return null;
        }
        return FrameCapture.Read(rect);
    }
}
