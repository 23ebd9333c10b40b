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
    public static readonly (string keys, string action)[] Shortcuts =
    {
        ("Up / W, Down / S", "speed lever"),
        ("Space", "emergency stop (hold)"),
        ("H", "horn"),
        ("D", "doors"),
        ("R", "wipers"),
        ("M", "mute / unmute"),
        ("F11 or Alt+Enter", "full screen"),
        ("F12", "screenshot"),
        ("Esc", "back"),
        ("F1", "show / hide this list"),
    };

    private readonly RasterizerState noScissor = new() { CullMode = CullMode.None };

    private string? notice;
    private long noticeUntilFrame;

    public bool HelpVisible { get; set; }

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
            float lineH = px * 1.35f;
            float boxW = Math.Min(width - 2 * px, px * 22f), boxH = lineH * (Shortcuts.Length + 2f);
            var box = new RectF((width - boxW) / 2f, (height - boxH) / 2f, boxW, boxH);
            ui.AddRectangle(box, new Cabline.Platform.Color(0.05f, 0.07f, 0.1f, 0.85f));
            text.Draw(batch, "Keys", new RectF(box.X + px, box.Y + px * 0.3f, boxW - 2 * px, lineH), px, TextAlign.Left, false,
                new Cabline.Platform.Color(1f, 0.85f, 0.4f), id, 1f);
            float keysW = (boxW - 2 * px) * 0.45f;
            for (int i = 0; i < Shortcuts.Length; i++)
            {
                float y = box.Y + px * 0.3f + lineH * (i + 1.2f);
                text.Draw(batch, Shortcuts[i].keys, new RectF(box.X + px, y, keysW, lineH), px * 0.8f, TextAlign.Left, false,
                    new Cabline.Platform.Color(0.75f, 0.9f, 1f), id, 1f);
                text.Draw(batch, Shortcuts[i].action, new RectF(box.X + px + keysW, y, boxW - 2 * px - keysW, lineH), px * 0.8f, TextAlign.Left, false,
                    Cabline.Platform.Color.White, id, 1f);
            }
        }
        batch.End();
    }
}
