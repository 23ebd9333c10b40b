using System.Numerics;
using Cabline.Platform;
using Microsoft.Xna.Framework.Graphics;
using Texture = Cabline.Platform.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Draws the live scene's world in perspective from the main camera: the sky across the top of the
/// view (turning with the camera's heading), the terrain pieces, a ground plane in the camera's
/// ground colour around them that reaches the horizon, then every sprite quad sorted far to near
/// and blended. Sprites are grouped by texture wherever that cannot change the picture.
/// </summary>
internal sealed class WorldRenderer
{
    /// <summary>Half the side of the ground plane: far enough that its edge sits on the horizon to well under a pixel.</summary>
    private const float GroundReach = 200_000f;

    // GPU state objects bind to the device that first uses them, so each renderer has its own.
    // Every pass tests the scissor rectangle, which the frame sets to the part of the view the interface leaves open.
    private readonly RasterizerState noCull = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    // Terrain marks its pixels in the stencil buffer; the ground plane then fills only the rest, so
    // the ground under the terrain is not drawn twice.
    private readonly DepthStencilState terrainDepth = new()
    {
        DepthBufferEnable = true,
        DepthBufferWriteEnable = true,
        StencilEnable = true,
        StencilFunction = CompareFunction.Always,
        StencilPass = StencilOperation.Replace,
        ReferenceStencil = 1,
    };
    private readonly DepthStencilState groundDepth = new()
    {
        DepthBufferEnable = false,
        DepthBufferWriteEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.Equal,
        StencilPass = StencilOperation.Keep,
        ReferenceStencil = 0,
    };
    private readonly SamplerState skySampler = new()
    {
        AddressU = TextureAddressMode.Wrap,
        AddressV = TextureAddressMode.Clamp,
        Filter = TextureFilter.Linear,
    };

    private readonly TextureCache textures;
    private readonly QuadBatch batch;
    private readonly BatchMerger merger = new();
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<Terrain> terrains = new();
    private readonly List<Texture> frameTextures = new();
    private readonly Dictionary<Texture, int> textureIds = new();
    private Quad[] quads = new Quad[1024];
    private int[] sortOrder = new int[1024];
    private ulong[] sortKeys = new ulong[1024];
    private int[] sortedTextures = new int[1024];
    private ScreenBounds[] sortedBounds = new ScreenBounds[1024];

    private struct Quad
    {
        public Vector3 C0, C1, C2, C3;
        public RectF Uv;
        public XnaColor Color;
        public int Texture;
        public float Depth;
        public ScreenBounds Bounds;
    }

    public WorldRenderer(TextureCache textures, QuadBatch batch)
    {
        this.textures = textures;
        this.batch = batch;
    }

    /// <summary>The rasterizer state of the world's passes: no culling, cut to the scissor rectangle.</summary>
    public RasterizerState Clipped => noCull;

    /// <summary>Sprite quads drawn in the last frame (after culling).</summary>
    public int SpritesDrawn { get; private set; }

    /// <summary>Texture groups the sprites of the last frame were drawn in.</summary>
    public int SpriteGroups { get; private set; }

    public void Draw(Camera camera, int width, int height)
    {
        var view = ViewOf(camera, width, height);

        if (camera.Sky != null) DrawSky(camera.Sky, view, width, height);
        Collect();
        DrawTerrain(view);
        DrawGround(camera.Ground, view);
        DrawSprites(view, width, height);
    }

    /// <summary>
    /// How far down the view (in its pixels) the sky picture covers it, 0 when no sky is drawn: the
    /// sky is opaque, so nothing needs drawing under it.
    /// </summary>
    public static float SkyBottom(Camera camera, int width, int height)
    {
        if (camera.Sky == null) return 0;
        return ViewOf(camera, width, height).HorizonY(height) is { } horizon && horizon > 0 ? Math.Min(horizon, height) : 0;
    }

    private static CameraView ViewOf(Camera camera, int width, int height)
    {
        var owner = camera.Owner;
        return new CameraView(owner.Position, owner.Rotation, camera.FieldOfView, camera.NearPlane, camera.FarPlane, width / (float)Math.Max(1, height));
    }

    /// <summary>The sky picture from the horizon up over half the view's height, repeating around the heading.</summary>
    private void DrawSky(Sprite sky, CameraView view, int width, int height)
    {
        if (view.HorizonY(height) is not { } horizon || horizon <= 0) return;
        float band = height / 2f;                       // the picture spans the upper half of a level view
        float top = horizon - band;
        float skyAspect = sky.TextureRect.Width / Math.Max(1f, sky.TextureRect.Height);
        float hfov = view.HorizontalFov * 180f / MathF.PI;
        float tileDegrees = band * skyAspect / width * hfov;
        int tiles = Math.Max(1, (int)MathF.Round(360f / Math.Max(1e-3f, tileDegrees)));
        tileDegrees = 360f / tiles;                     // a whole number of repeats around the circle: no seam
        float yaw = view.YawDegrees;
        float u0 = (yaw - hfov / 2f) / tileDegrees, u1 = (yaw + hfov / 2f) / tileDegrees;
        float v0 = (0 - top) / band;                    // above the picture the clamped top row repeats

        batch.Begin(UiRenderer.PixelProjection(width, height), BlendState.AlphaBlend, DepthStencilState.None, skySampler, noCull);
        var tex = textures.GetStandalone(sky);
        var white = XnaColor.White;
        float bottom = Math.Min(horizon, height);
        float v1 = (bottom - top) / band;
        batch.Add(tex,
            new VertexPositionColorTexture(new XnaVector3(0, 0, 0), white, new XnaVector2(u0, v0)),
            new VertexPositionColorTexture(new XnaVector3(width, 0, 0), white, new XnaVector2(u1, v0)),
            new VertexPositionColorTexture(new XnaVector3(width, bottom, 0), white, new XnaVector2(u1, v1)),
            new VertexPositionColorTexture(new XnaVector3(0, bottom, 0), white, new XnaVector2(u0, v1)));
        batch.End();
    }

    private void DrawGround(Cabline.Platform.Color ground, CameraView view)
    {
        if (ground.A <= 0) return;
        batch.Begin(ToXna(view.ViewProjectionWithFar(GroundReach * 2f)), BlendState.AlphaBlend, groundDepth, SamplerState.LinearClamp, noCull);
        var c = UiRenderer.Premultiplied(ground);
        float x = view.Position.X, z = view.Position.Z;
        batch.Add(textures.White,
            V(new Vector3(x - GroundReach, 0, z + GroundReach), c, 0, 0), V(new Vector3(x + GroundReach, 0, z + GroundReach), c, 1, 0),
            V(new Vector3(x + GroundReach, 0, z - GroundReach), c, 1, 1), V(new Vector3(x - GroundReach, 0, z - GroundReach), c, 0, 1));
        batch.End();
    }

    /// <summary>Every active sprite and terrain piece of the live world (interface canvases excluded).</summary>
    private void Collect()
    {
        sprites.Clear();
        terrains.Clear();
        // Scene by scene and by index: a frame of drawing allocates nothing.
        Collect(SceneManager.PersistentScene.Roots);
        Collect(SceneManager.ActiveScene.Roots);
    }

    private void Collect(IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveInHierarchy || root.GetComponent<UiCanvas>() != null) continue;
            Walk(root);
        }
    }

    private void Walk(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case SpriteRenderer { Enabled: true, Sprite: not null } sr when sr.Color.A > 0f: sprites.Add(sr); break;
                case Terrain { Enabled: true } t when t.Color.A > 0f: terrains.Add(t); break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy) Walk(children[i]);
    }

    private void DrawTerrain(CameraView view)
    {
        if (terrains.Count == 0) return;
        batch.Begin(ToXna(view.ViewProjection), BlendState.AlphaBlend, terrainDepth, SamplerState.LinearWrap, noCull);
        foreach (var t in terrains)
        {
            var p = t.Owner.Position;
            float sx = t.Size.X, sz = t.Size.Z;
            if (sx <= 0 || sz <= 0) continue;
            float tile = t.TileSize > 0 ? t.TileSize : Math.Max(sx, sz);
            float us = sx / tile, vs = sz / tile;
            var tex = t.Sprite != null ? textures.GetStandalone(t.Sprite) : textures.White;
            var c = UiRenderer.Premultiplied(t.Color);
            batch.Add(tex,
                V(new Vector3(p.X, p.Y, p.Z + sz), c, 0, 0), V(new Vector3(p.X + sx, p.Y, p.Z + sz), c, us, 0),
                V(new Vector3(p.X + sx, p.Y, p.Z), c, us, vs), V(p, c, 0, vs));
        }
        batch.End();
    }

    private void DrawSprites(CameraView view, int width, int height)
    {
        int n = BuildQuads(view, width, height);
        SpritesDrawn = n;
        if (n == 0)
        {
            SpriteGroups = 0;
            return;
        }

        if (sortOrder.Length < n)
        {
            sortOrder = new int[quads.Length];
            sortedTextures = new int[quads.Length];
            sortedBounds = new ScreenBounds[quads.Length];
        }
        // Far to near. The key holds the depth's bits (flipped so larger depths sort first) above the
        // scene index, so equal depths keep scene order and overlapping pieces never flicker.
        if (sortKeys.Length < n) sortKeys = new ulong[quads.Length];
        for (int i = 0; i < n; i++) sortKeys[i] = ((ulong)~SortableBits(quads[i].Depth) << 32) | (uint)i;
        Array.Sort(sortKeys, 0, n);
        for (int i = 0; i < n; i++) sortOrder[i] = (int)(uint)sortKeys[i];
        var q = quads;
        for (int i = 0; i < n; i++)
        {
            sortedTextures[i] = q[sortOrder[i]].Texture;
            sortedBounds[i] = q[sortOrder[i]].Bounds;
        }
        merger.Merge(n, sortedTextures, sortedBounds, width, height);
        SpriteGroups = merger.Groups.Count;

        batch.Begin(ToXna(view.ViewProjection), BlendState.AlphaBlend, DepthStencilState.DepthRead, SamplerState.LinearClamp, noCull);
        var order = merger.Order;
        foreach (var (texture, start, count) in merger.Groups)
        {
            var tex = textures.Get(frameTextures[texture], mipmapped: true);
            for (int k = start; k < start + count; k++)
            {
                ref var quad = ref q[sortOrder[order[k]]];
                var uv = quad.Uv;
                batch.Add(tex, V(quad.C0, quad.Color, uv.X, uv.Y), V(quad.C1, quad.Color, uv.XMax, uv.Y),
                    V(quad.C2, quad.Color, uv.XMax, uv.YMax), V(quad.C3, quad.Color, uv.X, uv.YMax));
            }
        }
        batch.End();
    }

    /// <summary>The visible sprite quads of this frame with their depth and screen bounds; returns their number.</summary>
    private int BuildQuads(CameraView view, int width, int height)
    {
        frameTextures.Clear();
        textureIds.Clear();
        if (quads.Length < sprites.Count) quads = new Quad[Math.Max(sprites.Count, quads.Length * 2)];
        var vp = view.ViewProjection;
        var camera = view.Position;
        Span<Vector3> c = stackalloc Vector3[4];
        Span<Vector4> clip = stackalloc Vector4[4];
        Texture? lastTexture = null;
        int lastId = -1;
        int n = 0;
        foreach (var sr in sprites)
        {
            sr.GetWorldCorners(c);
            if (!sr.DoubleSided)
            {
                // The front of a sprite faces its object's −z, towards a camera looking along +z.
                var normal = Vector3.Cross(c[1] - c[0], c[3] - c[0]);
                if (Vector3.Dot(normal, camera - c[0]) <= 0) continue;
            }
            for (int k = 0; k < 4; k++) clip[k] = Vector4.Transform(new Vector4(c[k], 1f), vp);
            if (OutsideFrustum(clip)) continue;

            var sprite = sr.Sprite!;
            var texture = sprite.Texture;
            if (!ReferenceEquals(texture, lastTexture))
            {
                if (!textureIds.TryGetValue(texture, out lastId))
                {
                    lastId = frameTextures.Count;
                    frameTextures.Add(texture);
                    textureIds[texture] = lastId;
                }
                lastTexture = texture;
            }

            ref var q = ref quads[n++];
            q.C0 = c[0];
            q.C1 = c[1];
            q.C2 = c[2];
            q.C3 = c[3];
            var r = sprite.TextureRect;
            float tw = texture.Width, th = texture.Height;
            q.Uv = new RectF(r.X / tw, r.Y / th, r.Width / tw, r.Height / th);
            q.Color = UiRenderer.Premultiplied(sr.Color);
            q.Texture = lastId;
            q.Depth = (clip[0].W + clip[1].W + clip[2].W + clip[3].W) * 0.25f;
            q.Bounds = BoundsOf(clip, width, height);
        }
        return n;
    }

    /// <summary>The float's bits as an unsigned number that orders the same way the floats do.</summary>
    private static uint SortableBits(float f)
    {
        uint bits = BitConverter.SingleToUInt32Bits(f);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    private static bool OutsideFrustum(ReadOnlySpan<Vector4> clip)
    {
        bool left = true, right = true, below = true, above = true, near = true, far = true;
        foreach (var p in clip)
        {
            left &= p.X < -p.W;
            right &= p.X > p.W;
            below &= p.Y < -p.W;
            above &= p.Y > p.W;
            near &= p.Z < 0;
            far &= p.Z > p.W;
        }
        return left || right || below || above || near || far;
    }

    /// <summary>The quad's pixel bounds; a quad reaching behind the camera counts as covering the whole view.</summary>
    private static ScreenBounds BoundsOf(ReadOnlySpan<Vector4> clip, int width, int height)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in clip)
        {
            if (p.W <= 1e-4f) return new ScreenBounds(0, 0, width, height);
            float x = (p.X / p.W * 0.5f + 0.5f) * width, y = (0.5f - p.Y / p.W * 0.5f) * height;
            x0 = Math.Min(x0, x);
            x1 = Math.Max(x1, x);
            y0 = Math.Min(y0, y);
            y1 = Math.Max(y1, y);
        }
        return new ScreenBounds(x0, y0, x1, y1);
    }

    private static VertexPositionColorTexture V(Vector3 p, XnaColor c, float u, float v) =>
        new(new XnaVector3(p.X, p.Y, p.Z), c, new XnaVector2(u, v));

    public static XnaMatrix ToXna(Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);
}
