/*
 * Drives the share card through the scene's buttons, the ShareController or the DesktopSharer,
 * runs frames by hand and checks what reaches the renderer, the data folder, the outbox, the
 * opener and the toasts. "Save" finishes at the end of the first frame, while a share captures
 * there and sends its message two frame ends later. The constructor replaces the renderer and the
 * opener with hooks that fill the captured and opened lists. Those hooks and the data folder are
 * static state, which is why the collection and the resets matter.
 */
using Cabline.Game.I18n;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Game.Services.Native;
using Cabline.Game.Share;
using Cabline.Platform;
using Cabline.Tests.UI;

namespace Cabline.Tests.Share;

/// <summary>The card's save and share paths in the game scene, frame by frame, with a stand-in renderer.</summary>
[Collection("Global state")]
public sealed class ShareFlowTests : IDisposable
{
    private static readonly Color32 CardColour = new(30, 46, 74, 255);

    /// <summary>
    /// Each test gets a folder of its own, so the file counts below see only what that test wrote.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-share-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly List<RectF> captured = new();
    private readonly List<string> opened = new();
    private readonly UiTestScene scene;
    private readonly ShareController library;

    public ShareFlowTests()
    {
        // The reset comes before the folder and the hooks are set, and the folder is set before
        // the scene loads, so that whatever the scene writes lands in the test's folder.
        UiTestScene.ResetAll();
        Directory.CreateDirectory(folder);
        AppPaths.DataFolder = folder;
        scene = UiTestScene.Load();
        library = scene.Controller.GetComponent<ShareController>()!;
        // A window is up here: the desktop's opener is asked, but nothing is started.
        DesktopOpener.Launcher = psi =>
        {
            // Assert.Single also fails the test if the opener is ever given more than one
            // argument. Returning true reports a successful start.
            opened.Add(Assert.Single(psi.ArgumentList));
            return true;
        };
        FrameCapture.Provider = rect =>
        {
            captured.Add(rect);
            // The size must be the rectangle's size without its fraction, because FrameCapture
            // replaces a picture of any other size with its own. The fill colour differs from the
            // blank black picture, so a test can tell the two apart.
            var t = new Texture((int)rect.Width, (int)rect.Height);
            t.PixelsForWrite.Fill(CardColour);
            return t;
        };
    }

    public void Dispose()
    {
        FrameCapture.Reset();
        UiTestScene.ResetAll();
        // A file still held open must not fail a test that has otherwise passed; the folder is
        // then left in the temp directory.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private string[] Files(string pattern) => Directory.GetFiles(folder, pattern).Select(Path.GetFileName).ToArray()!;

    [Fact]
    public void Save_captures_the_square_card_at_the_end_of_the_frame_writes_it_and_toasts()
    {
        // The counts go into the store before the card opens, since its labels are expected to
        // show them as soon as Share returns.
        SettingsStore.Current.SetInt(StoreKeys.CountPassTravel, 4321);
        SettingsStore.Current.SetInt(StoreKeys.CountKm, 87);

        scene.Screen.Share("Save");
        Assert.True(scene.Layers.shareMenu.ActiveSelf);
        // The menu is already up but nothing is captured yet: the picture is taken at the end of
        // the frame, once the card can be in it.
        Assert.Empty(captured);
        Assert.Equal("乘客\n携带\n4321", scene.Find(scene.Layers.shareMenu, "countpasstravel_share").GetComponent<UiText>()!.Text);
        Assert.Equal("通过\n公里\n87", scene.Find(scene.Layers.shareMenu, "countkm_share").GetComponent<UiText>()!.Text);

        UiTestScene.Frames(1);

        // A 700 pixel square from (610, 130) has its centre at (960, 480), halfway across a 1920
        // pixel wide screen.
        Assert.Equal(new RectF(610, 130, 700, 700), Assert.Single(captured));
        var name = Assert.Single(Files("img_*.png"));
        // The clock moves only when a frame runs, so it still holds the time the name was made
        // from.
        Assert.Equal(ShareFileNames.SavedCard(FrameClock.Time * 1000f) + ".png", name);
        var picture = SkiaImages.DecodePng(File.ReadAllBytes(Path.Combine(folder, name)), name);
        Assert.Equal(CardColour, picture.GetPixel(350, 350));
        Assert.Equal(new[] { LanguageController.saveS[LanguageController.langNum] }, AndroidExtras.Toasts);

        // Three more frames would be enough for a share to finish, so an empty outbox shows that
        // saving does not also share.
        UiTestScene.Frames(3);
        Assert.Empty(DesktopSharer.Written);
        Assert.True(scene.Layers.shareMenu.ActiveSelf);
    }

    /// <summary>
    /// The value is compared exactly, so another case or a trailing blank means share, and so does
    /// an empty value.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("save")]
    [InlineData("SAVE")]
    [InlineData("Share")]
    [InlineData("Save ")]
    public void Every_other_value_shares_the_picture_two_frame_ends_after_the_capture(string value)
    {
        scene.Screen.Share(value);
        // After two frames the picture has been captured but neither file exists; the third frame
        // writes both the picture and the outbox entry.
        UiTestScene.Frames(2);
        Assert.Single(captured);
        Assert.Empty(DesktopSharer.Written);
        Assert.Empty(Files("*.png"));

        UiTestScene.Frames(1);
        var entry = Assert.Single(DesktopSharer.Written);
        Assert.Equal(LanguageController.shareS[LanguageController.langNum] + " #Cabline", entry.message);
        Assert.NotNull(entry.picture);
        // The entry holds the picture as a path but its own file relative to the data folder,
        // hence the different handling in these two checks.
        Assert.Equal(Path.GetFileName(entry.picture), Assert.Single(Files("s_*.png")));
        Assert.True(File.Exists(Path.Combine(folder, entry.file)));
        Assert.DoesNotContain(LanguageController.saveS[LanguageController.langNum], AndroidExtras.Toasts);
        Assert.Equal(new[] { entry.picture }, opened);
    }

    /// <summary>
    /// The notice after a share is the game's own text, in its language: shared when the outbox took
    /// the message and the picture was shown, could not be shared when either failed. The outbox
    /// path goes to the log and never onto the screen.
    /// </summary>
    [Theory]
    [InlineData("opener starts", true)]
    [InlineData("opener fails", false)]
    [InlineData("outbox blocked", false)]
    public void The_share_notice_says_in_the_games_language_whether_it_was_shared(string situation, bool shared)
    {
        if (situation == "opener fails") DesktopOpener.Launcher = _ => false;
        // An empty file under the outbox folder's name keeps a folder of that name from being
        // created, so the message cannot be written.
        if (situation == "outbox blocked") File.WriteAllText(Path.Combine(folder, DesktopSharer.OutboxFolder), "");

        scene.Screen.Share("Share");
        UiTestScene.Frames(3);

        int lang = LanguageController.langNum;
        var expected = shared ? LanguageController.sharedS[lang] : LanguageController.shareFailedS[lang];
        Assert.Equal(new[] { expected }, AndroidExtras.Toasts);
        Assert.DoesNotContain(AndroidExtras.Toasts, t => t.Contains('/') || t.Contains("outbox", StringComparison.Ordinal));
        // With the outbox blocked no entry was written, so there is no path to look for in the
        // log.
        if (situation != "outbox blocked")
            Assert.Contains(Log.Lines, l => l.Contains(DesktopSharer.OutboxFolder + "/share-", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_shares_in_a_row_are_captured_and_shared_independently()
    {
        // The second share starts while the first is still waiting. The first finishes with frame
        // 3 and the second, begun one frame later, with frame 4, so the five frames run here cover
        // both.
        scene.Screen.Share("Share");
        UiTestScene.Frames(1);
        scene.Screen.Share("Share");
        UiTestScene.Frames(4);
        Assert.Equal(2, captured.Count);
        Assert.Equal(2, DesktopSharer.Written.Count);
    }

    /// <summary>
    /// Takes the sharer's place and keeps each method name with its arguments, so a test can see
    /// which native call was chosen without an outbox being written.
    /// </summary>
    private sealed class RecordingSharer : INativeClass
    {
        public readonly List<(string method, object?[] args)> Calls = new();

        public object? CallStatic(string method, params object?[] args)
        {
            Calls.Add((method, args));
            return null;
        }
    }

    /// <summary>
    /// A null and an empty path both lead to "share" with the message alone; a path leads to
    /// "shareTexture" with the message and the path.
    /// </summary>
    [Theory]
    [InlineData(null, "share", 1)]
    [InlineData("", "share", 1)]
    [InlineData("/data/s_1.png", "shareTexture", 2)]
    public void The_native_share_sends_the_message_alone_when_there_is_no_path(string? path, string method, int argCount)
    {
        var sharer = new RecordingSharer();
        NativeClasses.Use(DesktopSharer.ClassName, sharer);
        library.ShareWithPath("hello", path, ShareController.DefaultType);
        // The native call is put off until a frame has run, so nothing may be recorded straight
        // after ShareWithPath returns.
        Assert.Empty(sharer.Calls);
        UiTestScene.Frames(1);
        var call = Assert.Single(sharer.Calls);
        Assert.Equal(method, call.method);
        Assert.Equal(argCount, call.args.Length);
        Assert.Equal("hello", call.args[0]);
    }

    [Fact]
    public void When_the_picture_cannot_be_written_nothing_is_shared()
    {
        var sharer = new RecordingSharer();
        NativeClasses.Use(DesktopSharer.ClassName, sharer);
        // An ordinary file stands where a folder would be needed, so the data folder below it
        // cannot be created and writing the picture fails.
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        AppPaths.DataFolder = Path.Combine(blocker, "data");

        library.ShareWithTexture("hello", new Texture(4, 4));
        UiTestScene.Frames(2);

        Assert.Empty(sharer.Calls);
        Assert.Contains(Log.Lines, l => l.Contains("could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void The_desktop_sharer_sends_no_picture_from_outside_the_data_folder()
    {
        var outside = Path.Combine(Path.GetTempPath(), "cabline-outside-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        // The file really exists, so the picture is dropped because of where it lies and not
        // because it is missing. The message is still sent.
        File.WriteAllBytes(outside, new byte[] { 1 });
        try
        {
            new DesktopSharer().CallStatic("shareTexture", "hello", outside);
            var entry = Assert.Single(DesktopSharer.Written);
            Assert.Null(entry.picture);
            Assert.Equal("hello", entry.message);
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void A_native_share_call_with_the_wrong_arguments_does_nothing()
    {
        var sharer = new DesktopSharer();
        // Three kinds of mismatch: a message that is not a string, too few arguments, and an
        // unknown method. Each returns null and logs one line instead of throwing, which makes the
        // three lines counted below.
        Assert.Null(sharer.CallStatic("share", 42));
        Assert.Null(sharer.CallStatic("shareTexture", "only one"));
        Assert.Null(sharer.CallStatic("shareEverything", "x"));
        Assert.Empty(DesktopSharer.Written);
        Assert.Equal(3, Log.Lines.Count(l => l.StartsWith("Native com.ombrix.library.sharing.Sharer", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("VK", "https://vk.com/cabline")]
    [InlineData("IN", "https://www.instagram.com/cabline")]
    [InlineData("vk", null)]
    [InlineData("in", null)]
    [InlineData("FB", null)]
    [InlineData("", null)]
    [InlineData(" VK", null)]
    public void Only_the_exact_social_codes_open_a_page(string code, string? link)
    {
        scene.Screen.StartSocial(code);
        if (link == null)
        {
            // An unknown code does not even leave a refused request; it stops before
            // ExternalLinks.
            Assert.Empty(ExternalLinks.Requests);
            Assert.Empty(opened);
        }
        else
        {
            Assert.Equal(new LinkRequest(link, LinkResult.Opened), Assert.Single(ExternalLinks.Requests));
            Assert.Equal(new[] { link }, opened);
        }
    }

    [Fact]
    public void More_opens_the_store_search_link()
    {
        scene.Screen.More();
        Assert.Equal(new[] { AppSettings.Current.GetString("storeSearchLink") }, opened);
    }
}
