using Cabline.Platform;
using Microsoft.Xna.Framework.Graphics;
using Texture = Cabline.Platform.Texture;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Saves the current frame as a PNG at the window's size: the frame is drawn again into an
/// off-screen target, read back and encoded.
/// </summary>
internal sealed class ScreenshotWriter
{
    private readonly GraphicsDevice device;
    private readonly Action<int, int> renderFrame;

    /// <param name="renderFrame">Draws the whole frame into the bound target of the given size.</param>
    public ScreenshotWriter(GraphicsDevice device, Action<int, int> renderFrame)
    {
        this.device = device;
        this.renderFrame = renderFrame;
    }

    /// <summary>Writes the PNG; false (with a log line) when it could not be written.</summary>
    public bool Write(string path, int width, int height)
    {
        try
        {
            var png = SkiaImages.EncodePng(Capture(width, height));
            // A shot of a recorded session names the recording and the frame, where a replay shows the same picture.
            string? recording = RecordingNote;
            if (recording != null) png = PngTextChunk.Add(png, RecordingKeyword, recording);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            SafeFile.WriteAllBytes(path, png);
            Log.Info($"Screenshot saved: {path}" + (recording == null ? "" : $" (recording {recording})"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Info($"Screenshot {path} could not be saved ({e.Message})");
            return false;
        }
    }

    /// <summary>The name of the PNG text entry that notes the recording a screenshot was taken in.</summary>
    public const string RecordingKeyword = "Cabline recording";

    /// <summary>"FILE, frame N" while the session is recorded, else null.</summary>
    public static string? RecordingNote =>
        Cabline.Platform.Automation.SessionRecorder.FilePath is { } file ? $"{file}, frame {FrameClock.FrameCount}" : null;

    /// <summary>The frame as an opaque texture, rows from the top.</summary>
    public Texture Capture(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        using var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
        var previous = device.GetRenderTargets();
        device.SetRenderTarget(target);
        try
        {
            renderFrame(width, height);
        }
        finally
        {
            device.SetRenderTargets(previous);
        }
        var pixels = new Microsoft.Xna.Framework.Color[width * height];
        target.GetData(pixels);
        var shot = new Texture(width, height, "screenshot");
        var dst = shot.PixelsForWrite;
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            dst[i] = new Color32(p.R, p.G, p.B, 255);   // the frame is opaque; blending leaves partial alpha behind
        }
        shot.Apply();
        return shot;
    }
}
