/*
 * Checks the script paths that read settings, the language and the visible labels, against state
 * set up in the test's own process. The constructor resets that state and registers the game's
 * paths before a test resolves anything through PathValues. Values are compared as the JSON a
 * script would print, or as JSON nodes for labels. Settings, language and scene objects are shared
 * by the whole process, so the class belongs to the collection that runs one test at a time.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Cabline.Game.Automation;
using Cabline.Game.I18n;
using Cabline.Platform;
using Cabline.Platform.Automation;

namespace Cabline.Tests.Automation;

/// <summary>The settings, language and on-screen text paths.</summary>
[Collection("Global state")]
public sealed class ScreenPathsTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every row of a theory also starts from a
    /// fresh launch state.
    /// </summary>
    public ScreenPathsTests()
    {
        LaunchReset.Fresh();
        GameAutomation.Register();
    }

    /// <summary>
    /// The 1 stands for the script line a ScriptException would report. Printing as JSON keeps the
    /// quotes around texts, so horn reads as "H" with its quotes while volume reads as a bare 0.8.
    /// </summary>
    private static string Read(string path) => ValueJson.Print(PathValues.Resolve(path, 1));

    /// <summary>
    /// A dotted setting name can be reached both ways: keys.horn as two path segments, and
    /// "keys.lever_up" in quotes as a single one.
    /// </summary>
    [Theory]
    [InlineData("settings.volume", "0.8")]
    [InlineData("settings.windowWidth", "1280")]
    [InlineData("settings.pauseOnFocusLoss", "true")]
    [InlineData("settings.keys.horn", "\"H\"")]
    [InlineData("settings.\"keys.lever_up\"", "\"Up, W\"")]
    public void SettingsReadTheirDefaults(string path, string expected) => Assert.Equal(expected, Read(path));

    [Fact]
    public void SettingsReadTheValueInForceNotTheDefault()
    {
        // Values come from two sources: volume and horn from the file, muted from a later Set in
        // memory. The file uses the flat name keys.horn, which the path must still find.
        var dir = Directory.CreateTempSubdirectory("cabline-settings-");
        try
        {
            var file = Path.Combine(dir.FullName, "settings.json");
            File.WriteAllText(file, "{ \"volume\": 0.25, \"keys.horn\": \"J\" }");
            AppSettings.Current = GameSettings.Load(file);
            AppSettings.Current.Set("muted", true);
            Assert.Equal("0.25", Read("settings.volume"));
            Assert.Equal("\"J\"", Read("settings.keys.horn"));
            Assert.Equal("true", Read("settings.muted"));
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// The line passed to Resolve must come back in the exception, since that is what points a
    /// script's author to the mistake. The labels path is read whole; single labels go through
    /// label.NAME.
    /// </summary>
    [Theory]
    [InlineData("settings.noSuchSetting")]
    [InlineData("text.font")]
    [InlineData("labels.x")]
    public void UnknownNamesAreScriptErrors(string path) =>
        Assert.Equal(1, Assert.Throws<ScriptException>(() => PathValues.Resolve(path, 1)).Line);

    [Theory]
    [InlineData(0, "zh")]
    [InlineData(1, "en")]
    public void TextLanguageIsTheSlotShown(int slot, string code)
    {
        LanguageController.langNum = slot;
        Assert.Equal($"\"{code}\"", Read("text.language"));
    }

    /// <summary>
    /// Places an element at x, y with size w, h. Siblings created later lie on top of earlier ones,
    /// so the order of calls in a test decides what covers what.
    /// </summary>
    private static SceneObject Element(string name, SceneObject parent, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().SetFixed(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        return o;
    }

    private static UiText Label(string name, SceneObject parent, string text, float x = 10, float y = 10)
    {
        var t = Element(name, parent, x, y, 100, 40).AddComponent<UiText>();
        t.Text = text;
        return t;
    }

    [Fact]
    public void LabelsAreTheTextsAPlayerSees()
    {
        // Builds one label for each reason a text may be unseen: covered, off screen, blank,
        // transparent, disabled or inside an inactive parent. The comparison is with the exact set
        // of names, so a label that wrongly counts as visible shows up as an extra key.
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();
        var below = Element("belowLayer", canvas, 0, 0, 1920, 1080);
        Label("hidden_title", below, "under the layer above");
        var top = Element("topLayer", canvas, 0, 0, 1920, 1080);
        top.AddComponent<UiImage>();                              // an opaque backdrop over the layer below
        var ok = Element("ok", top, 500, 500, 200, 80);
        Label("Text", ok, "OK");
        var no = Element("no", top, 800, 500, 200, 80);
        Label("Text", no, "No");
        // At x 2500 the label starts beyond the right edge of its 1920 wide layer.
        Label("offscreen", top, "far right", x: 2500);
        Label("blank", top, "  ");
        Label("clear", top, "invisible ink").Color = Color.Clear;
        Label("disabled", top, "switched off").Enabled = false;
        var closed = Element("closedPanel", top, 0, 0, 300, 300);
        Label("closed_text", closed, "inactive");
        closed.SetActive(false);
        // Created after the OK and No labels, so it lies over both of them; they must still be
        // listed.
        var glass = Element("glass", top, 0, 0, 1920, 1080);
        glass.AddComponent<UiImage>().Color = new Color(1, 1, 1, 0.5f);   // see-through: hides nothing
        Label("caption", top, "above the glass", x: 40, y: 900);

        var labels = ScreenLabels.Collect();
        Assert.Equal(new Dictionary<string, string>
        {
            ["Text"] = "OK",                                      // the first "Text" is this one
            ["no/Text"] = "No",
            ["caption"] = "above the glass",
        }, labels.ToDictionary(kv => kv.Key, kv => kv.Value!.GetValue<string>()));
        // Each name finds its label again, as label.NAME reads it.
        foreach (var (name, text) in labels)
            Assert.Equal(text!.GetValue<string>(), PathValues.Resolve("label." + name, 1)!.GetValue<string>());
        // Comparing the serialised text also requires the names to come in the same order.
        Assert.Equal(labels.ToJsonString(), PathValues.Resolve("labels", 1)!.ToJsonString());
    }

    [Fact]
    public void SameNamedObjectsInOnePlaceAreCountedApart()
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();
        // The labels are 40 high and start at 10 and 60, so they do not overlap and neither hides
        // the other. The first takes the bare name. Adding the parent's name cannot tell the
        // second apart, so it also gets a count, giving canvas/line#2.
        Label("line", canvas, "first", y: 10);
        Label("line", canvas, "second", y: 60);
        var labels = ScreenLabels.Collect();
        Assert.Equal("first", labels["line"]!.GetValue<string>());
        Assert.Equal("second", labels["canvas/line#2"]!.GetValue<string>());
    }
}
