/*
 * Tests OmbrixAds in both directions: calls going out to the SDK object, and text messages coming
 * back through ButtonReceiver and MessageHandler. Most outgoing tests register a RecordingSdk
 * under SdkClassName before Init; Init calls its static "init" and keeps the returned session,
 * which receives the later calls. Incoming tests pass strings straight to the receivers and look
 * at the callback, the event or the log. The registered class, the log and IsInitialised are
 * static, so the state is reset before and after each test.
 */
using System.Text.Json.Nodes;
using Cabline.Game;
using Cabline.Game.Services;
using Cabline.Game.Services.Native;
using Cabline.Platform;

namespace Cabline.Tests.Native;

/// <summary>The bridge to the native ad SDK: its calls, its messages and their bad input.</summary>
[Collection("Global state")]
public sealed class OmbrixAdsTests : IDisposable
{
    public OmbrixAdsTests()
    {
        Engine.Reset();
        GameSetup.ResetGameState();
    }

    public void Dispose()
    {
        Engine.Reset();
        GameSetup.ResetGameState();
    }

    private static string Png(int w, int h) => Convert.ToBase64String(SkiaImages.EncodePng(new Texture(w, h)));

    /// <summary>
    /// A null argument leaves its key out altogether, which is how the missing text and missing
    /// image cases are made. JsonNode converts from string and int, so a number can be passed where
    /// text belongs.
    /// </summary>
    private static string Button(JsonNode? text, JsonNode? image)
    {
        var o = new JsonObject();
        if (text != null) o["text"] = text;
        if (image != null) o["image"] = image;
        return o.ToJsonString();
    }

    /// <summary>Message, whether a button is delivered, its picture's size, its label, a log fragment expected (or null: no error logged).</summary>
    public static TheoryData<string?, bool, int, string?, string?> ButtonMessages()
    {
        string png64 = Png(64, 64);
        // In a PNG the signature takes 8 bytes and the header chunk 25, so 45 bytes still give the
        // size but not the whole picture.
        string truncated = Convert.ToBase64String(Convert.FromBase64String(png64).Take(45).ToArray());
        // A missing key or unreadable JSON drops the message. A picture that is present but
        // unusable still delivers the button, with a texture 1 pixel wide and an error in the log.
        // A label that is not text becomes null without an error. The size limit is inclusive:
        // 4096 wide loads, 4097 does not.
        return new()
        {
            { Button("Play", png64), true, 64, "Play", null },
            { new JsonObject { ["text"] = "Play", ["image"] = png64, ["Text2"] = "ignored" }.ToJsonString(), true, 64, "Play", null },
            { Button(5, png64), true, 64, null, null },
            { Button("Play", Png(4096, 1)), true, 4096, "Play", null },
            { Button("Play", null), false, 0, null, "ButtonImage Parse Error" },
            { Button(null, png64), false, 0, null, "ButtonText Parse Error" },
            { "not json at all", false, 0, null, "Error decode json" },
            { "{\"text\": \"Play\", ", false, 0, null, "Error decode json" },
            { "[\"Play\"]", false, 0, null, "Error decode json" },
            { "null", false, 0, null, "Error decode json" },
            { "", false, 0, null, "Error decode json" },
            { null, false, 0, null, "Error decode json" },
            { Button("Play", "@@not*base64@@"), true, 1, "Play", "ButtonImage Load Error: \"image\" is not Base64" },
            { Button("Play", 12), true, 1, "Play", "ButtonImage Load Error" },
            { Button("Play", Convert.ToBase64String("hello"u8.ToArray())), true, 1, "Play", "bytes are no picture" },
            { Button("Play", truncated), true, 1, "Play", "ButtonImage Load Error" },
            { Button("Play", Png(4097, 1)), true, 1, "Play", "4097 x 1 is larger than 4096 x 4096" },
            { Button("Play", ""), true, 1, "Play", "ButtonImage Load Error" },
        };
    }

    [Theory]
    [MemberData(nameof(ButtonMessages))]
    public void A_button_message_is_delivered_or_logged(string? message, bool delivered, int width, string? label, string? logged)
    {
        var ads = new OmbrixAds();
        var received = new List<OmbrixButton>();
        var sdk = new RecordingSdk();
        NativeClasses.Use(OmbrixAds.SdkClassName, sdk);
        ads.Init("");
        // ButtonReceiver hands its button to the callback stored here, so this must come before
        // the message.
        ads.LoadButton(received.Add);
        // Clears the lines written by Init and LoadButton, so that the log checks below see only
        // what the message caused.
        Log.Reset();

        ads.ButtonReceiver(message);

        Assert.Equal(delivered, received.Count == 1);
        if (delivered)
        {
            var b = received[0];
            Assert.Equal(width, b.Texture!.Width);
            Assert.Equal(label, b.Text);
            b.Action!();
            // The delivered action leads back to the SDK. The session has already recorded
            // LoadButton, so the last call is the one to check.
            Assert.Equal("RunButtonAction", sdk.Session!.Calls[^1].method);
        }
        if (logged != null) Assert.Contains(Log.Lines, l => l.Contains(logged, StringComparison.Ordinal));
        else Assert.DoesNotContain(Log.Lines, l => l.Contains("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_button_arriving_without_a_stored_callback_is_dropped_quietly()
    {
        // Neither Init nor LoadButton was called, so a valid button has no receiver and must not
        // count as an error.
        new OmbrixAds().ButtonReceiver(Button("Play", Png(2, 2)));
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void The_button_sprite_covers_the_whole_picture_with_a_centred_pivot()
    {
        var sprite = new OmbrixButton { Texture = new Texture(30, 20) }.GetSprite()!;
        Assert.Equal(new RectF(0, 0, 30, 20), sprite.TextureRect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
    }

    /// <summary>
    /// The match is exact: other letter case or a trailing space makes the message unknown.
    /// </summary>
    [Theory]
    [InlineData("ad_closed", true, false)]
    [InlineData("AD_CLOSED", false, true)]
    [InlineData("ad_closed ", false, true)]
    [InlineData("", false, true)]
    [InlineData(null, false, true)]
    public void The_closed_ad_message_raises_the_event_and_anything_else_is_logged(string? message, bool raised, bool logged)
    {
        var ads = new OmbrixAds();
        int closed = 0;
        ads.OnAdClosed += () => closed++;
        ads.MessageHandler(message);
        Assert.Equal(raised ? 1 : 0, closed);
        // Joining null to a string adds nothing, so null and the empty message log the same line.
        Assert.Equal(logged, Log.Lines.Contains("Unhandled message : " + message));
    }

    [Fact]
    public void The_closed_ad_message_without_a_subscriber_does_nothing()
    {
        // An event without subscribers is null in C#, so raising it unguarded would throw here.
        new OmbrixAds().MessageHandler("ad_closed");
        Assert.Empty(Log.Lines);
    }

    /// <summary>
    /// Plays the SDK's class: it keeps the arguments of each "init" and returns a new session each
    /// time, so sessions of repeated Init calls can be told apart. Any other static method fails
    /// the test at once.
    /// </summary>
    private sealed class RecordingSdk : INativeClass
    {
        public readonly List<object?[]> Inits = new();
        public RecordingSession? Session;

        public object? CallStatic(string method, params object?[] args)
        {
            Assert.Equal("init", method);
            Inits.Add(args);
            return Session = new RecordingSession();
        }
    }

    private sealed class RecordingSession : INativeObject
    {
        public readonly List<(string method, object?[] args)> Calls = new();

        public object? Call(string method, params object?[] args)
        {
            Calls.Add((method, args));
            // Only isAdReady returns a value, so a true from the bridge must have come from this
            // session.
            return method == "isAdReady" ? true : null;
        }
    }

    /// <summary>
    /// After_Init compares the recorded calls by position, so a change of order or number here
    /// needs the same change in its expected list. Reading isAdReady counts as a call too.
    /// </summary>
    private static void CallEverything(OmbrixAds ads)
    {
        ads.ShowAd();
        _ = ads.isAdReady;
        ads.LoadButton(_ => { });
        ads.RunButtonAction();
        ads.SetPersonalizedAds(false);
        ads.SendEvent("a");
        ads.SendEvent("a", "b");
        ads.SendEvent("a", "b", "c");
        ads.SendEvent("a", "b", "c", "d");
        ads.SendEvent("a", "b", "c", "d", "e");
    }

    [Fact]
    public void Before_Init_no_call_reaches_the_SDK_and_it_is_not_ready()
    {
        var sdk = new RecordingSdk();
        NativeClasses.Use(OmbrixAds.SdkClassName, sdk);
        var ads = new OmbrixAds();
        CallEverything(ads);
        Assert.False(ads.isAdReady);
        Assert.Empty(sdk.Inits);
        Assert.Null(sdk.Session);
        // The bridge writes this line only when LoadButton gets through to the SDK, so its absence
        // shows that the call stopped early.
        Assert.DoesNotContain("LoadButton android", Log.Lines);
    }

    [Fact]
    public void After_Init_every_call_goes_to_the_SDK_object_with_its_arguments_in_order()
    {
        var sdk = new RecordingSdk();
        NativeClasses.Use(OmbrixAds.SdkClassName, sdk);
        var ads = new OmbrixAds { showOnStart = true };
        ads.Init("tok");
        // showOnStart must be set before Init, because it travels as the first argument, ahead of
        // the token.
        Assert.Equal(new object?[] { true, "tok" }, Assert.Single(sdk.Inits));

        CallEverything(ads);
        Assert.True(ads.isAdReady);
        var calls = sdk.Session!.Calls;
        // The last isAdReady comes from the assertion above, not from CallEverything. SendEvent
        // starts at index 5 with one argument, so index 7 holds three and index 9 holds five.
        Assert.Equal(new[] { "ShowAd", "isAdReady", "LoadButton", "RunButtonAction", "setPersonalizedAds", "SendEvent", "SendEvent", "SendEvent", "SendEvent", "SendEvent", "isAdReady" },
            calls.Select(c => c.method));
        Assert.Equal(new object?[] { false }, calls[4].args);
        Assert.Equal(new object?[] { "a", "b", "c" }, calls[7].args);
        Assert.Equal(new object?[] { "a", "b", "c", "d", "e" }, calls[9].args);
        Assert.Contains("LoadButton android", Log.Lines);
    }

    [Fact]
    public void A_second_Init_replaces_the_SDK_object()
    {
        var sdk = new RecordingSdk();
        NativeClasses.Use(OmbrixAds.SdkClassName, sdk);
        var ads = new OmbrixAds();
        ads.Init("");
        // Kept now, because the next Init overwrites sdk.Session.
        var first = sdk.Session!;
        ads.Init("");
        ads.ShowAd();
        Assert.Empty(first.Calls);
        Assert.Single(sdk.Session!.Calls);
    }

    [Fact]
    public void The_token_reaches_the_SDK_but_never_the_log_or_the_request_record()
    {
        const string token = "s3cr3t-token-do-not-log";
        // No recording SDK is registered here, so Init runs against what the reset left in place.
        // Both the log and the request record are searched for the token.
        new OmbrixAds().Init(token);
        Assert.True(OmbrixAds.IsInitialised);
        Assert.DoesNotContain(Log.Lines, l => l.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(AdRequestLog.Requests, r => r.args.Contains(token));
    }

    [Fact]
    public void Without_the_SDK_class_Init_leaves_the_bridge_silent()
    {
        NativeClasses.Use(OmbrixAds.SdkClassName, new NoSdk());
        var ads = new OmbrixAds();
        ads.Init("x");
        Assert.False(OmbrixAds.IsInitialised);
        Assert.False(ads.isAdReady);
        Assert.Contains(Log.Lines, l => l.Contains("did not start", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns null from "init", which Init must take as a failed start: it logs the failure and
    /// later calls do nothing.
    /// </summary>
    private sealed class NoSdk : INativeClass
    {
        public object? CallStatic(string method, params object?[] args) => null;
    }
}
