/*
 * Checks the English texts from the setting that chooses them to the labels on screen. The first
 * classes cover the textLanguage setting and the mission and tutorial lists; the next two cover
 * the helpers that find CJK characters and fit a text to its box. The last class loads the whole
 * interface, switches it with TextLanguage.Apply and compares labels, pictures and font sizes
 * before and after. The chosen language is static, so the classes that touch it share one
 * collection and reset it in their constructors, which leaves Chinese as the starting language.
 */
using System.Text.Json.Nodes;
using Cabline.Game.I18n;
using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;
using Cabline.Tests.UI;

namespace Cabline.Tests.I18n;

/// <summary>The text-language setting, read at launch: "zh" or "en", anything else logged and Chinese.</summary>
[Collection("Global state")]
public sealed class TextLanguageSettingTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance per test case, so each case gets its own folder, and Dispose
    /// can delete it without disturbing another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-lang-" + Guid.NewGuid().ToString("N")[..10]);

    public TextLanguageSettingTests()
    {
        LaunchReset.Fresh();
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Goes through a real file so that the tests cover the path from the JSON text on disk to the
    /// chosen language.
    /// </summary>
    private GameSettings SettingsWith(string json)
    {
        var path = Path.Combine(folder, "settings.json");
        File.WriteAllText(path, json);
        return GameSettings.Load(path);
    }

    /// <summary>
    /// The last column says whether the unknown-language message is logged. Spaces around en are
    /// ignored; fr and an empty text are logged and give Chinese.
    /// </summary>
    [Theory]
    [InlineData("{}", "zh", false)]
    [InlineData("{ \"textLanguage\": \"en\" }", "en", false)]
    [InlineData("{ \"textLanguage\": \" en \" }", "en", false)]
    [InlineData("{ \"textLanguage\": \"zh\" }", "zh", false)]
    [InlineData("{ \"textLanguage\": \"fr\" }", "zh", true)]
    [InlineData("{ \"textLanguage\": \"\" }", "zh", true)]
    [InlineData("{ \"textLanguage\": 1 }", "zh", false)]   // a value of the wrong kind is the settings' own fallback
    public void TheSettingChoosesTheLanguage(string json, string expected, bool logged)
    {
        TextLanguage.ApplySetting(SettingsWith(json));
        Assert.Equal(expected, TextLanguage.Chosen);
        // Both fragments must be in the same line, so another message that merely mentions the
        // setting does not count.
        Assert.Equal(logged, Log.Lines.Any(l => l.Contains("\"textLanguage\"", StringComparison.Ordinal) && l.Contains("no text language", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheShippedDefaultIsChinese() =>
        Assert.Equal(TextLanguage.Chinese, GameSettings.LoadDefaultsOnly().GetString(TextLanguage.SettingName));

    /// <summary>
    /// The order matters: the setting is applied first and the component is created afterwards,
    /// which must pick up slot 1, the English entry of the text tables, and not fall back to its
    /// own default.
    /// </summary>
    [Fact]
    public void ALanguageAppliedBeforeTheSceneIsTheSlotTheTablesAreReadAt()
    {
        TextLanguage.ApplySetting(SettingsWith("{ \"textLanguage\": \"en\" }"));
        new SceneObject("controller").AddComponent<LanguageController>();
        Assert.Equal(1, LanguageController.langNum);
    }
}

/// <summary>The mission and tutorial lists in English.</summary>
[Collection("Global state")]
public sealed class EnglishListTests
{
    public EnglishListTests() => LaunchReset.Fresh();

    // Missions whose text names its target (the others complete at the first report).
    private static readonly int[] MissionsNamingTheirTarget = { 1, 2, 3, 5, 7, 8, 9, 10, 11, 12, 13, 15, 16, 17, 18, 19, 20 };

    /// <summary>
    /// The number in the text must be the limit from the game data. The pattern refuses a digit on
    /// either side, so a target of 10 is not found inside 100. Missions count from 1 and both lists
    /// from 0.
    /// </summary>
    [Fact]
    public void EnglishMissionTextsNameTheTargetTheMissionCountsTo()
    {
        TextLanguage.Apply(TextLanguage.English);
        var texts = LanguageController.createMissions();
        var limits = LaunchGameData.Current.missionLimits;
        Assert.Equal(limits.Count, texts.Count);
        foreach (int n in MissionsNamingTheirTarget)
            Assert.True(System.Text.RegularExpressions.Regex.IsMatch(texts[n - 1], $@"(^|\D){limits[n - 1]}(\D|$)"),
                $"mission {n}: \"{texts[n - 1]}\" does not name its target {limits[n - 1]}");
    }

    public static TheoryData<string> Lists() => new() { "missions", "titles", "tutorial" };

    /// <summary>
    /// An unrecognised name falls through to the tutorial list, so a new list needs its own case
    /// here as well as an entry in Lists.
    /// </summary>
    private static List<string> Build(string list) => list switch
    {
        "missions" => LanguageController.createMissions(),
        "titles" => LanguageController.createMissionNum(),
        _ => LanguageController.createTutorial(),
    };

    /// <summary>
    /// The Chinese list is built first, as the reference. The English one must have the same
    /// length, no CJK character and no text twice, which would catch an entry copied and not
    /// translated. Switching back must then give the reference again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lists))]
    public void EnglishListsHoldNoChineseAndFollowTheLanguageBothWays(string list)
    {
        var chinese = Build(list);
        TextLanguage.Apply(TextLanguage.English);
        var english = Build(list);
        Assert.Equal(chinese.Count, english.Count);
        Assert.All(english, t => Assert.False(CjkText.HasCjk(t), t));
        Assert.Equal(english.Count, english.Distinct().Count());
        TextLanguage.Apply(TextLanguage.Chinese);
        Assert.Equal(chinese, Build(list));
    }

    /// <summary>
    /// Comparing whole sequences checks the order and the count of twenty together.
    /// </summary>
    [Fact]
    public void EnglishMissionTitlesAreNumberedFromOne()
    {
        TextLanguage.Apply(TextLanguage.English);
        Assert.Equal(Enumerable.Range(1, 20).Select(n => $"Mission {n}"), LanguageController.createMissionNum());
    }
}

/// <summary>Which characters count as Chinese, Japanese or Korean on an English screen.</summary>
public sealed class CjkTextTests
{
    /// <summary>
    /// The rows sit at the borders of the ranges: U+9FFF still counts and U+FFF0 does not.
    /// Full-width punctuation and the ideographic space count too, although they are no letters.
    /// </summary>
    [Theory]
    [InlineData("START", false)]
    [InlineData("Next station: 1.95 km", false)]
    [InlineData("Cabline · Train Driver", false)]   // the middle dot U+00B7 is Latin punctuation
    [InlineData("Loading…", false)]
    [InlineData("通过 100000 км", true)]
    [InlineData("km\u3000", true)]                   // the ideographic space
    [InlineData("\uFF01", true)]                     // a full-width exclamation mark
    [InlineData("\u9FFF", true)]
    [InlineData("\uFFF0", false)]
    [InlineData("", false)]
    public void FindsTheCharactersOfTheRanges(string text, bool cjk) => Assert.Equal(cjk, CjkText.HasCjk(text));

    /// <summary>
    /// One CJK character is enough, so the mixed text of b/c is reported. Describe writes its line
    /// break as a visible \n, which keeps the report on one line, and no finds give an empty text.
    /// </summary>
    [Fact]
    public void FindNamesEveryLabelWithACjkCharacterInOrder()
    {
        var labels = new JsonObject { ["a"] = "START", ["b/c"] = "开始\nSTART", ["d"] = "OK", ["e"] = "关闭" };
        var found = CjkText.Find(labels);
        Assert.Equal(new[] { "b/c", "e" }, found.Select(f => f.Key));
        Assert.Equal("b/c: 开始\\nSTART; e: 关闭", CjkText.Describe(found));
        Assert.Equal("", CjkText.Describe(CjkText.Find(new JsonObject { ["a"] = "START" })));
    }
}

/// <summary>Fitting a text to its box: never a word broken in the middle, never lines out of the box.</summary>
public sealed class TextFitTests
{
    // Every character is half the font size wide, a space too.
    private static float HalfWide(string s) => s.Length * 0.5f;

    [Theory]
    [InlineData("OK", 200, 60, 40, 40)]                 // fits as laid out
    [InlineData("Missions", 120, 60, 40, 30)]           // 8 characters of 15 = 120 wide
    [InlineData("Emergency stop", 150, 40, 40, 21)]    // two lines do not fit 40 high; one line of 14 at 21 is 147
    [InlineData("Emergency stop", 150, 100, 40, 33)]   // two lines fit 100 high: "Emergency" at 33 is 148.5
    [InlineData("Watch\nthe end", 400, 60, 40, 25)]    // a line break is kept: two lines at 25 are 58.5 high
    [InlineData("Supercalifragilistic", 50, 60, 40, 18)] // as small as the floor (45 % of 40), never smaller
    public void FittingSizeIsTheLargestThatFits(string text, float width, float height, int size, int expected)
    {
        int fitted = TextFit.FittingSize(text, width, height, size, HalfWide);
        Assert.Equal(expected, fitted);
        // At the smallest size the text may still overflow: 20 characters at 18 are 180 wide in a
        // box of 50. Whether it fits is therefore only checked above that floor.
        if (fitted > (int)MathF.Ceiling(size * TextFit.SmallestShare))
        {
            Assert.True(TextFit.Fits(text, width, height, fitted, HalfWide));
            // Proves that the size is the largest: one more must not fit. A text that kept its
            // laid-out size is exempt, because fitting only shrinks and the next size might fit as
            // well.
            if (fitted < size) Assert.False(TextFit.Fits(text, width, height, fitted + 1, HalfWide));
        }
    }
}

/// <summary>The interface in English: built in English, or switched while it runs, and back.</summary>
[Collection("Global state")]
public sealed class EnglishInterfaceTests
{
    public EnglishInterfaceTests() => UiTestScene.ResetAll();

    /// <summary>
    /// Builds the path from the root by recursion, so a failure message says where in the tree a
    /// label stands.
    /// </summary>
    private static string PathOf(SceneObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    private static IEnumerable<(string path, UiText label)> AllLabels(UiTestScene s) =>
        s.Parts.Canvas.SelfAndDescendants().Select(o => (path: PathOf(o), label: o.GetComponent<UiText>()))
            .Where(e => e.label != null).Select(e => (e.path, e.label!));

    /// <summary>
    /// Siblings may share a name, so the running number keeps keys apart and stops one label from
    /// overwriting another. Keys of two snapshots match only while the tree and its order stay the
    /// same.
    /// </summary>
    private static Dictionary<string, string> Texts(UiTestScene s)
    {
        var texts = new Dictionary<string, string>();
        foreach (var (path, label) in AllLabels(s)) texts[path + "#" + texts.Count] = label.Text;
        return texts;
    }

    private static void AssertNoCjk(UiTestScene s)
    {
        // Gathers the offending labels before asserting, so one failing run lists them together
        // instead of stopping at the first.
        var left = AllLabels(s).Where(e => CjkText.HasCjk(e.label.Text)).Select(e => $"{e.path}: {e.label.Text}").ToList();
        Assert.True(left.Count == 0, "labels still in Chinese:\n" + string.Join("\n", left));
    }

    /// <summary>
    /// The language is applied before the scene is loaded, so this covers the building of the
    /// interface; the next test covers a switch on a finished one.
    /// </summary>
    [Fact]
    public void BuiltInEnglishNoLabelOfTheInterfaceHoldsAChineseCharacter()
    {
        TextLanguage.Apply(TextLanguage.English);
        var s = UiTestScene.Load();
        AssertNoCjk(s);
        Assert.Equal("START", s.Find(s.Layers.startScreen, "start_button").GetComponentInChildren<UiText>()!.Text);
        Assert.Same(UiTestScene.Art.Get("title_en"), s.Find(s.Layers.startScreen, "title").GetComponent<UiImage>()!.Sprite);
    }

    [Fact]
    public void SwitchedWhileRunningEveryLabelFollowsAndComesBackExactly()
    {
        var s = UiTestScene.Load();
        UiTestScene.Frames(2);
        var chinese = Texts(s);
        // Makes sure the snapshot really holds Chinese; otherwise the comparison after switching
        // back would prove little.
        Assert.Contains("开始\nSTART", chinese.Values);

        TextLanguage.Apply(TextLanguage.English);
        AssertNoCjk(s);
        Assert.Equal(LanguageController.advS[1], s.Find(s.Layers.startScreen, "adv_text").GetComponent<UiText>()!.Text);
        // This text is put together from a word and two numbers, so the switch has to compose it
        // anew and not just swap a table entry.
        Assert.Equal("Missions 0/20", s.Find(s.Layers.gameMenu, "mission_text").GetComponent<UiText>()!.Text);

        TextLanguage.Apply(TextLanguage.Chinese);
        var back = Texts(s);
        // Lists the labels that did not return to their first text. The lookup throws if a key is
        // missing, so a label that vanished or moved also fails the test.
        var changed = chinese.Where(e => back[e.Key] != e.Value).Select(e => $"{e.Key}: \"{e.Value}\" became \"{back[e.Key]}\"").ToList();
        Assert.True(changed.Count == 0, string.Join("\n", changed));
        Assert.Equal(chinese.Keys, back.Keys);
        Assert.Same(UiTestScene.Art.Get("title"), s.Find(s.Layers.startScreen, "title").GetComponent<UiImage>()!.Sprite);
    }

    /// <summary>
    /// Takes the names of station sprites from the whole scene of the camera. station_before shares
    /// the prefix but is left out, since it is not held to the _en rule.
    /// </summary>
    private static List<string> StationPictures(UiTestScene s) =>
        s.Camera.Scene!.Roots.SelectMany(r => r.SelfAndDescendants())
            .Select(o => o.GetComponent<SpriteRenderer>()?.Sprite?.Name)
            .Where(n => n != null && n.StartsWith("station", StringComparison.Ordinal) && n != "station_before")
            .Select(n => n!).ToList();

    [Fact]
    public void StationsOnTheLineShowTheirLatinNameBoardsInEnglish()
    {
        var s = UiTestScene.Load();
        s.StartRun();
        UiTestScene.Frames(2);
        var chinese = StationPictures(s);
        // Without this the checks below would also pass on a line with no stations, because a
        // check over an empty list succeeds.
        Assert.NotEmpty(chinese);
        Assert.DoesNotContain(chinese, n => n.EndsWith("_en", StringComparison.Ordinal));

        TextLanguage.Apply(TextLanguage.English);
        var english = StationPictures(s);
        Assert.Equal(chinese.Count, english.Count);
        Assert.All(english, n => Assert.EndsWith("_en", n));

        TextLanguage.Apply(TextLanguage.Chinese);
        Assert.Equal(chinese, StationPictures(s));
    }

    /// <summary>
    /// The English picture replaces the Chinese one in place. The same width, height and pixels per
    /// unit keep it the same size on screen, so nothing around it has to move.
    /// </summary>
    [Theory]
    [InlineData("title")]
    [InlineData("station1")]
    [InlineData("station2")]
    [InlineData("station3")]
    [InlineData("station_opposite")]
    public void PicturesWithWordsHaveAnEnglishVariantOfTheSameSize(string name)
    {
        var chinese = UiTestScene.Art.Get(name);
        var english = UiTestScene.Art.Get(name + "_en");
        Assert.Equal(chinese.Rect.Width, english.Rect.Width);
        Assert.Equal(chinese.Rect.Height, english.Rect.Height);
        Assert.Equal(chinese.PixelsPerUnit, english.PixelsPerUnit);
    }

    /// <summary>
    /// Starting a run brings up the first step. The label is fetched once and read again after the
    /// switch, so the text on show must be rewritten without the step being shown anew.
    /// </summary>
    [Fact]
    public void ATutorialStepOnShowIsRewrittenInTheNewLanguage()
    {
        var s = UiTestScene.Load();
        s.StartRun();
        UiTestScene.Frames(1);
        var step = s.Find(s.Layers.tutorialMenu, "tutor_text").GetComponent<UiText>()!;
        Assert.Equal("打开门让乘客进来", step.Text);
        TextLanguage.Apply(TextLanguage.English);
        Assert.Equal("Open the doors to let the passengers in", step.Text);
    }

    [Fact]
    public void ACaptionTheGameRewroteIsLeftAlone()
    {
        var s = UiTestScene.Load();
        var label = s.Find(s.Layers.boxWindow, "box_title").GetComponent<UiText>()!;
        // Confirms that the caption is one the language switch looks after; for a label without
        // this component the test would say nothing.
        Assert.NotNull(label.GetComponent<TableText>());
        // Stands for a text set by the game at run time. It no longer matches the table's caption,
        // so the switch must not write over it.
        label.Text = "42";
        TextLanguage.Apply(TextLanguage.English);
        Assert.Equal("42", label.Text);
    }

    [Fact]
    public void ChineseKeepsEveryLaidOutFontSizeWhileEnglishFitsWhatOverflows()
    {
        var s = UiTestScene.Load();
        UiTestScene.Frames(2);
        // Font sizes are kept in tree order, so the final comparison matches them label by label.
        var sizes = AllLabels(s).Select(e => e.label.FontSize).ToList();
        var missions = s.Find(s.Layers.startScreen, "missions_button").GetComponentInChildren<UiText>()!;
        int laidOut = missions.FontSize;

        TextLanguage.Apply(TextLanguage.English);
        // Gives the interface a frame to fit the new texts before sizes are read.
        UiTestScene.Frames(1);
        Assert.Equal("Missions", missions.Text);
        Assert.True(missions.FontSize < laidOut, $"\"Missions\" kept its size {laidOut} in a box it does not fit");
        var box = missions.GetComponent<UiRect>()!.ScreenRect;
        // A smaller size alone is not enough: the text is measured again with the interface font's
        // own widths against the label's real box.
        Assert.True(TextFit.Fits(missions.Text, box.Width, box.Height, missions.FontSize, InterfaceFontWidths.AtOne));

        TextLanguage.Apply(TextLanguage.Chinese);
        UiTestScene.Frames(1);
        // Going back must restore the laid-out sizes exactly, so shrinking for English may not
        // overwrite the size a label was designed with.
        Assert.Equal(sizes, AllLabels(s).Select(e => e.label.FontSize).ToList());
    }
}
