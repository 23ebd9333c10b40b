using System.Numerics;
using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>The small mark the window shows while the sound is muted: a speaker with a red cross.</summary>
public static class MuteMark
{
    /// <summary>Where the mute mark sits: a square in the bottom-left corner of the reference screen, sized to the window.</summary>
    public static RectF Bounds(int width, int height)
    {
        var box = LetterboxTransform.For(width, height);
        float size = Math.Clamp(box.Scale * 72f, 24f, 96f);
        float margin = size * 0.35f;
        var corner = box.ToWindow(new Vector2(0, UiRect.ReferenceHeight));
        return new RectF(corner.X + margin, corner.Y - margin - size, size, size);
    }

    /// <summary>A speaker with a red cross beside it, on a dark rounded-looking plate.</summary>
    internal static void Draw(UiRenderer ui, RectF r)
    {
        var plate = new Cabline.Platform.Color(0.05f, 0.07f, 0.1f, 0.75f);
        float inset = r.Width * 0.08f;
        ui.AddRectangle(new RectF(r.X + inset, r.Y, r.Width - 2 * inset, r.Height), plate);
        ui.AddRectangle(new RectF(r.X, r.Y + inset, r.Width, r.Height - 2 * inset), plate);
        var white = Cabline.Platform.Color.White;
        float u = r.Width / 10f;
        Vector2 P(float x, float y) => new(r.X + x * u, r.Y + y * u);
        ui.AddRectangle(new RectF(r.X + 1.6f * u, r.Y + 3.8f * u, 1.6f * u, 2.4f * u), white);   // the speaker's body
        ui.AddQuad(P(3.2f, 3.8f), P(5.4f, 2f), P(5.4f, 8f), P(3.2f, 6.2f), white);               // its cone
        var red = new Cabline.Platform.Color(0.95f, 0.25f, 0.2f, 1f);
        AddBar(ui, P(6.2f, 3.6f), P(8.6f, 6.4f), 0.45f * u, red);
        AddBar(ui, P(6.2f, 6.4f), P(8.6f, 3.6f), 0.45f * u, red);
    }

    private static void AddBar(UiRenderer ui, Vector2 from, Vector2 to, float halfWidth, Cabline.Platform.Color color)
    {
        var along = Vector2.Normalize(to - from);
        var across = new Vector2(-along.Y, along.X) * halfWidth;
        ui.AddQuad(from + across, to + across, to - across, from - across, color);
    }
}
