using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Collects textured, coloured quads and draws them with the built-in effect. The quads of a pass
/// go to the GPU in one upload; each run of quads that share a texture, sampler and scissor
/// rectangle is then one draw call, which only rebinds the texture. Colours and textures are
/// premultiplied.
/// </summary>
/// <remarks>
/// Every pass of a frame writes its own vertex buffer, kept from frame to frame: refilling a buffer
/// the same frame has already drawn from would make a software rasteriser wait for those draws, and
/// discarding it would allocate its storage again on every pass.
/// </remarks>
internal sealed class QuadBatch : IDisposable
{
    private const int MaxQuads = 16384;
    private const int FirstBufferQuads = 1024;

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly List<DynamicVertexBuffer> passBuffers = new();
    private readonly IndexBuffer indexBuffer;
    private VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private VertexPositionColorTexture[] regrouped = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly List<Run> runs = new();
    private readonly List<Run> states = new();
    private readonly BatchMerger merger = new();
    private readonly int[] quadState = new int[MaxQuads];
    private readonly ScreenBounds[] quadBounds = new ScreenBounds[MaxQuads];
    private bool regroupPass;
    private readonly QuadCoverage coverage = new();
    private int quads;
    private int passOfFrame;
    private Texture2D? texture;
    private Texture2D? boundTexture;
    private SamplerState sampler = SamplerState.LinearClamp;
    private Rectangle scissor;
    private bool scissorTested;

    private readonly record struct Run(Texture2D Texture, SamplerState Sampler, Rectangle Scissor, int FirstQuad, int Quads);

    public QuadBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        indexBuffer = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, MaxQuads * 6, BufferUsage.WriteOnly);
        indexBuffer.SetData(BuildIndices());
    }

    /// <summary>Draw calls issued since the counters were last cleared.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draw calls that had to bind another texture than the one before, since the counters were cleared.</summary>
    public int TextureBinds { get; private set; }

    /// <summary>
    /// Sum of the screen areas of the quads drawn since the counters were cleared, in pixels, while
    /// <see cref="MeasureCoverage"/> is on (clipped to the viewport and scissor; the stencil and depth tests are not counted).
    /// </summary>
    public double CoveredPixels => coverage.Pixels;

    /// <summary>Measures <see cref="CoveredPixels"/>: a few projections per quad, so only for benchmarks.</summary>
    public bool MeasureCoverage { get; set; }

    /// <summary>Starts a frame: the counters restart and the passes take their buffers from the first again.</summary>
    public void BeginFrame()
    {
        Flush();
        DrawCalls = 0;
        TextureBinds = 0;
        coverage.Clear();
        passOfFrame = 0;
        boundTexture = null;
    }

    /// <param name="regroup">
    /// The pass is flat, in window pixels (the interface): its quads may be drawn grouped by texture
    /// wherever that cannot change what the screen shows (see <see cref="BatchMerger"/>).
    /// </param>
    public void Begin(Matrix projection, BlendState blend, DepthStencilState depth, SamplerState samplerState, RasterizerState rasterizer, bool regroup = false)
    {
        Flush();
        regroupPass = regroup;
        effect.Projection = projection;
        device.BlendState = blend;
        device.DepthStencilState = depth;
        device.RasterizerState = rasterizer;
        sampler = samplerState;
        scissor = device.ScissorRectangle;
        scissorTested = rasterizer.ScissorTestEnable;
        texture = null;
    }

    /// <summary>Changes the sampler for the quads that follow (e.g. wrapping for tiled ground).</summary>
    public void SetSampler(SamplerState s)
    {
        if (ReferenceEquals(s, sampler)) return;
        CloseRun();
        sampler = s;
    }

    /// <summary>Clips the quads that follow; only takes effect with a rasterizer state that tests the scissor.</summary>
    public void SetScissor(Rectangle r)
    {
        if (r == scissor) return;
        CloseRun();
        scissor = r;
    }

    /// <summary>Adds a quad given clockwise from its top left: top left, top right, bottom right, bottom left.</summary>
    public void Add(Texture2D tex, in VertexPositionColorTexture topLeft, in VertexPositionColorTexture topRight,
        in VertexPositionColorTexture bottomRight, in VertexPositionColorTexture bottomLeft)
    {
        if (quads == MaxQuads) Flush();
        if (!ReferenceEquals(tex, texture))
        {
            CloseRun();
            texture = tex;
        }
        int v = quads * 4;
        vertices[v] = topLeft;
        vertices[v + 1] = topRight;
        vertices[v + 2] = bottomRight;
        vertices[v + 3] = bottomLeft;
        quads++;
    }

    /// <summary>Ends the run of quads added since the last state change.</summary>
    private void CloseRun()
    {
        int first = runs.Count == 0 ? 0 : runs[^1].FirstQuad + runs[^1].Quads;
        if (quads > first && texture != null) runs.Add(new Run(texture, sampler, scissor, first, quads - first));
        texture = null;
    }

    /// <summary>Draws everything added so far.</summary>
    public void Flush()
    {
        var keepTexture = texture;
        CloseRun();
        if (runs.Count > 1 && regroupPass) Regroup();
        if (runs.Count > 0)
        {
            var buffer = PassBuffer(quads);
            buffer.SetData(0, vertices, 0, quads * 4, VertexPositionColorTexture.VertexDeclaration.VertexStride, SetDataOptions.NoOverwrite);
            device.SetVertexBuffer(buffer);
            device.Indices = indexBuffer;
            effect.Texture = runs[0].Texture;
            effect.CurrentTechnique.Passes[0].Apply();
            var currentScissor = device.ScissorRectangle;
            SamplerState? currentSampler = null;
            foreach (var run in runs)
            {
                if (run.Scissor != currentScissor)
                {
                    device.ScissorRectangle = run.Scissor;
                    currentScissor = run.Scissor;
                }
                if (!ReferenceEquals(run.Sampler, currentSampler))
                {
                    device.SamplerStates[0] = run.Sampler;
                    currentSampler = run.Sampler;
                }
                if (!ReferenceEquals(run.Texture, boundTexture)) TextureBinds++;
                boundTexture = run.Texture;
                device.Textures[0] = run.Texture;
                device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, run.FirstQuad * 6, run.Quads * 2);
                DrawCalls++;
                if (MeasureCoverage) Measure(run);
            }
            runs.Clear();
        }
        quads = 0;
        texture = keepTexture;
    }

    public void End() => Flush();

    /// <summary>
    /// Reorders the pass's quads into as few runs as the drawing order allows: runs of the same
    /// texture, sampler and scissor rectangle join wherever no quad between them overlaps.
    /// </summary>
    private void Regroup()
    {
        states.Clear();
        foreach (var run in runs)
        {
            int state = -1;
            for (int k = 0; k < states.Count && state < 0; k++)
                if (ReferenceEquals(states[k].Texture, run.Texture) && ReferenceEquals(states[k].Sampler, run.Sampler) && states[k].Scissor == run.Scissor) state = k;
            if (state < 0)
            {
                state = states.Count;
                states.Add(run);
            }
            for (int q = run.FirstQuad; q < run.FirstQuad + run.Quads; q++)
            {
                quadState[q] = state;
                quadBounds[q] = BoundsOf(q);
            }
        }
        if (states.Count == runs.Count) return;   // nothing could join
        var vp = device.Viewport;
        merger.Merge(quads, quadState, quadBounds, vp.Width, vp.Height);
        if (merger.Groups.Count >= runs.Count) return;
        runs.Clear();
        var order = merger.Order;
        foreach (var (state, start, count) in merger.Groups)
        {
            for (int k = start; k < start + count; k++)
                Array.Copy(vertices, order[k] * 4, regrouped, k * 4, 4);
            var s = states[state];
            runs.Add(new Run(s.Texture, s.Sampler, s.Scissor, start, count));
        }
        (vertices, regrouped) = (regrouped, vertices);
    }

    private ScreenBounds BoundsOf(int quad)
    {
        int v = quad * 4;
        float x0 = vertices[v].Position.X, x1 = x0, y0 = vertices[v].Position.Y, y1 = y0;
        for (int k = 1; k < 4; k++)
        {
            var p = vertices[v + k].Position;
            x0 = MathF.Min(x0, p.X);
            x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y);
            y1 = MathF.Max(y1, p.Y);
        }
        return new ScreenBounds(x0, y0, x1, y1);
    }

    /// <summary>This pass's buffer, grown (never shrunk) to hold <paramref name="needed"/> quads.</summary>
    private DynamicVertexBuffer PassBuffer(int needed)
    {
        int slot = passOfFrame++;
        if (slot < passBuffers.Count && passBuffers[slot].VertexCount >= needed * 4) return passBuffers[slot];
        int size = slot < passBuffers.Count ? passBuffers[slot].VertexCount / 4 : FirstBufferQuads;
        while (size < needed) size *= 2;
        var fresh = new DynamicVertexBuffer(device, VertexPositionColorTexture.VertexDeclaration, Math.Min(size, MaxQuads) * 4, BufferUsage.WriteOnly);
        if (slot < passBuffers.Count)
        {
            passBuffers[slot].Dispose();
            passBuffers[slot] = fresh;
        }
        else passBuffers.Add(fresh);
        return fresh;
    }

    private void Measure(in Run run)
    {
        var vp = device.Viewport;
        var clip = scissorTested ? Rectangle.Intersect(run.Scissor, vp.Bounds) : vp.Bounds;
        var toClip = effect.Projection;
        for (int q = run.FirstQuad; q < run.FirstQuad + run.Quads; q++)
            coverage.Add(toClip, vertices, q * 4, vp, clip);
    }

    private static int[] BuildIndices()
    {
        var ix = new int[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            ix[i] = v;
            ix[i + 1] = v + 1;
            ix[i + 2] = v + 2;
            ix[i + 3] = v;
            ix[i + 4] = v + 2;
            ix[i + 5] = v + 3;
        }
        return ix;
    }

    public void Dispose()
    {
        effect.Dispose();
        foreach (var b in passBuffers) b.Dispose();
        passBuffers.Clear();
        indexBuffer.Dispose();
    }
}
