/*
 * Builds the same synthetic scene on every run out of textures painted in code, so the render
 * benchmark needs no art files. Build is an iterator: its first step fills the two atlases and the
 * sky and lays the ground, the second places the world sprites, and the third calls BuildCab,
 * which reads the panel atlas made in the first. One seeded random generator runs through both the
 * atlas and the placement code, so the order of its calls is part of the scene. Afterwards Ride
 * and NeedleSwing change the scene on each Update.
 */
using System.Numerics;
using Cabline.Platform;
using SkiaSharp;

namespace Cabline.Bench;

/// <summary>
/// A scene shaped like a frame of the game for the render benchmark: about 2000 world sprites from
/// a few atlas pages (trees, buildings, poles, sleepers) along a line the camera rides, terrain,
/// a sky, and a cab interface of about 60 elements with 20 labels (Chinese and Latin), two turning
/// needles and a number that changes every frame.
/// </summary>
public sealed class ShowcaseScene : ISceneDefinition
{
    public const string SceneName = "render-showcase";
    /// <summary>
    /// One index in three becomes a sleeper: 667 sleepers and 1333 pieces of scenery.
    /// </summary>
    public const int WorldSprites = 2000;
    /// <summary>
    /// Counts images and labels together, but not the canvas object; BuildCab fills up with lamps
    /// until it gets here.
    /// </summary>
    public const int InterfaceElements = 60;
    public const int Labels = 20;

    /// <summary>How far the camera rides along the line each frame (the bare loop rides the same).</summary>
    public const float RideStep = 0.5f;

    public string Name => SceneName;

    /// <summary>The atlas pages and sprites the scene uses, shared with the bare loop.</summary>
    public PackedAtlas? WorldAtlas { get; private set; }
    /// <summary>
    /// Null, like the other two, until the enumerator from Build is first advanced: calling Build
    /// alone runs none of its body.
    /// </summary>
    public PackedAtlas? PanelAtlas { get; private set; }
    public Sprite? Sky { get; private set; }

    public IEnumerable<float> Build(Scene scene)
    {
        // The fixed seed repeats sizes, colours and places from run to run. BuildWorldAtlas draws
        // from it first, so one more or one fewer draw there moves all the scenery placed later.
        var rng = new Random(7);
        WorldAtlas = BuildWorldAtlas(rng);
        PanelAtlas = BuildPanelAtlas();
        Sky = Sprite.Whole("bench-sky", Draw(512, 128, c =>
        {
            using var paint = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 128),
                new[] { new SKColor(60, 120, 210), new SKColor(190, 215, 240) }, SKShaderTileMode.Clamp) };
            c.DrawRect(0, 0, 512, 128, paint);
            using var cloud = new SKPaint { Color = new SKColor(255, 255, 255, 200), IsAntialias = true };
            // Centres run from x 40 to 440 with a radius of 30, so no cloud is cut at the edge;
            // the heights cycle through 30, 42 and 54.
            for (int i = 0; i < 6; i++) c.DrawOval(40 + i * 80, 30 + (i % 3) * 12, 30, 10, cloud);
        }));

        var cam = new SceneObject("Main Camera", scene) { LocalPosition = new Vector3(0, 3, 0) };
        var camera = cam.AddComponent<Camera>();
        camera.Sky = Sky;
        cam.AddComponent<Ride>();

        var groundTile = Sprite.Whole("bench-grass", Draw(64, 64, c =>
        {
            c.Clear(new SKColor(90, 140, 60));
            using var p = new SKPaint { Color = new SKColor(70, 120, 45) };
            // Scatters the patches by arithmetic, leaving the random sequence untouched. 37 and 23
            // are odd, so no start repeats within 64 steps: (0, 0), (37, 23), (10, 46).
            for (int i = 0; i < 40; i++) c.DrawRect((i * 37) % 64, (i * 23) % 64, 3, 3, p);
        }));
        for (int i = 0; i < 10; i++)
        {
            // The step of 300 equals the depth of a piece, so neighbours meet without gap or
            // overlap: z is -50, 250, 550 and so on to 2650.
            var piece = new SceneObject("terrain" + i, scene) { LocalPosition = new Vector3(-150, 0, i * 300 - 50) };
            var t = piece.AddComponent<Terrain>();
            t.Size = new Vector3(300, 0, 300);
            t.Sprite = groundTile;
            t.TileSize = 8;
        }
        yield return 0.3f;

        var world = new SceneObject("World", scene);
        // Sorting by ordinal name ties a random index to the same sprite whatever order the atlas
        // lists them in.
        var kinds = WorldAtlas.Sprites.Values.OrderBy(s => s.Name, StringComparer.Ordinal).ToArray();
        // The name prefix set in BuildWorldAtlas is what separates the two groups; with no match
        // here the modulo below would divide by zero.
        var sleepers = kinds.Where(s => s.Name.StartsWith("sleeper", StringComparison.Ordinal)).ToArray();
        var scenery = kinds.Where(s => !s.Name.StartsWith("sleeper", StringComparison.Ordinal)).ToArray();
        for (int i = 0; i < WorldSprites; i++)
        {
            var o = new SceneObject("piece" + i, world);
            var sr = o.AddComponent<SpriteRenderer>();
            if (i % 3 == 0)
            {
                // Sleepers lie flat between the rails.
                sr.Sprite = sleepers[i % sleepers.Length];
                // Lifted slightly above the ground at height 0. Only multiples of 3 get here, so
                // sleepers lie 2.7 apart, the last at 1798.2.
                o.LocalPosition = new Vector3(0, 0.02f, i * 0.9f);
                o.LocalEulerAngles = new Vector3(90, 0, 0);
            }
            else
            {
                sr.Sprite = scenery[rng.Next(scenery.Length)];
                float side = rng.Next(2) == 0 ? -1 : 1;
                // Sideways distance is 4 to 64 on either side of the line, and z runs from 0 up to
                // 2000. The draws go sprite, side, distance, z, turn, tint; reordering them gives
                // another scene.
                o.LocalPosition = new Vector3(side * (4 + (float)rng.NextDouble() * 60), 0, (float)rng.NextDouble() * 2000);
                o.LocalEulerAngles = new Vector3(0, (float)rng.NextDouble() * 40 - 20, 0);
                if (rng.Next(4) == 0) sr.Color = new Color(0.85f, 0.9f, 1f, 1f);
            }
        }
        yield return 0.7f;

        BuildCab(scene);
        yield return 1f;
    }

    /// <summary>
    /// Reaches exactly 60 elements and 20 labels: 7 for the dash, gauges and speed text, 32 for
    /// sixteen labelled buttons, 5 for the top bar and message, then 16 lamps. The asset names used
    /// here must exist in BuildPanelAtlas.
    /// </summary>
    private void BuildCab(Scene scene)
    {
        var canvas = new SceneObject("Cab", scene);
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();
        var s = PanelAtlas!.Sprites;
        int elements = 0, labels = 0;

        // Creates one image under the parent and counts it. The sprite may be null, as for the
        // backdrop of the speed text, and the pivot falls back to zero.
        SceneObject Add(SceneObject parent, string name, Vector2 pos, Vector2 size, Sprite? sprite, Color color, Vector2? pivot = null)
        {
            var o = new SceneObject(name, parent);
            o.AddComponent<UiRect>().SetFixed(Vector2.Zero, pos, size, pivot ?? Vector2.Zero);
            var img = o.AddComponent<UiImage>();
            img.Sprite = sprite;
            img.Color = color;
            elements++;
            return o;
        }
        // Stretches a label over its parent with small insets, so it needs no size of its own. It
        // raises both counters, since a label is an element too.
        void Text(SceneObject parent, string text, int size, TextAlign align = TextAlign.Center)
        {
            var o = new SceneObject("label" + labels, parent);
            o.AddComponent<UiRect>().SetStretch(8, 4, 8, 4);
            var t = o.AddComponent<UiText>();
            t.Text = text;
            t.FontSize = size;
            t.Color = Color.White;
            t.Align = align;
            labels++;
            elements++;
        }

        // 760 plus 320 is 1080, so the dash fills the lower part of a 1920 by 1080 layout.
        var dash = Add(canvas, "dash", new Vector2(0, 760), new Vector2(1920, 320), s["panel"], new Color(0.25f, 0.27f, 0.3f));
        var speedo = Add(dash, "speedo", new Vector2(160, 20), new Vector2(280, 280), s["gauge"], Color.White);
        // (140, 140) is the middle of the 280 wide gauge, and the pivot is the middle of the
        // needle's blunt end, so turning it sweeps the tip around the gauge centre.
        var needleA = Add(speedo, "needleA", new Vector2(140, 140), new Vector2(120, 10), s["needle"], new Color(1, 0.3f, 0.2f), new Vector2(0, 0.5f));
        var gauge2 = Add(dash, "brake", new Vector2(1480, 20), new Vector2(280, 280), s["gauge"], Color.White);
        var needleB = Add(gauge2, "needleB", new Vector2(140, 140), new Vector2(120, 10), s["needle"], new Color(1, 0.3f, 0.2f), new Vector2(0, 0.5f));
        canvas.AddComponent<NeedleSwing>().Needles = new[] { needleA, needleB };

        var speedLabel = Add(dash, "speedText", new Vector2(200, 230), new Vector2(200, 60), null, new Color(0, 0, 0, 0.5f));
        Text(speedLabel, "0 km/h", 40);
        // Takes the label as the first child, so nothing may be added to speedLabel before the
        // Text call above.
        canvas.GetComponent<NeedleSwing>()!.SpeedText = speedLabel.Children[0].GetComponent<UiText>();

        string[] captions =
        {
            "前方到站", "车门", "鸣笛", "雨刷", "紧急制动", "Doors", "Horn", "Wipers", "Next: 东门站", "Signal 绿",
            "Line 3 — 中央线", "Score 12,480", "Time 08:42", "限速 80", "Brake", "Power", "Announce 广播",
        };
        for (int i = 0; i < 16 && elements < InterfaceElements - 2; i++)
        {
            // Two rows of eight: button 9 is column 1, row 1, at (594, 170). The second row ends
            // at 280, where the lamps begin.
            int col = i % 8, row = i / 8;
            var button = Add(dash, "button" + i, new Vector2(470 + col * 124, 40 + row * 130), new Vector2(112, 110), s["button"],
                i % 5 == 0 ? new Color(0.9f, 0.4f, 0.3f) : Color.White);
            // Holds back three labels for the two top bar texts and the message below.
            if (labels < Labels - 3) Text(button, captions[i % captions.Length], 24);
        }
        var top = Add(canvas, "topBar", new Vector2(0, 0), new Vector2(1920, 90), s["panel"], new Color(0.1f, 0.1f, 0.12f, 0.85f));
        Text(top, "Cabline 列车司机 — 第 3 站 / 12", 40, TextAlign.Left);
        Text(top, "下一站：人民广场  Next: People's Square", 32, TextAlign.Right);
        var message = Add(canvas, "message", new Vector2(560, 140), new Vector2(800, 120), s["panel"], new Color(0, 0, 0, 0.6f));
        Text(message, "请在站台停车线前停稳列车，然后打开车门。Stop at the platform mark, then open the doors.", 30);
        // Starts at 44 with the present layout and adds lamp44 to lamp59; an element added earlier
        // means one lamp fewer, and the total stays.
        while (elements < InterfaceElements)
            Add(dash, "lamp" + elements, new Vector2(470 + (elements % 12) * 80, 280), new Vector2(30, 30), s["lamp"],
                elements % 2 == 0 ? new Color(0.3f, 1, 0.4f) : new Color(1, 0.8f, 0.2f));
    }

    private static PackedAtlas BuildWorldAtlas(Random rng)
    {
        // Small pages, so the world spreads over a few textures as the game's art kit does.
        var packer = new AtlasPacker(1024);
        for (int i = 0; i < 14; i++)
        {
            // Widths are 96 to 192 in steps of 32, heights 160 to 304 in steps of 48.
            int w = 96 + rng.Next(4) * 32, h = 160 + rng.Next(4) * 48;
            var leaf = new SKColor((byte)(30 + rng.Next(40)), (byte)(100 + rng.Next(80)), (byte)(30 + rng.Next(40)));
            packer.Add("tree" + i, Draw(w, h, c =>
            {
                using var trunk = new SKPaint { Color = new SKColor(100, 70, 40), IsAntialias = true };
                c.DrawRect(w / 2f - 6, h * 0.6f, 12, h * 0.4f, trunk);
                using var crown = new SKPaint { Color = leaf, IsAntialias = true };
                // The crown reaches from 0.02 to 0.74 of the height and is painted last, hiding
                // the trunk's top at 0.6.
                c.DrawOval(w / 2f, h * 0.38f, w * 0.45f, h * 0.36f, crown);
            }), 32f, new Vector2(0.5f, 1f));
        }
        for (int i = 0; i < 10; i++)
        {
            int w = 192 + rng.Next(3) * 64, h = 160 + rng.Next(4) * 64;
            var wall = new SKColor((byte)(150 + rng.Next(90)), (byte)(130 + rng.Next(90)), (byte)(110 + rng.Next(90)));
            packer.Add("building" + i, Draw(w, h, c =>
            {
                using var body = new SKPaint { Color = wall };
                c.DrawRect(0, 12, w, h - 12, body);
                using var roof = new SKPaint { Color = new SKColor(90, 60, 50), IsAntialias = true };
                c.DrawPath(Triangle(new SKPoint(0, 14), new SKPoint(w / 2f, 0), new SKPoint(w, 14)), roof);
                using var glass = new SKPaint { Color = new SKColor(70, 110, 150) };
                // The limits keep each window inside the wall. A 192 by 160 building gets rows at
                // 30, 66 and 102 with five windows each.
                for (int y = 30; y < h - 30; y += 36)
                    for (int x = 14; x < w - 20; x += 32) c.DrawRect(x, y, 18, 22, glass);
            }), 16f, new Vector2(0.5f, 1f));
        }
        // The index changes only the name, so poles are 4 of the 28 kinds the random pick chooses
        // from.
        for (int i = 0; i < 4; i++)
            packer.Add("pole" + i, Draw(16, 256, c =>
            {
                using var p = new SKPaint { Color = new SKColor(120, 120, 125) };
                c.DrawRect(5, 0, 6, 256, p);
                c.DrawRect(0, 8, 16, 4, p);
            }), 32f, new Vector2(0.5f, 1f));
        for (int i = 0; i < 3; i++)
            packer.Add("sleeper" + i, Draw(128, 24, c =>
            {
                c.Clear(new SKColor((byte)(90 + i * 10), 70, 50));
                using var rail = new SKPaint { Color = new SKColor(170, 170, 180) };
                c.DrawRect(24, 0, 8, 24, rail);
                c.DrawRect(96, 0, 8, 24, rail);
            }), 48f);
        return packer.Pack("bench-world");
    }

    /// <summary>
    /// Panel, needle and lamp are painted white and get their colour from the UiImage, so one lamp
    /// sprite serves both lamp colours.
    /// </summary>
    private static PackedAtlas BuildPanelAtlas()
    {
        var packer = new AtlasPacker(1024);
        packer.Add("panel", Draw(64, 64, c =>
        {
            using var p = new SKPaint { Color = SKColors.White, IsAntialias = true };
            c.DrawRoundRect(0, 0, 64, 64, 12, 12, p);
        }));
        packer.Add("gauge", Draw(256, 256, c =>
        {
            using var face = new SKPaint { Color = new SKColor(20, 22, 26), IsAntialias = true };
            c.DrawCircle(128, 128, 124, face);
            using var tick = new SKPaint { Color = SKColors.White, IsAntialias = true, StrokeWidth = 4 };
            for (int i = 0; i <= 12; i++)
            {
                // Thirteen ticks over three quarters of a turn, open at the bottom. Since y grows
                // downwards, i = 6 gives 1.5 pi, which points straight up.
                double a = Math.PI * (0.75 + 1.5 * i / 12);
                c.DrawLine(128 + (float)Math.Cos(a) * 100, 128 + (float)Math.Sin(a) * 100, 128 + (float)Math.Cos(a) * 118, 128 + (float)Math.Sin(a) * 118, tick);
            }
        }));
        packer.Add("needle", Draw(128, 12, c =>
        {
            using var p = new SKPaint { Color = SKColors.White, IsAntialias = true };
            c.DrawPath(Triangle(new SKPoint(0, 0), new SKPoint(128, 6), new SKPoint(0, 12)), p);
        }));
        packer.Add("button", Draw(96, 96, c =>
        {
            using var p = new SKPaint { Color = new SKColor(60, 66, 76), IsAntialias = true };
            c.DrawRoundRect(2, 2, 92, 92, 14, 14, p);
            using var rim = new SKPaint { Color = new SKColor(150, 160, 175), IsAntialias = true, IsStroke = true, StrokeWidth = 3 };
            c.DrawRoundRect(3, 3, 90, 90, 14, 14, rim);
        }));
        packer.Add("lamp", Draw(32, 32, c =>
        {
            using var p = new SKPaint { Color = SKColors.White, IsAntialias = true };
            c.DrawCircle(16, 16, 14, p);
        }));
        return packer.Pack("bench-panel");
    }

    private static SKPath Triangle(SKPoint a, SKPoint b, SKPoint c)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(a);
        builder.LineTo(b);
        builder.LineTo(c);
        builder.Close();
        return builder.Detach();
    }

    /// <summary>
    /// Runs the paint callback at once on a cleared bitmap, so whatever it leaves untouched stays
    /// transparent. The canvas is closed before the pixels are read, and the conversion happens
    /// while the bitmap is still alive.
    /// </summary>
    private static Texture Draw(int w, int h, Action<SKCanvas> paint)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }
        return SkiaImages.ToTexture(bmp, "bench");
    }

    /// <summary>Moves the camera along the line at a steady speed.</summary>
    private sealed class Ride : Component
    {
        protected override void Update()
        {
            var p = Owner.LocalPosition;
            // Moves by frame, not by elapsed time, so equal frame counts cover the same views at
            // any speed. 599.5 wraps to 0, making a lap of 1200 frames.
            p.Z = (p.Z + RideStep) % 600f;
            Owner.LocalPosition = p;
        }
    }

    /// <summary>Swings the needles and rewrites the speed, as the cab does every frame.</summary>
    private sealed class NeedleSwing : Component
    {
        public SceneObject[] Needles = Array.Empty<SceneObject>();
        public UiText? SpeedText;

        protected override void Update()
        {
            float t = FrameClock.Time;
            // Each angle stays between 80 and 200 and is 140 at time 0; the second needle swings
            // twice as fast as the first.
            for (int i = 0; i < Needles.Length; i++)
                Needles[i].LocalEulerAngles = new Vector3(0, 0, 200 - 120 * (0.5f + 0.5f * MathF.Sin(t * (1 + i))));
            // Runs from 40 to 80, cut to a whole number and padded to three characters. The string
            // is built on each update, even when the digits are unchanged.
            if (SpeedText != null) SpeedText.Text = $"{(int)(60 + 20 * MathF.Sin(t)),3} km/h";
        }
    }
}
