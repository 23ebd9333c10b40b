using Cabline.Desktop.Text;
using Cabline.Platform;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Cabline.Desktop.Backend;

/// <summary>One whole frame: the world from the main camera over the full window, the letterboxed interface, the window's overlays.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly GraphicsDevice device;

    public FrameRenderer(GraphicsDevice device, FontSet fonts)
    {
        this.device = device;
        Textures = new TextureCache(device);
        Batch = new QuadBatch(device);
        Text = new TextRenderer(device, fonts);
        World = new WorldRenderer(Textures, Batch);
        Ui = new UiRenderer(Textures, Text, Batch);
        Overlays = new Overlays { Problem = fonts.HasCjk ? null : fonts.Problem ?? FontLocator.CjkMissingMessage };
    }

    public TextureCache Textures { get; }
    public QuadBatch Batch { get; }
    public TextRenderer Text { get; }
    public WorldRenderer World { get; }
    public UiRenderer Ui { get; }
    public Overlays Overlays { get; }

    /// <summary>Draws the frame into the bound target of the given size.</summary>
    public void Render(int width, int height, bool withOverlays = true)
    {
        Batch.DrawCalls = 0;
        var camera = Camera.Main;
        var background = camera?.Background ?? Cabline.Platform.Color.Black;
        device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, new XnaColor(background.R, background.G, background.B, 1f), 1f, 0);
        if (camera != null) World.Draw(camera, width, height);
        Ui.Draw(LetterboxTransform.For(width, height), width, height);
        if (withOverlays) Overlays.Draw(Batch, Ui, Text, width, height, FrameClock.FrameCount);
    }

    public void EndFrame() => Textures.EndFrame();

    public void Dispose()
    {
        Text.Dispose();
        Batch.Dispose();
        Textures.Dispose();
    }
}
