/*
 * Builds the language switch on the start screen and draws its flag pictures in code. AddTo hangs
 * two objects on the screen, the button with its flag and label inside and a hint below it, and
 * Element turns their reference-screen rectangles into anchors. A tap runs Example.ToggleLanguage,
 * which stores the forced language through Localizator and raises its change event. The texts are
 * found by translation key, while the flags come from the nested Flags class, which paints each
 * one on first use and then keeps it.
 */
using System.Numerics;
using Cabline.Kit;
using Cabline.Platform;
using SkiaSharp;

namespace Cabline.Game.I18n;

/// <summary>
/// The start screen's language button: a flag for the current language and its name, both from the
/// translation file's labels; a tap switches between Russian and English.
/// </summary>
public static class LocalizatorButton
{
    public const string ButtonName = "language_button";
    public const string FlagName = "language_flag";
    public const string LabelName = "language_label";
    public const string HintName = "language_hint";

    /// <summary>
    /// In reference-screen units with y running down. The flag, label and hint are all placed from
    /// it, so moving it moves the whole group.
    /// </summary>
    private static readonly Rect Face = new(40, 40, 240, 90);

    private readonly record struct Rect(float X, float Y, float W, float H);

    /// <summary>Adds the button to the top left of <paramref name="startScreen"/> (above its background) and binds its tap.</summary>
    public static SceneObject AddTo(SceneObject startScreen)
    {
        ArgumentNullException.ThrowIfNull(startScreen);
        var button = Element(startScreen, ButtonName, Face);
        var face = button.AddComponent<UiImage>();
        // Without the kit there is no button art, so the face gets no sprite and a slate colour
        // instead of white.
        face.Sprite = GameKit.IsReady ? GameKit.Art.Get("button_grey") : null;
        face.Color = GameKit.IsReady ? Color.White : Color.FromBytes(0x5A, 0x64, 0x78);
        var example = button.AddComponent<Example>();
        // With Chinese in force the first tap gives Russian and the second English, since only
        // Russian switches to English.
        button.AddComponent<UiButton>().OnTap += example.ToggleLanguage;

        // 72 by 48 keeps the 3:2 shape of the drawn flags, and 21 above and below centres it in
        // the height of 90.
        var flag = Element(button, FlagName, new Rect(Face.X + 14, Face.Y + 21, 72, 48));
        var flagImage = flag.AddComponent<UiImage>();
        // Keeps the flag out of hit testing, so that a tap on it still counts for the button.
        flagImage.RaycastTarget = false;
        flagImage.PreserveAspect = true;
        var pictures = flag.AddComponent<LocalizeImage>();
        // Reading these four properties draws all the flags during the first AddTo, whatever the
        // language.
        pictures.DefaultSprite = Flags.Globe;
        pictures.SetSprite(SystemLanguage.English, Flags.English);
        pictures.SetSprite(SystemLanguage.Russian, Flags.Russian);
        pictures.SetSprite(SystemLanguage.Chinese, Flags.Chinese);

        var label = Element(button, LabelName, new Rect(Face.X + 92, Face.Y, Face.W - 100, Face.H * 0.92f));
        var text = label.AddComponent<UiText>();
        text.FontSize = 36;
        text.Color = Color.White;
        // A key in translations.txt that merely equals ButtonName; renaming the object must not
        // change it.
        label.AddComponent<LocalizeText>().Id = "language_button";

        // A child of the screen, not of the button: hiding or destroying the returned button
        // leaves the hint in place.
        var hint = Element(startScreen, HintName, new Rect(Face.X - 10, Face.Y + Face.H + 4, Face.W + 20, 44));
        var hintText = hint.AddComponent<UiText>();
        hintText.FontSize = 32;
        hintText.Color = Color.FromBytes(0xE8, 0xEC, 0xF2);
        var hintLabel = hint.AddComponent<LocalizeText>();
        hintLabel.Id = "language_hint";
        hintLabel.letters = LocalizeText.CaseType.Capitalize;
        return button;
    }

    /// <summary>
    /// Takes r in reference-screen units even for a nested element and converts it to fractions of
    /// the parent. For the flag at x 54 in a button at x 40 and 240 wide, the left anchor is 14 /
    /// 240, about 0.058. The parent needs its final rectangle and a size above zero first, as the
    /// fractions are worked out once.
    /// </summary>
    private static SceneObject Element(SceneObject parent, string name, Rect r)
    {
        var p = parent.GetComponent<UiRect>()?.ScreenRect ?? new RectF(0, 0, UiRect.ReferenceWidth, UiRect.ReferenceHeight);
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2((r.X - p.X) / p.Width, (r.Y - p.Y) / p.Height);
        rect.AnchorMax = new Vector2((r.X + r.W - p.X) / p.Width, (r.Y + r.H - p.Y) / p.Height);
        return o;
    }

    /// <summary>Small flags drawn once per process.</summary>
    internal static class Flags
    {
        private const int W = 96, H = 64;

        /// <summary>
        /// Lazy runs the drawing once, even with several threads, and also keeps an exception: a
        /// failed drawing throws again on later reads.
        /// </summary>
        private static readonly Lazy<Sprite> english = new(() => Draw("flag_english", c =>
        {
            c.Clear(SKColors.White);
            using var red = new SKPaint { Color = new SKColor(0xCE, 0x11, 0x24) };
            // Both bars come out 15.36 pixels thick (96 × 0.16 and 64 × 0.24) and centred.
            c.DrawRect(W * 0.42f, 0, W * 0.16f, H, red);
            c.DrawRect(0, H * 0.38f, W, H * 0.24f, red);
        }));

        private static readonly Lazy<Sprite> russian = new(() => Draw("flag_russian", c =>
        {
            using var paint = new SKPaint();
            paint.Color = SKColors.White;
            c.DrawRect(0, 0, W, H / 3f, paint);
            paint.Color = new SKColor(0x00, 0x39, 0xA6);
            c.DrawRect(0, H / 3f, W, H / 3f, paint);
            paint.Color = new SKColor(0xD5, 0x2B, 0x1E);
            // The extra pixel runs past the bottom edge and is clipped, so rounding of the thirds
            // cannot leave an unpainted row.
            c.DrawRect(0, 2 * H / 3f, W, H / 3f + 1, paint);
        }));

        private static readonly Lazy<Sprite> chinese = new(() => Draw("flag_chinese", c =>
        {
            c.Clear(new SKColor(0xDE, 0x29, 0x10));
            using var gold = new SKPaint { Color = new SKColor(0xFF, 0xDE, 0x00), IsAntialias = true };
            using var star = Star(W * 0.2f, H * 0.3f, H * 0.16f);
            c.DrawPath(star, gold);
        }));

        private static readonly Lazy<Sprite> globe = new(() => Draw("flag_globe", c =>
        {
            // The circle's radius is 29.44 in a 96 by 64 picture, so the area around it stays
            // see-through.
            c.Clear(SKColors.Transparent);
            using var sea = new SKPaint { Color = new SKColor(0x3A, 0x86, 0xC8), IsAntialias = true };
            c.DrawCircle(W / 2f, H / 2f, H * 0.46f, sea);
            using var lines = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
            c.DrawOval(W / 2f, H / 2f, H * 0.2f, H * 0.46f, lines);
            c.DrawLine(W / 2f - H * 0.46f, H / 2f, W / 2f + H * 0.46f, H / 2f, lines);
        }));

        public static Sprite English => english.Value;
        public static Sprite Russian => russian.Value;
        public static Sprite Chinese => chinese.Value;
        public static Sprite Globe => globe.Value;

        /// <summary>
        /// Ten points 36° apart alternate between r and 0.4 r, starting at -90°, which is straight
        /// up because canvas y runs down. The caller owns the returned path and disposes it.
        /// </summary>
        private static SKPath Star(float cx, float cy, float r)
        {
            using var path = new SKPathBuilder();
            for (int i = 0; i < 10; i++)
            {
                float radius = i % 2 == 0 ? r : r * 0.4f;
                double a = -Math.PI / 2 + i * Math.PI / 5;
                float x = cx + radius * (float)Math.Cos(a), y = cy + radius * (float)Math.Sin(a);
                if (i == 0) path.MoveTo(x, y);
                else path.LineTo(x, y);
            }
            path.Close();
            return path.Detach();
        }

        private static Sprite Draw(string name, Action<SKCanvas> paint)
        {
            using var bmp = new SKBitmap(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul));
            // The canvas is disposed before the bitmap is read, so all drawing has reached the
            // pixels; the bitmap itself is gone once the method returns.
            using (var canvas = new SKCanvas(bmp)) paint(canvas);
            return Sprite.Whole(name, SkiaImages.ToTexture(bmp, name));
        }
    }
}
