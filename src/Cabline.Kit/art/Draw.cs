using SkiaSharp;

namespace Cabline.Kit.Art;

/// <summary>
/// The shared brush work of the kit: shapes filled with a soft top-light gradient and a gentle outline
/// in a darker tone of their own colour, glows, shadows and colour arithmetic.
/// </summary>
internal static class Draw
{
    // ---- colours ----
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
            (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
            (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    public static SKColor Darker(SKColor c, float amount) => Mix(c, new SKColor(0x14, 0x16, 0x22, c.Alpha), amount);
    public static SKColor Lighter(SKColor c, float amount) => Mix(c, new SKColor(0xFF, 0xFF, 0xFF, c.Alpha), amount);
    public static SKColor Alpha(SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255));
    public static SKColor Grey(SKColor c)
    {
        byte l = (byte)Math.Clamp(MathF.Round(c.Red * 0.3f + c.Green * 0.59f + c.Blue * 0.11f), 0, 255);
        return new SKColor(l, l, l, c.Alpha);
    }

    // ---- paints ----
    public static SKPaint Solid(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    public static SKPaint Pen(SKColor c, float width) => new()
    {
        IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Linear(float x0, float y0, float x1, float y1, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(float cx, float cy, float r, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), Math.Max(r, 0.001f), colors, stops, SKShaderTileMode.Clamp),
    };

    // ---- paths ----
    public static SKPath Rect(float x, float y, float w, float h)
    {
        using var b = new SKPathBuilder();
        b.AddRect(new SKRect(x, y, x + w, y + h), SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Round(float x, float y, float w, float h, float r)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(cx, cy, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        using var b = new SKPathBuilder();
        b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
        return b.Detach();
    }

    /// <summary>A closed polygon through x0, y0, x1, y1, …</summary>
    public static SKPath Poly(params float[] xy) => Lines(true, xy);

    /// <summary>A polyline through x0, y0, x1, y1, …, closed or open.</summary>
    public static SKPath Lines(bool close, params float[] xy)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(xy[0], xy[1]);
        for (int i = 2; i + 1 < xy.Length; i += 2) b.LineTo(xy[i], xy[i + 1]);
        if (close) b.Close();
        return b.Detach();
    }

    /// <summary>Builds a path with the given drawing steps.</summary>
    public static SKPath Build(Action<SKPathBuilder> steps)
    {
        using var b = new SKPathBuilder();
        steps(b);
        return b.Detach();
    }

    /// <summary>An open arc of the circle (cx, cy, r) from <paramref name="start"/> sweeping <paramref name="sweep"/> degrees (0 = right, clockwise).</summary>
    public static SKPath Arc(float cx, float cy, float r, float start, float sweep)
    {
        using var b = new SKPathBuilder();
        b.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), start, sweep);
        return b.Detach();
    }

    // ---- filling ----
    public static void Fill(SKCanvas c, SKPath p, SKColor color)
    {
        using var paint = Solid(color);
        c.DrawPath(p, paint);
    }

    public static void FillRect(SKCanvas c, float x, float y, float w, float h, SKColor color)
    {
        using var paint = Solid(color);
        c.DrawRect(x, y, w, h, paint);
    }

    public static void FillCircle(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var paint = Solid(color);
        c.DrawCircle(cx, cy, r, paint);
    }

    /// <summary>Fills with a gradient from <paramref name="top"/> to <paramref name="bottom"/> over the path's height.</summary>
    public static void Vertical(SKCanvas c, SKPath p, SKColor top, SKColor bottom)
    {
        var b = p.Bounds;
        using var paint = Linear(0, b.Top, 0, b.Bottom, [top, bottom]);
        c.DrawPath(p, paint);
    }

    public static void Horizontal(SKCanvas c, SKPath p, SKColor left, SKColor right)
    {
        var b = p.Bounds;
        using var paint = Linear(b.Left, 0, b.Right, 0, [left, right]);
        c.DrawPath(p, paint);
    }

    public static void Stroke(SKCanvas c, SKPath p, SKColor color, float width)
    {
        using var paint = Pen(color, width);
        c.DrawPath(p, paint);
    }

    public static void Line(SKCanvas c, float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var paint = Pen(color, width);
        c.DrawLine(x0, y0, x1, y1, paint);
    }

    /// <summary>
    /// The house style: the colour lit from above (lighter at the top, a touch darker at the bottom)
    /// and an outline in a deep tone of the same colour. Outline width 0 leaves it off.
    /// </summary>
    public static void Shape(SKCanvas c, SKPath p, SKColor color, float outline, float shade = 0.16f)
    {
        Vertical(c, p, Lighter(color, shade), Darker(color, shade));
        if (outline > 0) Stroke(c, p, Darker(color, 0.5f), outline);
    }

    /// <summary>Like <see cref="Shape"/> but lit from the left, for round things such as trunks and poles.</summary>
    public static void Cylinder(SKCanvas c, SKPath p, SKColor color, float outline)
    {
        var b = p.Bounds;
        using var paint = Linear(b.Left, 0, b.Right, 0,
            [Darker(color, 0.1f), Lighter(color, 0.25f), color, Darker(color, 0.3f)], [0f, 0.3f, 0.6f, 1f]);
        c.DrawPath(p, paint);
        if (outline > 0) Stroke(c, p, Darker(color, 0.5f), outline);
    }

    /// <summary>A glossy highlight over the top part of the shape.</summary>
    public static void Gloss(SKCanvas c, SKPath p, float strength = 0.45f, float portion = 0.5f)
    {
        var b = p.Bounds;
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        using var paint = Linear(0, b.Top, 0, b.Top + b.Height * portion,
            [Alpha(SKColors.White, strength), Alpha(SKColors.White, 0)]);
        c.DrawRect(b.Left, b.Top, b.Width, b.Height * portion, paint);
        c.Restore();
    }

    /// <summary>Darkens the inside edge of a shape, for recessed holes and screens.</summary>
    public static void InnerShadow(SKCanvas c, SKPath p, float blur, SKColor color)
    {
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        using var paint = Pen(color, blur * 2);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.DrawPath(p, paint);
        c.Restore();
    }

    public static void Shadow(SKCanvas c, SKPath p, float blur, SKColor color, float dx = 0, float dy = 0)
    {
        using var paint = Solid(color);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(blur, 0.01f));
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(p, paint);
        c.Restore();
    }

    /// <summary>A soft round glow fading from <paramref name="color"/> at the centre to nothing at radius r.</summary>
    public static void Glow(SKCanvas c, float cx, float cy, float r, SKColor color, float core = 0f)
    {
        using var paint = Radial(cx, cy, r,
            [color, color, Alpha(color, color.Alpha / 255f * 0.35f), Alpha(color, 0)], [0f, core, (1f + core) * 0.5f, 1f]);
        c.DrawCircle(cx, cy, r, paint);
    }

    /// <summary>A lit lamp: a bright disc, white-hot in the middle, inside a halo that fills radius r.</summary>
    public static void LitLamp(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using (var halo = Radial(cx, cy, r, [Alpha(color, 0.75f), Alpha(color, 0.45f), Alpha(color, 0.12f), Alpha(color, 0)], [0.45f, 0.6f, 0.82f, 1f]))
            c.DrawCircle(cx, cy, r, halo);
        using var disc = Radial(cx, cy, r * 0.55f,
            [Lighter(color, 0.92f), Lighter(color, 0.6f), Lighter(color, 0.15f), color], [0f, 0.35f, 0.75f, 1f]);
        c.DrawCircle(cx, cy, r * 0.55f, disc);
    }

    /// <summary>A five-pointed star centred at (cx, cy).</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        using var p = new SKPathBuilder();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float x = cx + r * MathF.Cos(a), y = cy + r * MathF.Sin(a);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p.Detach();
    }

    /// <summary>A tick mark path (stroke it), fitting a box of size s at (x, y).</summary>
    public static SKPath Tick(float x, float y, float s)
    {
        return Lines(false, x + s * 0.12f, y + s * 0.52f, x + s * 0.4f, y + s * 0.8f, x + s * 0.88f, y + s * 0.22f);
    }

    /// <summary>A soft puffy blob made of circles, filled with a gradient — bushes, tree crowns, clouds.</summary>
    public static SKPath Blob(IEnumerable<(float X, float Y, float R)> circles)
    {
        SKPath? result = null;
        foreach (var (x, y, r) in circles)
        {
            using var circle = Circle(x, y, r);
            if (result == null) { result = new SKPath(circle); continue; }
            var union = result.Op(circle, SKPathOp.Union);
            if (union != null) { result.Dispose(); result = union; }
        }
        return result ?? new SKPath();
    }
}
