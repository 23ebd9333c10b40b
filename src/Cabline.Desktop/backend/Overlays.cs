using System.Numerics;
using Cabline.Desktop.Text;
using Cabline.Platform;
using Microsoft.Xna.Framework.Graphics;

namespace Cabline.Desktop.Backend;

/// <summary>
/// What the window draws over the game in window pixels: the shortcut list (F1), a short notice
/// (e.g. where a screenshot went), the missing-font message and the mute mark.
/// </summary>
internal sealed class Overlays
{
    /// <summary>The window's own keys, listed after the game's bindings.</summary>
    public static readonly (string keys, string action)[] WindowKeys =
    {
        ("M", "mute / unmute"),
        ("F11 or Alt+Enter", "full screen"),
        ("F12", "screenshot"),
        ("Wheel", "scroll the list under the pointer"),
    };

    /// <summary>The game's bindings in force (keys, pad buttons, what they do); set by the launcher.</summary>
    public static Func<IReadOnlyList<(string keys, string pad, string action)>> GameRows { get; set; } = () => Array.Empty<(string, string, string)>();

    private static (string keys, string action)[] Shortcuts() =>
        GameRows().Select(r => (r.pad.Length > 0 ? $"{r.keys}   pad {r.pad}" : r.keys, r.action)).Concat(WindowKeys).ToArray();

    private readonly RasterizerState noScissor = new() { CullMode = CullMode.None };

    private string? notice;
    private long noticeUntilFrame;

    /// <summary>The key list is shown while the engine's <see cref="HelpList"/> is up (F1 or the pad's Start).</summary>
    public bool HelpVisible => HelpList.Visible;

    /// <summary>Sound is muted: a small crossed-out speaker sits in the bottom-left corner.</summary>
    public bool Muted { get; set; }

    /// <summary>A persistent message at the top (the missing-font hint), or null.</summary>
    public string? Problem { get; set; }

    public void ShowNotice(string text, long nowFrame, int frames = 3 * FrameClock.FramesPerSecond)
    {
        notice = text;
        noticeUntilFrame = nowFrame + frames;
    }

    public void Draw(QuadBatch batch, UiRenderer ui, TextRenderer text, int width, int height, long nowFrame)
    {
        bool showNotice = notice != null && nowFrame < noticeUntilFrame;
        if (!HelpVisible && !showNotice && Problem == null && !Muted) return;
        float px = Math.Clamp(height / 36f, 12f, 40f);
        batch.Begin(UiRenderer.PixelProjection(width, height), BlendState.AlphaBlend, DepthStencilState.None, SamplerState.LinearClamp, noScissor);
        if (Muted) MuteMark.Draw(ui, MuteMark.Bounds(width, height));
        var id = Matrix3x2.Identity;
        float top = 0;
        if (Problem != null)
        {
            float h = px * 1.8f;
            ui.AddRectangle(new RectF(0, 0, width, h), new Cabline.Platform.Color(0.55f, 0.05f, 0.05f, 0.9f));
            text.Draw(batch, Problem, new RectF(px * 0.5f, 0, width - px, h), px, TextAlign.Left, false, Cabline.Platform.Color.White, id, 1f);
            top = h;
        }
        if (showNotice)
        {
            float h = px * 1.6f;
            var r = new RectF(px * 0.5f, top + px * 0.5f, width - px, h);
            ui.AddRectangle(r, new Cabline.Platform.Color(0f, 0f, 0f, 0.7f));
            text.Draw(batch, notice!, r with { X = r.X + px * 0.4f, Width = r.Width - px * 0.8f }, px * 0.8f, TextAlign.Left, false, Cabline.Platform.Color.White, id, 1f);
        }
        if (HelpVisible)
        {
            var shortcuts = Shortcuts();
            float lineH = Math.Min(px * 1.35f, (height - 2 * px) / (shortcuts.Length + 2.5f));
            px = Math.Min(px, lineH / 1.35f);
            float boxW = Math.Min(width - 2 * px, px * 46f), boxH = lineH * (shortcuts.Length + 2f);
            var box = new RectF((width - boxW) / 2f, (height - boxH) / 2f, boxW, boxH);
            // Opaque, over a dimmed screen: the rows read clearly over any screen.
            ui.AddRectangle(new RectF(0, 0, width, height), new Cabline.Platform.Color(0f, 0f, 0f, 0.6f));
            ui.AddRectangle(box, new Cabline.Platform.Color(0.05f, 0.07f, 0.1f, 1f));
            text.Draw(batch, "Keys", new RectF(box.X + px, box.Y + px * 0.3f, boxW - 2 * px, lineH), px, TextAlign.Left, false,
                new Cabline.Platform.Color(1f, 0.85f, 0.4f), id, 1f);
            float keysW = (boxW - 2 * px) * 0.45f;
            for (int i = 0; i < shortcuts.Length; i++)
            {
                float y = box.Y + px * 0.3f + lineH * (i + 1.2f);
                text.Draw(batch, shortcuts[i].keys, new RectF(box.X + px, y, keysW, lineH), px * 0.8f, TextAlign.Left, false,
                    new Cabline.Platform.Color(0.75f, 0.9f, 1f), id, 1f);
                text.Draw(batch, shortcuts[i].action, new RectF(box.X + px + keysW, y, boxW - 2 * px - keysW, lineH), px * 0.8f, TextAlign.Left, false,
                    Cabline.Platform.Color.White, id, 1f);
            }
        }
        batch.End();
    }
}
