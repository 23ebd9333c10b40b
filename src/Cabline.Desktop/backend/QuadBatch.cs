using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Collects textured, coloured quads and draws them with the built-in effect. The quads of a pass
/// go to the GPU in one upload; each run of quads that share a texture, sampler and scissor
/// rectangle is then one draw call, which only rebinds the texture. Colours and textures are
/// premultiplied.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    private const int MaxQuads = 16384;

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly DynamicVertexBuffer vertexBuffer;
    private readonly IndexBuffer indexBuffer;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly List<Run> runs = new();
    private int quads;
    private Texture2D? texture;
    private SamplerState sampler = SamplerState.LinearClamp;
    private Rectangle scissor;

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
        vertexBuffer = new DynamicVertexBuffer(device, VertexPositionColorTexture.VertexDeclaration, vertices.Length, BufferUsage.WriteOnly);
        indexBuffer = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, MaxQuads * 6, BufferUsage.WriteOnly);
        indexBuffer.SetData(BuildIndices());
    }

    /// <summary>Draw calls issued since the counter was last cleared.</summary>
    public int DrawCalls { get; set; }

    public void Begin(Matrix projection, BlendState blend, DepthStencilState depth, SamplerState samplerState, RasterizerState rasterizer)
    {
        Flush();
        effect.Projection = projection;
        device.BlendState = blend;
        device.DepthStencilState = depth;
        device.RasterizerState = rasterizer;
        sampler = samplerState;
        scissor = device.ScissorRectangle;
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
        if (runs.Count > 0)
        {
            vertexBuffer.SetData(vertices, 0, quads * 4, SetDataOptions.Discard);
            device.SetVertexBuffer(vertexBuffer);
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
                device.Textures[0] = run.Texture;
                device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, run.FirstQuad * 6, run.Quads * 2);
                DrawCalls++;
            }
            runs.Clear();
        }
        quads = 0;
        texture = keepTexture;
    }

    public void End() => Flush();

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
        vertexBuffer.Dispose();
        indexBuffer.Dispose();
    }
}
