using Cabline.Desktop.Text;
using Cabline.Platform;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Cabline.Desktop.Backend;

/// <summary>
/// One whole frame: plain margins, the world from the main camera inside the letterboxed reference
/// screen (so at any window shape it is seen only where the interface leaves it open), the
/// interface, the window's overlays.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly FrameSubmit submit = new();

    public FrameRenderer(GraphicsDevice device, FontSet fonts)
    {
        this.device = device;
        Textures = new TextureCache(device);
        Batch = new QuadBatch(device);
        Text = new TextRenderer(device, fonts);
        World = new WorldRenderer(Textures, Batch);
        Ui = new UiRenderer(Textures, Text, Batch);
        Coverage = new CoverageWarmup(Ui.Coverage);
        Glyphs = new GlyphWarmup(Text);
        Overlays = new Overlays { Problem = fonts.HasCjk ? null : fonts.Problem ?? FontLocator.CjkMissingMessage };
    }

    public TextureCache Textures { get; }
    public QuadBatch Batch { get; }
    public TextRenderer Text { get; }
    public WorldRenderer World { get; }
    public UiRenderer Ui { get; }
    public Overlays Overlays { get; }
    public CoverageWarmup Coverage { get; }
    public GlyphWarmup Glyphs { get; }

    /// <summary>Managed bytes the last <see cref="Render"/> allocated on the game's thread (benchmarks, tests).</summary>
    public long LastRenderAllocatedBytes { get; private set; }

    /// <summary>Draws the frame into the bound target of the given size.</summary>
    public void Render(int width, int height, bool withOverlays = true)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        Draw(width, height, withOverlays);
        // The rasteriser starts on the frame now, beside the rest of the game's frame, not at the present.
        submit.Flush();
        LastRenderAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    }

    private void Draw(int width, int height, bool withOverlays)
    {
        Coverage.BeforeFrame();
        Batch.BeginFrame();
        var camera = Camera.Main;
        var letterbox = LetterboxTransform.For(width, height);
        var order = UiTree.DrawOrder();
        // Glyphs first, while no draw of this frame is queued: adding one to the font's texture later would wait for those draws.
        Glyphs.BeforeFrame(letterbox);
        Ui.PrepareTexts(order, letterbox);
        device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, new XnaColor(LetterboxTransform.MarginColor.R, LetterboxTransform.MarginColor.G, LetterboxTransform.MarginColor.B, 1f), 1f, 0);
        if (camera != null) DrawWorld(camera, order, letterbox, width, height);
        Ui.Draw(order, letterbox, width, height);
        if (withOverlays) Overlays.Draw(Batch, Ui, Text, width, height, FrameClock.FrameCount);
    }

    /// <summary>
    /// The world in its own viewport, at the reference screen's shape, on the camera's background,
    /// cut to the part that the interface leaves open (nothing at all under an opaque screen).
    /// </summary>
    private void DrawWorld(Camera camera, IReadOnlyList<UiRect> order, LetterboxTransform letterbox, int width, int height)
    {
        var area = letterbox.PixelBounds(width, height);
        var open = Ui.WorldClip(order, letterbox, new Microsoft.Xna.Framework.Rectangle(area.X, area.Y, area.Width, area.Height), width, height);
        if (open.Width <= 0 || open.Height <= 0) return;
        var full = device.Viewport;
        var fullScissor = device.ScissorRectangle;
        device.Viewport = new Viewport(area.X, area.Y, area.Width, area.Height);
        device.ScissorRectangle = open;
        try
        {
            Batch.Begin(UiRenderer.PixelProjection(area.Width, area.Height), BlendState.Opaque, DepthStencilState.None, SamplerState.LinearClamp, World.Clipped);
            // The camera's background only below the sky (a row of overlap, so no seam can open at the horizon).
            float top = Math.Max(open.Y - area.Y, MathF.Floor(WorldRenderer.SkyBottom(camera, area.Width, area.Height)) - 1);
            float bottom = open.Bottom - area.Y;
            if (top < bottom) Ui.AddRectangle(new RectF(open.X - area.X, top, open.Width, bottom - top), camera.Background with { A = 1f });
            Batch.End();
            World.Draw(camera, area.Width, area.Height);
        }
        finally
        {
            device.Viewport = full;
            device.ScissorRectangle = fullScissor;
        }
    }

    public void EndFrame() => Textures.EndFrame();

    public void Dispose()
    {
        Coverage.Dispose();
        Text.Dispose();
        Batch.Dispose();
        Textures.Dispose();
    }
}
