/*
 * Checks the generated pictures of ArtKit: names, sizes, transparency, seamless edges, how they
 * are packed onto texture pages, and that drawing them again gives the same pixels. The fixture
 * draws one kit that all the tests read, so a test must not change it. The name and size tables at
 * the top feed the theories through AllNames, ScreenSizeData and WorldSizes. Pixel checks go
 * through PixelsOf and At, which turn a picture's own coordinates into page coordinates, and Diff
 * measures how far two colours are apart.
 */
using Cabline.Kit.Art;
using Cabline.Platform;

namespace Cabline.Tests.Kit;

/// <summary>Draws the whole kit once for all the tests of <see cref="ArtKitTests"/>.</summary>
public sealed class ArtKitFixture
{
    /// <summary>
    /// xUnit builds the test class anew for each test but the fixture only once, which is why the
    /// costly drawing sits here.
    /// </summary>
    public ArtKit Kit { get; } = ArtKit.GenerateAll();
}

public class ArtKitTests : IClassFixture<ArtKitFixture>
{
    private readonly ArtKit kit;

    public ArtKitTests(ArtKitFixture fixture) => kit = fixture.Kit;

    /// <summary>
    /// Feeds only the list of names that must exist; the sizes of these pictures are stated in the
    /// tables below.
    /// </summary>
    private static readonly string[] WorldNames =
    [
        "sky", "ground", "grass", "rail", "rope", "pillar", "station1", "station2", "station3", "station_opposite",
        "station_before", "traffic_light", "light_red", "light_green", "oncoming1", "oncoming2",
    ];

    /// <summary>
    /// The order counts: it is compared position by position with ArtKit.SceneryNames, so a new
    /// piece must go in the same place in both.
    /// </summary>
    private static readonly string[] SceneryPieces =
    [
        "bridge_road", "bridge_foot", "tunnel_portal", "tree_oak", "tree_pine", "tree_birch", "house_small", "house_two_storey",
        "shed", "farmhouse", "bush_round", "bush_flowering", "fence", "pole_power", "haystack", "hill_green", "hill_rocky",
        "tree_poplar", "tree_apple", "tree_fir_group", "tree_willow", "bush_tall", "windmill",
    ];

    /// <summary>Cab and interface pictures with their pixel sizes on the 1920×1080 reference screen.</summary>
    private static readonly (string Name, int W, int H)[] ScreenSizes = BuildScreenSizes();

    private static (string, int, int)[] BuildScreenSizes()
    {
        // Sizes are width, then height, in pixels. Sky, ground and grass are world pictures too,
        // but are listed here so that their pixel size is checked.
        var list = new List<(string, int, int)>
        {
            ("cabin1", 1920, 1080), ("cabin2", 1920, 1080), ("cabin3", 1920, 1080),
            ("lever_track", 140, 420), ("lever_handle", 160, 90), ("dial_speed", 300, 300), ("dial_taho", 260, 260),
            ("needle", 20, 140), ("btn_stop", 180, 180), ("btn_horn", 160, 160), ("btn_doors", 160, 160), ("btn_wiper", 160, 160),
            ("wiper_blade", 40, 520), ("display_panel", 700, 170), ("lamp_station", 44, 44), ("lamp_place", 44, 44),
            ("lamp_passed", 44, 44), ("door_red", 60, 60), ("door_green", 60, 60), ("counter_panel", 1920, 110),
            ("choose1_open", 600, 360), ("choose2_open", 600, 360), ("choose3_open", 600, 360), ("choose2_lock", 600, 360),
            ("choose3_locked", 600, 360), ("select_mark", 620, 380),
            ("wagon_reserve", 300, 120), ("wagon_coupe", 300, 120), ("wagon_sv", 300, 120), ("wagon_empty", 300, 120),
            ("check_mark", 64, 64), ("mission_open", 96, 96), ("mission_current", 96, 96), ("mission_done", 96, 96),
            ("button_green", 360, 110), ("button_blue", 360, 110), ("button_red", 360, 110), ("button_grey", 360, 110),
            ("button_gold", 360, 110), ("button_round", 120, 120), ("panel", 1000, 700), ("dialog_box", 1100, 620),
            ("title", 1200, 300), ("start_bg", 1920, 1080), ("icon_back", 64, 64), ("icon_close", 64, 64), ("icon_share", 64, 64),
            ("icon_settings", 64, 64), ("icon_missions", 64, 64), ("icon_shop", 64, 64), ("icon_more", 64, 64),
            ("icon_video", 64, 64), ("icon_coin", 64, 64), ("social_vk", 110, 110), ("social_in", 110, 110),
            ("highlight_frame", 256, 256), ("progress_bg", 1000, 40), ("progress_fill", 1000, 40), ("freelight", 256, 256),
            ("white", 4, 4), ("share_card", 1000, 600), ("sky", 2048, 512), ("ground", 256, 256), ("grass", 512, 512),
        };
        // Adds 15 icons, one set of five for each train number, such as ic_km1 to ic_km3.
        for (int n = 1; n <= 3; n++)
            foreach (var icon in new[] { "ic_passtravel", "ic_passtrain", "ic_km", "ic_wagons", "ic_money" })
                list.Add(($"{icon}{n}", 64, 64));
        // Adds 12 pictures, levels 0 to 3 of three parts. The wagon part has no level pictures in
        // this list and appears only in the loop below.
        foreach (var part in new[] { "engine", "stop", "brake" })
            for (int level = 0; level < 4; level++)
                list.Add(($"{part}_lvl{level}", 200, 200));
        // Adds 8 pictures, a locked and an open one for each of the four parts.
        foreach (var part in new[] { "engine", "stop", "wagon", "brake" })
        {
            list.Add(($"{part}_lock", 200, 200));
            list.Add(($"{part}_open", 200, 200));
        }
        return list.ToArray();
    }

    /// <summary>World pictures and their size in scene units.</summary>
    public static TheoryData<string, float, float> WorldSizes => new()
    {
        { "grass", 100, 100 }, { "rail", 6, 10 }, { "rope", 50, 2 }, { "pillar", 2, 14 },
        { "station1", 60, 16 }, { "station2", 60, 16 }, { "station3", 60, 16 }, { "station_opposite", 20, 8 },
        { "station_before", 4, 6 }, { "traffic_light", 1.5f, 8 }, { "light_red", 0.8f, 0.8f }, { "light_green", 0.8f, 0.8f },
        { "oncoming1", 5, 6 }, { "oncoming2", 5, 6 }, { "bridge_road", 40, 12 }, { "bridge_foot", 40, 12 },
        { "tunnel_portal", 40, 16 }, { "hill_green", 80, 30 }, { "hill_rocky", 80, 30 },
    };

    /// <summary>
    /// Distinct is needed because sky, ground and grass are in both the world and the screen list
    /// and would otherwise run twice as the same case.
    /// </summary>
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in WorldNames.Concat(SceneryPieces).Concat(ScreenSizes.Select(s => s.Name)).Distinct()) data.Add(n);
        return data;
    }

    public static TheoryData<string, int, int> ScreenSizeData()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (n, w, h) in ScreenSizes) data.Add(n, w, h);
        return data;
    }

    /// <summary>
    /// A picture is a rectangle on a page shared with others, so only its TextureRect is read; the
    /// whole texture would bring in its neighbours.
    /// </summary>
    private static Color32[] PixelsOf(Sprite s) =>
        s.Texture.GetPixels((int)s.TextureRect.X, (int)s.TextureRect.Y, (int)s.TextureRect.Width, (int)s.TextureRect.Height);

    /// <summary>
    /// Takes x and y from the picture's own corner, with y 0 at the top. There is no bounds check,
    /// so a coordinate past the edge would read outside the picture's rectangle.
    /// </summary>
    private static Color32 At(Sprite s, int x, int y) => s.Texture.GetPixel((int)s.TextureRect.X + x, (int)s.TextureRect.Y + y);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryPictureExistsHasVisiblePixelsAndIsNotOneFlatColour(string name)
    {
        Assert.True(kit.Has(name), $"missing picture {name}");
        var pixels = PixelsOf(kit.Get(name));
        Assert.Contains(pixels, p => p.A > 0);
        // The white picture is flat on purpose and must be pure opaque white. For the rest a
        // second distinct colour is enough, and transparent pixels count as a colour.
        if (name == "white")
            Assert.All(pixels, p => Assert.Equal(new Color32(255, 255, 255, 255), p));
        else
            Assert.True(pixels.Distinct().Skip(1).Any(), $"{name} is a single flat colour");
    }

    [Theory]
    [MemberData(nameof(ScreenSizeData))]
    public void ScreenPicturesHaveTheirReferenceSize(string name, int width, int height)
    {
        // Rect is the picture's nominal size, which is compared exactly, unlike the world sizes
        // with their tolerance.
        var rect = kit.Get(name).Rect;
        Assert.Equal((width, height), ((int)rect.Width, (int)rect.Height));
    }

    [Theory]
    [MemberData(nameof(WorldSizes))]
    public void WorldPicturesHaveTheirSizeInSceneUnits(string name, float widthUnits, float heightUnits)
    {
        var s = kit.Get(name);
        // Size in the scene is pixels divided by PixelsPerUnit. The two percent either way leaves
        // room for whole-pixel sizes: a width of 60 units may come out between 58.8 and 61.2.
        Assert.InRange(s.Rect.Width / s.PixelsPerUnit, widthUnits * 0.98f, widthUnits * 1.02f);
        Assert.InRange(s.Rect.Height / s.PixelsPerUnit, heightUnits * 0.98f, heightUnits * 1.02f);
        // World pictures are placed by their centre, so another pivot would shift them in the
        // scene even at the right size.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), s.Pivot);
    }

    [Theory]
    [InlineData("cabin1")]
    [InlineData("cabin2")]
    [InlineData("cabin3")]
    public void CabInteriorsAreSeeThroughAtTheWindscreenAndSolidAtTheDesk(string name)
    {
        var s = kit.Get(name);
        // Sample points in the 1920×1080 picture, all in the glass area. Alpha must be exactly 0,
        // since even a faint tint would lie over the world behind.
        foreach (var (x, y) in new[] { (960, 300), (700, 400), (1220, 400), (960, 200) })
            Assert.Equal(0, At(s, x, y).A);
        // Points on the desk and the lower sides, and one in the top left corner, where the cab
        // must hide the world completely.
        foreach (var (x, y) in new[] { (960, 1075), (960, 800), (100, 1000), (1820, 900), (10, 10) })
            Assert.Equal(255, At(s, x, y).A);
    }

    [Fact]
    public void CabInteriorsDifferFromEachOther()
    {
        var a = PixelsOf(kit.Get("cabin1"));
        var b = PixelsOf(kit.Get("cabin2"));
        var c = PixelsOf(kit.Get("cabin3"));
        // Arrays are compared element by element, so a single differing pixel is enough to pass.
        Assert.NotEqual(a, b);
        Assert.NotEqual(b, c);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void SkyTilesSideToSide()
    {
        var sky = kit.Get("sky");
        int w = (int)sky.Rect.Width, h = (int)sky.Rect.Height;
        // edgeDiff compares the left column with the right one, which meet when the sky repeats.
        // The inside sum compares the left column with the middle one and serves as the yardstick.
        double edgeDiff = 0, inside = 0;
        for (int y = 0; y < h; y++)
        {
            edgeDiff += Diff(At(sky, 0, y), At(sky, w - 1, y));
            inside += Diff(At(sky, 0, y), At(sky, w / 2, y));
        }
        Assert.True(edgeDiff / h < 4, $"left and right edges differ by {edgeDiff / h:0.0} per pixel");
        Assert.True(At(sky, 0, 0).B > At(sky, 0, 0).R, "the top of the sky should be blue");
        Assert.All(PixelsOf(sky), p => Assert.Equal(255, p.A));
        // A plain vertical gradient would pass the seam check with both sums at 0; the strict
        // comparison rules that out.
        Assert.True(inside > edgeDiff, "the sky should have clouds or mountains somewhere, not only a gradient");
    }

    [Theory]
    [InlineData("ground")]
    [InlineData("grass")]
    public void GroundTexturesTileBothWaysAndAreOpaque(string name)
    {
        var s = kit.Get(name);
        int w = (int)s.Rect.Width, h = (int)s.Rect.Height;
        double cols = 0, rows = 0;
        // The first sum runs down the left and right edges, the second along the top and bottom
        // ones. Each is divided by its own edge length, so the limit of 30 is a mean per pixel.
        for (int i = 0; i < h; i++) cols += Diff(At(s, 0, i), At(s, w - 1, i));
        for (int i = 0; i < w; i++) rows += Diff(At(s, i, 0), At(s, i, h - 1));
        Assert.True(cols / h < 30 && rows / w < 30, $"{name} seams: {cols / h:0.0} across, {rows / w:0.0} down");
        Assert.All(PixelsOf(s), p => Assert.Equal(255, p.A));
    }

    [Fact]
    public void RailTilesAlongItsLengthAndIsLightEnoughToTintGreen()
    {
        var rail = kit.Get("rail");
        int w = (int)rail.Rect.Width, h = (int)rail.Rect.Height;
        double seam = 0, brightness = 0;
        int counted = 0;
        // Only the first and last rows are compared, because the rail repeats along its height and
        // not sideways.
        for (int x = 0; x < w; x++) seam += Diff(At(rail, x, 0), At(rail, x, h - 1));
        for (int y = 0; y < h; y++)
            for (int x = w / 4; x < w * 3 / 4; x++)
            {
                // Only the middle half of the width is averaged, from a quarter to three quarters,
                // so the outer parts don't affect the result.
                var p = At(rail, x, y);
                brightness += (p.R + p.G + p.B) / 3.0;
                counted++;
            }
        Assert.True(seam / w < 40, $"rail seam {seam / w:0.0}");
        Assert.True(brightness / counted > 150, $"rail middle is too dark ({brightness / counted:0}) for the green stop-zone tint");
    }

    [Fact]
    public void NeedleLivesInTheUpperHalfAndWiperPivotsAtTheBottomOfItsArm()
    {
        var needle = kit.Get("needle");
        int nw = (int)needle.Rect.Width, nh = (int)needle.Rect.Height;
        // Leaves ten rows below the centre free for the hub. In the picture of 140 rows, rows 80
        // to 139 must be empty.
        for (int y = nh / 2 + 10; y < nh; y++)
            for (int x = 0; x < nw; x++)
                Assert.Equal(0, At(needle, x, y).A);
        // Samples the middle of the upper half, column 10 and row 35 in a picture of 20 by 140.
        // Without it an empty picture would pass the loop above.
        Assert.True(At(needle, nw / 2, nh / 4).A > 200, "the needle should be drawn above its pivot");
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), needle.Pivot);

        var wiper = kit.Get("wiper_blade");
        // Y runs downwards, so 0.9 to 1 is the bottom tenth of the blade picture.
        Assert.InRange(wiper.Pivot.Y, 0.9f, 1f);
        Assert.Equal(0.5f, wiper.Pivot.X);
        int px = (int)(wiper.Pivot.X * wiper.Rect.Width), py = (int)(wiper.Pivot.Y * wiper.Rect.Height);
        // The pivot must fall on a drawn pixel, so that the arm turns about a point of its own;
        // the empty corner next shows that the bottom isn't simply filled.
        Assert.Equal(255, At(wiper, px, py).A);
        Assert.Equal(0, At(wiper, 1, (int)wiper.Rect.Height - 1).A);
    }

    [Fact]
    public void OnlyTheVideoUnlockPicturesEndInLock()
    {
        // The game shows a video badge on every picture whose name ends in "lock".
        var endingInLock = kit.Names.Where(n => n.EndsWith("lock", StringComparison.Ordinal)).OrderBy(n => n).ToArray();
        // The list is closed: a new picture whose name ends this way would get the badge and fail
        // here. The name choose3_locked ends in "locked" and so stays out.
        Assert.Equal(new[] { "brake_lock", "choose2_lock", "engine_lock", "stop_lock", "wagon_lock" }, endingInLock);
        Assert.True(kit.Has("choose3_locked"));
    }

    [Fact]
    public void SceneryNamesListTheRoadsidePiecesInIndexOrder()
    {
        // Compares the sequence, not just the set, since pieces are picked by index.
        Assert.Equal(SceneryPieces, ArtKit.SceneryNames);
        Assert.All(ArtKit.SceneryNames, n => Assert.True(kit.Has(n), n));
    }

    [Fact]
    public void UnknownNamesAreReportedByName()
    {
        // Get throws for an unknown name where Has just returns false, and the name in the message
        // is what makes a typing error easy to find.
        var e = Assert.Throws<KeyNotFoundException>(() => kit.Get("no_such_picture"));
        Assert.Contains("no_such_picture", e.Message);
        Assert.False(kit.Has("no_such_picture"));
    }

    [Fact]
    public void NothingFellBackToAPlaceholderAndThePagesStaySmall()
    {
        // Checked apart from the existence test, because a placeholder would also count as an
        // existing picture.
        Assert.Empty(kit.Failures);
        // Two shared pages, one each for the twins of each language on screen and in the world, the
        // three cabs, the sky and the ground: and together barely more than the pictures they hold.
        Assert.InRange(kit.Pages.Count, 1, 11);
        Assert.All(kit.Pages, p => Assert.True(p.Width <= 4096 && p.Height <= 4096, $"page {p.Width}x{p.Height}"));
        // Every picture must sit on a listed page; otherwise the area sums below would leave its
        // texture out.
        Assert.All(kit.Names, n => Assert.Contains(kit.Get(n).Texture, kit.Pages));
        long pagePixels = kit.Pages.Sum(p => (long)p.Width * p.Height);
        long pictures = kit.Names.Sum(n => (long)kit.Get(n).TextureRect.Width * (long)kit.Get(n).TextureRect.Height);
        // Allows 20 percent of waste: pictures of 10 million pixels may take up pages of at most
        // 12 million.
        Assert.True(pagePixels <= pictures * 1.2, $"pages of {pagePixels} pixels hold pictures of {pictures}");
    }

    [Fact]
    public void PicturesOnlySomePlayersSeeLieOnPagesOfTheirOwn()
    {
        // A cab alone on its page: only the trains open to the player go to the GPU.
        foreach (var cab in ArtKit.CabPictures)
            Assert.All(kit.Names.Where(n => n != cab), n => Assert.NotSame(kit.Get(cab).Texture, kit.Get(n).Texture));
        // A page holds pictures of one language only, where a picture has a twin in the other.
        var twins = kit.Names.Where(n => kit.Has(n + "_en")).ToList();
        // These two known twins keep the loop below from passing on an empty list.
        Assert.Contains("station1", twins);
        Assert.Contains("title", twins);
        foreach (var chinese in twins)
        {
            // Pages are told apart by reference, so two pictures share a page when their Texture
            // is the same object.
            var english = kit.Get(chinese + "_en").Texture;
            Assert.All(kit.Names.Where(n => ReferenceEquals(kit.Get(n).Texture, english)),
                n => Assert.True(n.EndsWith("_en", StringComparison.Ordinal), $"{n} shares a page with the English pictures"));
            // The rule for the Chinese page is looser in form: a picture may lie there only if it
            // has an English twin, so language-free pictures must go elsewhere.
            Assert.All(kit.Names.Where(n => ReferenceEquals(kit.Get(n).Texture, kit.Get(chinese).Texture)),
                n => Assert.True(twins.Contains(n), $"{n} shares a page with the Chinese twins"));
        }
    }

    [Fact]
    public void GenerationIsDeterministicAndReportsRisingProgressEndingAtOne()
    {
        var again = new ArtKit();
        // ToList walks the progress sequence to its end, so the comparison further down sees a
        // finished kit.
        var steps = again.Generate().ToList();
        Assert.True(steps.Count > 3, "drawing should be split into several steps");
        Assert.Equal(1f, steps[^1]);
        // Equal neighbours are allowed; only a step backwards fails.
        for (int i = 1; i < steps.Count; i++) Assert.True(steps[i] >= steps[i - 1], $"progress went back at step {i}");
        Assert.All(steps, p => Assert.InRange(p, 0f, 1f));

        // Names are compared first and sorted, so a missing picture shows up as such and not as an
        // error in the pixel loop.
        Assert.Equal(kit.Names.OrderBy(n => n), again.Names.OrderBy(n => n));
        foreach (var name in kit.Names)
            Assert.True(PixelsOf(kit.Get(name)).AsSpan().SequenceEqual(PixelsOf(again.Get(name))), $"{name} differs between runs");
    }

    [Fact]
    public void ContactSheetIsAReadablePng()
    {
        // The process id in the name keeps test runs going on at the same time from writing to the
        // same file.
        string path = Path.Combine(Path.GetTempPath(), $"cabline-art-{Environment.ProcessId}.png");
        try
        {
            kit.WriteContactSheet(path);
            // Decoding the file proves that it is a valid PNG, which its mere existence would not.
            var sheet = SkiaImages.DecodePng(File.ReadAllBytes(path), path);
            Assert.True(sheet.Width >= 1000 && sheet.Height >= 1000, $"sheet {sheet.Width}x{sheet.Height}");
        }
        finally
        {
            // Runs even when an assertion fails. File.Delete doesn't throw if the file was never
            // written, so it can't hide the first error.
            File.Delete(path);
        }
    }

    /// <summary>
    /// Mean difference over the four channels, alpha included, in whole numbers with the remainder
    /// dropped: a change of 10 in red alone gives 2, and a change of 3 in one channel gives 0.
    /// </summary>
    private static int Diff(Color32 a, Color32 b) => (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) + Math.Abs(a.A - b.A)) / 4;
}
