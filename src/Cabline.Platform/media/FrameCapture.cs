namespace Cabline.Platform;

/// <summary>
/// Reading a rectangle of the frame that has just been drawn (for pictures the game makes of its own
/// screen). The backend that draws sets <see cref="Provider"/> while its window is up; a run without
/// a renderer has none and gets a blank picture of the asked size instead, said in the log.
/// Class-wide state: <see cref="Provider"/>; <see cref="Reset"/> clears it.
/// </summary>
public static class FrameCapture
{
    /// <summary>
    /// Reads <c>rect</c> (reference-screen pixels, origin at the top left) of the current frame as an
    /// opaque texture of trunc(width) × trunc(height) pixels; null when it could not.
    /// </summary>
    public static Func<RectF, Texture?>? Provider { get; set; }

    /// <summary>True while a renderer can show and capture frames (a window is up).</summary>
    public static bool HasRenderer => Provider != null;

    /// <summary>
    /// The pixels of <paramref name="rect"/> of the current frame, as a texture of
    /// trunc(width) × trunc(height) pixels. Without a renderer, or when the renderer fails, a blank
    /// (opaque black) picture of that size.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The rectangle is less than one pixel wide or high.</exception>
    public static Texture Read(RectF rect)
    {
        int width = (int)rect.Width, height = (int)rect.Height;
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(rect), $"a capture of {rect.Width} x {rect.Height} pixels holds no pixel");
        var provider = Provider;
        if (provider == null)
        {
            Log.Info($"FrameCapture: no renderer in this run; a blank {width}x{height} picture stands in for the screen");
            return Blank(width, height);
        }
        Texture? shot;
        try
        {
            shot = provider(rect);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            Log.Info($"FrameCapture: the renderer could not read {width}x{height} at {rect.X},{rect.Y} ({e.Message}); a blank picture stands in");
            return Blank(width, height);
        }
        if (shot == null || shot.Width != width || shot.Height != height)
        {
            Log.Info($"FrameCapture: the renderer gave {(shot == null ? "nothing" : $"{shot.Width}x{shot.Height}")} for {width}x{height}; a blank picture stands in");
            return Blank(width, height);
        }
        return shot;
    }

    /// <summary>
    /// The part of <paramref name="frame"/> under <paramref name="rect"/> (its corner rounded to whole
    /// pixels, its size truncated), opaque; pixels outside the frame stay black.
    /// </summary>
    public static Texture Crop(Texture frame, RectF rect)
    {
        ArgumentNullException.ThrowIfNull(frame);
        int width = Math.Max(1, (int)rect.Width), height = Math.Max(1, (int)rect.Height);
        int left = (int)MathF.Round(rect.X), top = (int)MathF.Round(rect.Y);
        var shot = Blank(width, height);
        var dst = shot.PixelsForWrite;
        var src = frame.Pixels;
        for (int y = 0; y < height; y++)
        {
            int fy = top + y;
            if (fy < 0 || fy >= frame.Height) continue;
            for (int x = 0; x < width; x++)
            {
                int fx = left + x;
                if (fx < 0 || fx >= frame.Width) continue;
                var p = src[fy * frame.Width + fx];
                dst[y * width + x] = new Color32(p.R, p.G, p.B, 255);
            }
        }
        shot.Apply();
        return shot;
    }

    private static Texture Blank(int width, int height)
    {
        var t = new Texture(width, height, "capture");
        t.PixelsForWrite.Fill(new Color32(0, 0, 0, 255));
        t.Apply();
        return t;
    }

    public static void Reset() => Provider = null;
}
