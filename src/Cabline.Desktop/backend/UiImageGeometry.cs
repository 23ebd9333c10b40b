using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>What part of an element an image covers and which part of its texture shows there.</summary>
public static class UiImageGeometry
{
    /// <summary>
    /// The drawn rectangle (in the element's space) and texture coordinates (0 … 1, y down) of an
    /// image: fitted inside the rectangle when keeping its aspect, cut from the left or the bottom
    /// by the fill. False when nothing shows.
    /// </summary>
    public static bool Compute(RectF rect, Sprite? sprite, bool preserveAspect, FillMethod fill, float fillAmount,
        out RectF drawn, out RectF uv)
    {
        drawn = rect;
        uv = new RectF(0, 0, 1, 1);
        if (sprite != null)
        {
            var t = sprite.TextureRect;
            float tw = sprite.Texture.Width, th = sprite.Texture.Height;
            uv = new RectF(t.X / tw, t.Y / th, t.Width / tw, t.Height / th);
            if (preserveAspect && t.Width > 0 && t.Height > 0 && rect.Width > 0 && rect.Height > 0)
            {
                float aspect = t.Width / t.Height;
                float w = rect.Width, h = rect.Height;
                if (w / h > aspect) w = h * aspect;
                else h = w / aspect;
                drawn = new RectF(rect.X + (rect.Width - w) / 2f, rect.Y + (rect.Height - h) / 2f, w, h);
            }
        }

        if (fill != FillMethod.None)
        {
            float a = Math.Clamp(fillAmount, 0f, 1f);
            if (fill == FillMethod.Horizontal)
            {
                drawn = drawn with { Width = drawn.Width * a };
                uv = uv with { Width = uv.Width * a };
            }
            else
            {
                float h = drawn.Height * a, vh = uv.Height * a;
                drawn = new RectF(drawn.X, drawn.YMax - h, drawn.Width, h);
                uv = new RectF(uv.X, uv.YMax - vh, uv.Width, vh);
            }
        }
        return drawn.Width > 0 && drawn.Height > 0;
    }
}
