using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Adds up how many screen pixels drawn quads cover (the overdraw measure): each quad is projected,
/// cut at the camera plane and to the clipping rectangle, and its polygon's area summed.
/// </summary>
public sealed class QuadCoverage
{
    private const float MinW = 1e-6f;

    // Scratch polygons: a quad cut by five planes has at most nine corners.
    private readonly Vector4[] clipped = new Vector4[12];
    private readonly Vector2[] polygon = new Vector2[12];
    private readonly Vector2[] scratch = new Vector2[12];

    public double Pixels { get; private set; }

    public void Clear() => Pixels = 0;

    /// <summary>Adds the quad of <paramref name="vertices"/> from <paramref name="first"/> (four corners in order).</summary>
    internal void Add(Matrix toClip, VertexPositionColorTexture[] vertices, int first, Viewport viewport, Rectangle clip)
    {
        Span<Vector4> corners = stackalloc Vector4[4];
        for (int k = 0; k < 4; k++) corners[k] = Vector4.Transform(new Vector4(vertices[first + k].Position, 1f), toClip);
        Pixels += Area(corners, viewport, clip);
    }

    /// <summary>The pixels of <paramref name="clip"/> that the quad with these clip-space corners covers.</summary>
    public double Area(ReadOnlySpan<Vector4> corners, Viewport viewport, Rectangle clip)
    {
        if (clip.Width <= 0 || clip.Height <= 0) return 0;
        int n = CutAtCameraPlane(corners);
        for (int i = 0; i < n; i++)
        {
            var c = clipped[i];
            if (c.W < MinW) c.W = MinW;   // rounding at the cut can leave a hair behind the camera
            polygon[i] = new Vector2(viewport.X + (c.X / c.W * 0.5f + 0.5f) * viewport.Width, viewport.Y + (0.5f - c.Y / c.W * 0.5f) * viewport.Height);
        }
        n = CutToEdge(polygon, n, scratch, new Vector3(1, 0, -clip.Left));
        n = CutToEdge(scratch, n, polygon, new Vector3(-1, 0, clip.Right));
        n = CutToEdge(polygon, n, scratch, new Vector3(0, 1, -clip.Top));
        n = CutToEdge(scratch, n, polygon, new Vector3(0, -1, clip.Bottom));
        double twice = 0;
        for (int i = 0; i < n; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % n];
            twice += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        return Math.Abs(twice) / 2;
    }

    /// <summary>Keeps the part of the quad in front of the near plane (z from 0 in clip space).</summary>
    private int CutAtCameraPlane(ReadOnlySpan<Vector4> corners)
    {
        int n = 0;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            float da = a.Z, db = b.Z;
            if (da >= 0) clipped[n++] = a;
            if ((da >= 0) != (db >= 0)) clipped[n++] = Vector4.Lerp(a, b, da / (da - db));
        }
        return n;
    }

    /// <summary>Keeps the part of the polygon where edge.X · x + edge.Y · y + edge.Z is not negative.</summary>
    private static int CutToEdge(Vector2[] from, int count, Vector2[] to, Vector3 edge)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var a = from[i];
            var b = from[(i + 1) % count];
            float da = edge.X * a.X + edge.Y * a.Y + edge.Z, db = edge.X * b.X + edge.Y * b.Y + edge.Z;
            if (da >= 0) to[n++] = a;
            if ((da >= 0) != (db >= 0)) to[n++] = Vector2.Lerp(a, b, da / (da - db));
        }
        return n;
    }
}
