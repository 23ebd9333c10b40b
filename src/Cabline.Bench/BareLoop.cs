/*
 * Draws a captured picture of the live scene in a plain MonoGame loop and records what each frame
 * costs, as a yardstick for the engine's own renderer. BareContent.FromLiveScene walks the scene
 * once and copies quads, interface pictures and labels into flat lists that refer to textures by
 * index. BareLoop takes that content, turns it into GPU textures, vertex arrays and placed texts
 * in LoadContent, and then redraws the same data in each Draw. The scene must therefore be in its
 * final state before the capture, since later changes to its objects do not add or remove anything
 * here. Timings gather in two parallel lists, to be read once the loop has run.
 */
using System.Diagnostics;
using System.Numerics;
using Cabline.Desktop.Backend;
using Cabline.Desktop.Text;
using Cabline.Platform;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Texture = Cabline.Platform.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Cabline.Bench;

/// <summary>
/// What the showcase draws, taken out of the scene once: world quads with their textures, the
/// interface as sprite-batch rectangles and the labels' texts, for the bare loop to draw without
/// the engine.
/// </summary>
internal sealed class BareContent
{
    /// <summary>
    /// A texture's position in this list is the index the other lists store, so entries may only be
    /// appended; reordering or removing one would repoint existing quads.
    /// </summary>
    public readonly List<Texture> Textures = new();
    /// <summary>
    /// Corners must run around the quad starting at the uv rectangle's (X, Y) corner, because Build
    /// pairs them with uv corners by position.
    /// </summary>
    public readonly List<(int texture, Vector3[] corners, RectF uv, Color color)> World = new();
    public readonly List<(int texture, Vector3[] corners, float repeatsU, float repeatsV)> Ground = new();
    /// <summary>
    /// A texture index of -1 marks a picture without a sprite, which is drawn from the white pixel.
    /// Source is in texture pixels, position in window pixels.
    /// </summary>
    public readonly List<(int texture, RectF source, Vector2 position, float rotation, Vector2 scale, Color color)> Interface = new();
    /// <summary>
    /// Rect and font size are already in window pixels, with the letterbox scale applied.
    /// </summary>
    public readonly List<(string text, RectF rect, float fontSize, Color color)> Labels = new();
    public Texture? Sky;

    /// <summary>The live camera's view when taken from a scene that has one; without it the bare loop flies its own path.</summary>
    public (Vector3 position, Quaternion rotation, float fov, float near, float far)? View;

    /// <summary>
    /// Returns the texture's index, adding it on first sight, so quads sharing a texture share an
    /// index and can later be grouped into one draw call.
    /// </summary>
    private int IdOf(Texture t)
    {
        int i = Textures.IndexOf(t);
        if (i >= 0) return i;
        Textures.Add(t);
        return Textures.Count - 1;
    }

    /// <summary>The live scene as it stands, laid out for a window of the given size; <paramref name="withView"/> keeps its camera's view too.</summary>
    public static BareContent FromLiveScene(int width, int height, bool withView = false)
    {
        var c = new BareContent();
        var camera = Camera.Main;
        c.Sky = camera?.Sky?.Texture;
        if (camera != null && withView) c.View = (camera.Owner.Position, camera.Owner.Rotation, camera.FieldOfView, camera.NearPlane, camera.FarPlane);
        foreach (var root in SceneManager.LiveRoots())
        {
            // Canvas trees are skipped here because the interface is collected separately below,
            // in its own draw order.
            if (root.GetComponent<UiCanvas>() != null) continue;
            foreach (var o in root.SelfAndDescendants())
            {
                // What is hidden (pieces of the line kept for later, say) is not drawn.
                if (!o.ActiveInHierarchy) continue;
                if (o.GetComponent<SpriteRenderer>() is { Sprite: { } sprite, Enabled: true } sr)
                {
                    var corners = new Vector3[4];
                    sr.GetWorldCorners(corners);
                    var r = sprite.TextureRect;
                    float tw = sprite.Texture.Width, th = sprite.Texture.Height;
                    // The sprite's pixel rectangle becomes a fraction of its texture: x = 64 in a
                    // texture 256 wide gives u = 0.25.
                    c.World.Add((c.IdOf(sprite.Texture), corners, new RectF(r.X / tw, r.Y / th, r.Width / tw, r.Height / th), sr.Color));
                }
                if (o.GetComponent<Terrain>() is { Sprite: { } ts } t)
                {
                    var p = o.Position;
                    // One quad covers the whole terrain, and the tile counts become its texture
                    // coordinates: a size of 100 with tiles of 10 gives 10 repeats. Coordinates
                    // above 1 only work with a wrapping sampler.
                    c.Ground.Add((c.IdOf(ts.Texture), new[]
                    {
                        new Vector3(p.X, 0, p.Z + t.Size.Z), new Vector3(p.X + t.Size.X, 0, p.Z + t.Size.Z),
                        new Vector3(p.X + t.Size.X, 0, p.Z), p,
                    }, t.Size.X / t.TileSize, t.Size.Z / t.TileSize));
                }
            }
        }
        var box = LetterboxTransform.For(width, height);
        foreach (var ui in UiTree.DrawOrder())
        {
            var rect = ui.ScreenRect;
            // Vectors are rows here, so the element's own matrix applies first and the letterbox
            // second; swapping them would change the placement.
            var m = ui.ScreenMatrix * box.Matrix;
            if (ui.Owner.GetComponent<UiImage>() is { } img)
            {
                // Without a sprite the source is 1x1, matching the white pixel, so the scale
                // computed below is simply the size in window pixels.
                var src = img.Sprite?.TextureRect ?? new RectF(0, 0, 1, 1);
                var pos = Vector2.Transform(new Vector2(rect.X, rect.Y), m);
                // The lengths of the matrix's first two rows give the scale on each axis, and the
                // first row's direction gives the rotation. With M11 = 0 and M12 = 2, sx is 2 and
                // the angle 90 degrees; a rect 100 wide over a 50-pixel source then gets a
                // horizontal scale of 100 * 2 / 50 = 4.
                float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
                c.Interface.Add((img.Sprite != null ? c.IdOf(img.Sprite.Texture) : -1, src, pos, MathF.Atan2(m.M12, m.M11),
                    new Vector2(rect.Width * sx / src.Width, rect.Height * sy / src.Height), img.Color));
            }
            if (ui.Owner.GetComponent<UiText>() is { } label)
            {
                // Just two opposite corners are transformed, so a label is kept as an upright
                // rectangle with no rotation of its own.
                var a = Vector2.Transform(new Vector2(rect.X, rect.Y), m);
                var b = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m);
                c.Labels.Add((label.Text, new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y), label.FontSize * box.Scale, label.Color));
            }
        }
        return c;
    }
}

/// <summary>
/// The yardstick of the render benchmark: a minimal MonoGame loop with no engine that draws the
/// same textured quads (grouped by texture, unsorted), the same interface with a sprite batch and
/// the same texts with FontStashSharp, as fast as it can.
/// </summary>
internal sealed class BareLoop : Microsoft.Xna.Framework.Game
{
    private readonly BareContent content;
    private readonly int frameLimit;
    private readonly Microsoft.Xna.Framework.GraphicsDeviceManager graphics;
    private readonly List<double> frameMs = new();
    private readonly List<double> frameCpuMs = new();
    private double lastCpu;
    private readonly FontSet fonts;
    private readonly Action<int>? frameDrawn;
    private Texture2D[] textures = Array.Empty<Texture2D>();
    /// <summary>
    /// A single white pixel, stretched and tinted to draw pictures that have no sprite.
    /// </summary>
    private Texture2D? white;
    private Texture2D? sky;
    private BasicEffect? effect;
    private SpriteBatch? sprites;
    private FontSystem? fontSystem;
    /// <summary>
    /// One entry per texture, with all its quads merged into a single vertex and index array, so
    /// each entry costs one draw call.
    /// </summary>
    private (Texture2D texture, VertexPositionColorTexture[] vertices, int[] indices)[] worldGroups = Array.Empty<(Texture2D, VertexPositionColorTexture[], int[])>();
    private (Texture2D texture, VertexPositionColorTexture[] vertices, int[] indices)[] groundGroups = Array.Empty<(Texture2D, VertexPositionColorTexture[], int[])>();
    private (string text, XnaVector2 position, DynamicSpriteFont font, XnaColor color)[] labels = Array.Empty<(string, XnaVector2, DynamicSpriteFont, XnaColor)>();
    private long lastFrame;
    private int frames;
    /// <summary>
    /// Advances every frame and wraps at 600. It scrolls the sky even when the content brings a
    /// fixed camera view, and moves the camera only when it does not.
    /// </summary>
    private float cameraZ;

    /// <summary>
    /// <paramref name="capped"/>: 60 frames a second with vertical sync, as the game's window plays;
    /// otherwise as fast as it can. <paramref name="frameDrawn"/> is called after every frame with the count so far.
    /// </summary>
    public BareLoop(BareContent content, FontSet fonts, int width, int height, int frameLimit, bool capped = false, Action<int>? frameDrawn = null)
    {
        this.frameDrawn = frameDrawn;
        this.content = content;
        this.fonts = fonts;
        this.frameLimit = frameLimit;
        graphics = new Microsoft.Xna.Framework.GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = DepthFormat.Depth24,
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = capped,
        };
        // Uncapped, both the fixed step and vertical sync are off, so neither holds back the frame
        // rate being measured.
        IsFixedTimeStep = capped;
        if (capped)
        {
            TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / FrameClock.FramesPerSecond);
            // Limiting the elapsed time to one step keeps MonoGame from running several catch-up
            // updates after a slow frame.
            MaxElapsedTime = TargetElapsedTime;
        }
        // MonoGame sleeps on each tick while its window is inactive; zero keeps a loss of focus
        // from distorting the timings.
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = "Cabline bench (bare MonoGame)";
    }

    /// <summary>
    /// Holds one entry fewer than the frames drawn, since the first frame has no earlier one to
    /// measure from.
    /// </summary>
    public IReadOnlyList<double> FrameMs => frameMs;

    /// <summary>Where along the line its own ride starts, in frames of the ride (when the content brings no camera view).</summary>
    public int RideStartFrame
    {
        // The product is taken before the remainder, so any start frame that is not negative lands
        // within 0 to 600.
        init => cameraZ = value * ShowcaseScene.RideStep % 600f;
    }

    /// <summary>The process's CPU time (every thread) of each frame, beside <see cref="FrameMs"/>.</summary>
    public IReadOnlyList<double> FrameCpuMs => frameCpuMs;

    /// <summary>
    /// Runs once the graphics device exists. The textures must be uploaded before the groups that
    /// index them, and the fonts added before the labels are measured.
    /// </summary>
    protected override void LoadContent()
    {
        textures = content.Textures.Select(t => Upload(t)).ToArray();
        white = new Texture2D(GraphicsDevice, 1, 1);
        white.SetData(new[] { XnaColor.White });
        if (content.Sky != null) sky = Upload(content.Sky);
        effect = new BasicEffect(GraphicsDevice) { TextureEnabled = true, VertexColorEnabled = true, World = Microsoft.Xna.Framework.Matrix.Identity };
        sprites = new SpriteBatch(GraphicsDevice);
        fontSystem = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048 });
        foreach (var (_, data) in fonts.Faces) fontSystem.AddFont(data);

        // GroupBy keeps the order in which textures first appear, not depth order, so quads are
        // not sorted by distance.
        worldGroups = content.World.GroupBy(q => q.texture).Select(g => Build(textures[g.Key],
            g.Select(q => (q.corners, q.uv, Premultiplied(q.color))).ToList())).ToArray();
        groundGroups = content.Ground.GroupBy(q => q.texture).Select(g => Build(textures[g.Key],
            g.Select(q => (q.corners, new RectF(0, 0, q.repeatsU, q.repeatsV), XnaColor.White)).ToList())).ToArray();
        labels = content.Labels.Select(l =>
        {
            // Sizes are rounded to whole pixels and kept at 1 or more, so a tiny label of 0.4
            // still gets a valid font.
            var font = fontSystem.GetFont(Math.Max(1, (int)MathF.Round(l.fontSize)));
            var size = font.MeasureString(l.text);
            // Centres the text in its rectangle: at X = 100 and width 200, a text 80 wide starts
            // at 160. Text wider than the rectangle spills over equally on both sides.
            var pos = new XnaVector2(l.rect.X + (l.rect.Width - size.X) / 2f, l.rect.Y + (l.rect.Height - size.Y) / 2f);
            return (l.text, pos, font, Premultiplied(l.color));
        }).ToArray();
        lastFrame = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Uploads premultiplied pixels with a full mip chain. Colour is premultiplied before halving,
    /// so the smaller levels are already in the form AlphaBlend expects.
    /// </summary>
    private Texture2D Upload(Texture t)
    {
        var gpu = new Texture2D(GraphicsDevice, t.Width, t.Height, true, SurfaceFormat.Color);
        var level = MipChain.Premultiply(System.Runtime.InteropServices.MemoryMarshal.AsBytes(t.Pixels));
        gpu.SetData(0, null, level, 0, level.Length);
        int w = t.Width, h = t.Height;
        // Each level is made from the one before it, so they must be built in order; a 256x64
        // texture has 9 levels, down to 1x1.
        for (int i = 1; i < gpu.LevelCount; i++)
        {
            (level, w, h) = MipChain.Halve(level, w, h);
            gpu.SetData(i, null, level, 0, level.Length);
        }
        return gpu;
    }

    /// <summary>
    /// Packs quads into 4 vertices and 6 indices each, two triangles sharing the diagonal from
    /// corner 0 to corner 2. The second quad (q = 1) gets indices 4, 5, 6, 4, 6, 7.
    /// </summary>
    private static (Texture2D, VertexPositionColorTexture[], int[]) Build(Texture2D tex, List<(Vector3[] c, RectF uv, XnaColor color)> quads)
    {
        var v = new VertexPositionColorTexture[quads.Count * 4];
        var ix = new int[quads.Count * 6];
        for (int q = 0; q < quads.Count; q++)
        {
            var (c, uv, color) = quads[q];
            v[q * 4] = new(new XnaVector3(c[0].X, c[0].Y, c[0].Z), color, new XnaVector2(uv.X, uv.Y));
            v[q * 4 + 1] = new(new XnaVector3(c[1].X, c[1].Y, c[1].Z), color, new XnaVector2(uv.XMax, uv.Y));
            v[q * 4 + 2] = new(new XnaVector3(c[2].X, c[2].Y, c[2].Z), color, new XnaVector2(uv.XMax, uv.YMax));
            v[q * 4 + 3] = new(new XnaVector3(c[3].X, c[3].Y, c[3].Z), color, new XnaVector2(uv.X, uv.YMax));
            int[] pattern = { 0, 1, 2, 0, 2, 3 };
            for (int k = 0; k < 6; k++) ix[q * 6 + k] = q * 4 + pattern[k];
        }
        return (tex, v, ix);
    }

    /// <summary>
    /// BlendState.AlphaBlend adds source colour without multiplying it by alpha, so that is done
    /// here: white at alpha 0.5 becomes (0.5, 0.5, 0.5, 0.5).
    /// </summary>
    private static XnaColor Premultiplied(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        // Clocks are read at the start of Draw, so an entry spans from one Draw to the next and
        // includes presenting the frame and any wait for vertical sync.
        long now = Stopwatch.GetTimestamp();
        double cpu = ProcessCpuClock.Milliseconds();
        if (frames > 0)
        {
            frameMs.Add((now - lastFrame) * 1000.0 / Stopwatch.Frequency);
            frameCpuMs.Add(cpu - lastCpu);
        }
        lastFrame = now;
        lastCpu = cpu;

        int w = GraphicsDevice.PresentationParameters.BackBufferWidth, h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        GraphicsDevice.Clear(XnaColor.CornflowerBlue);
        cameraZ = (cameraZ + ShowcaseScene.RideStep) % 600f;
        // The pattern matches only when View has a value; otherwise the camera rides along Z at
        // height 3.
        var view = content.View is var (at, turn, fov, near, far)
            ? new CameraView(at, turn, fov, near, far, w / (float)h)
            : new CameraView(new Vector3(0, 3, cameraZ), Quaternion.Identity, 60, 0.3f, 3000, w / (float)h);

        // The sky goes first and without depth, so everything later covers it. Its source is three
        // texture widths across, which relies on the wrapping sampler to repeat the image.
        sprites!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearWrap, DepthStencilState.None, RasterizerState.CullNone);
        if (sky != null) sprites.Draw(sky, new XnaRectangle(0, 0, w, h / 2), new XnaRectangle((int)cameraZ, 0, sky.Width * 3, sky.Height), XnaColor.White);
        sprites.End();

        // The combined view and projection goes into Projection alone, so View must stay identity
        // or the view would be applied twice.
        effect!.View = Microsoft.Xna.Framework.Matrix.Identity;
        effect.Projection = WorldRenderer.ToXna(view.ViewProjection);
        // SpriteBatch leaves its own states on the device, so they must be set again after End and
        // before the 3D quads.
        GraphicsDevice.RasterizerState = RasterizerState.CullNone;
        GraphicsDevice.BlendState = BlendState.AlphaBlend;
        GraphicsDevice.DepthStencilState = DepthStencilState.Default;
        GraphicsDevice.SamplerStates[0] = SamplerState.LinearWrap;
        DrawGroups(groundGroups);
        // World quads are tested against the ground's depth but write none, so the transparent
        // parts of one cannot hide another drawn later.
        GraphicsDevice.DepthStencilState = DepthStencilState.DepthRead;
        // Sprites clamp so that filtering at a texture's border does not pull in the opposite
        // edge; the ground above needs wrapping for its repeats.
        GraphicsDevice.SamplerStates[0] = SamplerState.LinearClamp;
        DrawGroups(worldGroups);

        sprites.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var (texture, source, position, rotation, scale, color) in content.Interface)
        {
            var tex = texture >= 0 ? textures[texture] : white!;
            // The origin is zero because position is the transformed top-left corner, and rotation
            // must turn around that same point.
            sprites.Draw(tex, new XnaVector2(position.X, position.Y), new XnaRectangle((int)source.X, (int)source.Y, (int)source.Width, (int)source.Height),
                Premultiplied(color), rotation, XnaVector2.Zero, new XnaVector2(scale.X, scale.Y), SpriteEffects.None, 0);
        }
        foreach (var (text, position, font, color) in labels) sprites.DrawString(font, text, position, color);
        sprites.End();

        base.Draw(gameTime);
        // The callback runs before this frame is presented, and may itself call Exit to end the
        // loop.
        frameDrawn?.Invoke(frames + 1);
        if (++frames >= frameLimit) Exit();
    }

    private void DrawGroups((Texture2D texture, VertexPositionColorTexture[] vertices, int[] indices)[] groups)
    {
        foreach (var (texture, vertices, indices) in groups)
        {
            effect!.Texture = texture;
            // Apply sends the effect's parameters to the device, so it must follow the texture
            // change and come before the draw.
            effect.CurrentTechnique.Passes[0].Apply();
            GraphicsDevice.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertices.Length, indices, 0, indices.Length / 3);
        }
    }

    /// <summary>
    /// The null checks cover a loop disposed before LoadContent ran. The GPU resources are released
    /// before the base class disposes the game's own.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            foreach (var t in textures) t.Dispose();
            white?.Dispose();
            sky?.Dispose();
            effect?.Dispose();
            sprites?.Dispose();
            fontSystem?.Dispose();
        }
        base.Dispose(disposing);
    }
}
