using System.Text.Json;
using Cabline.Platform;
using SkiaSharp;

namespace Cabline.Game.Services.Native;

/// <summary>
/// The bridge to the maker's native ad SDK: it starts the SDK, passes calls on to it and takes its
/// messages ("MessageHandler", "ButtonReceiver") on the scene object <see cref="GAME_OBJECT_NAME"/>.
/// Until <see cref="Init"/> has run every call does nothing and <see cref="isAdReady"/> answers no.
/// Class-wide state: the SDK object; <see cref="Reset"/> forgets it.
/// </summary>
public sealed class OmbrixAds : Component
{
    public const string GAME_OBJECT_NAME = "OmbrixSDKPlugin";
    public const string SdkClassName = "org.ombrix.ombrixsdk.SDK";

    /// <summary>Largest picture side a button ad may bring; larger ones are refused before decoding.</summary>
    public const int MaxButtonImageSide = 4096;

    private static INativeObject? sdk;

    /// <summary>Raised when the SDK reports that its ad was closed.</summary>
    public event Action? OnAdClosed;

    /// <summary>Handed to the SDK at start: whether it shows an ad right away.</summary>
    public bool showOnStart;

    /// <summary>Not used by the bridge; the mediation's own switch.</summary>
    public bool dummyAdShow;

    private Action<OmbrixButton>? _onButtonLoadedCallback;

    public static bool IsInitialised => sdk != null;

    public static void Reset() => sdk = null;

    /// <summary>Starts the SDK with <paramref name="sdkToken"/> (never logged); a second call replaces the SDK object.</summary>
    public void Init(string sdkToken)
    {
        var sdkClass = NativeClasses.Find(SdkClassName);
        var started = sdkClass?.CallStatic("init", showOnStart, sdkToken ?? "") as INativeObject;
        if (started == null)
        {
            Log.Info("OmbrixAds: the native SDK did not start; ad calls do nothing");
            return;
        }
        sdk = started;
    }

    public void ShowAd() => sdk?.Call("ShowAd");

    public bool isAdReady => sdk?.Call("isAdReady") is true;

    /// <summary>Asks the SDK for a button ad; <paramref name="onButtonLoadedCallback"/> gets it when it arrives.</summary>
    public void LoadButton(Action<OmbrixButton>? onButtonLoadedCallback)
    {
        if (sdk == null) return;
        _onButtonLoadedCallback = onButtonLoadedCallback;
        Log.Info("LoadButton android");
        sdk.Call("LoadButton");
    }

    public void RunButtonAction() => sdk?.Call("RunButtonAction");

    public void SetPersonalizedAds(bool enabled) => sdk?.Call("setPersonalizedAds", enabled);

    public void SendEvent(string p1) => sdk?.Call("SendEvent", p1);

    public void SendEvent(string p1, string p2) => sdk?.Call("SendEvent", p1, p2);

    public void SendEvent(string p1, string p2, string p3) => sdk?.Call("SendEvent", p1, p2, p3);

    public void SendEvent(string p1, string p2, string p3, string p4) => sdk?.Call("SendEvent", p1, p2, p3, p4);

    public void SendEvent(string p1, string p2, string p3, string p4, string p5) => sdk?.Call("SendEvent", p1, p2, p3, p4, p5);

    // ---- messages from the SDK ----

    public void MessageHandler(string? message)
    {
        if (message == "ad_closed")
        {
            OnAdClosed?.Invoke();
            return;
        }
        Log.Info("Unhandled message : " + message);
    }

    /// <summary>
    /// A button ad as JSON {"text": label, "image": PNG in Base64}. Malformed messages are logged and
    /// dropped; a picture that does not load leaves the button with a 1 × 1 picture, still delivered.
    /// </summary>
    public void ButtonReceiver(string? buttonData)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(buttonData ?? "");
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // ArgumentException: the message holds a lone surrogate, which no JSON text can.
            Log.Info($"Error decode json: {e.Message}");
            return;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Info($"Error decode json: the button message is {root.ValueKind}, not an object");
                return;
            }
            if (!root.TryGetProperty("text", out var text))
            {
                Log.Info("ButtonText Parse Error: no \"text\" member");
                return;
            }
            if (!root.TryGetProperty("image", out var image))
            {
                Log.Info("ButtonImage Parse Error: no \"image\" member");
                return;
            }
            var button = new OmbrixButton
            {
                Text = ReadLabel(text),
                Texture = LoadPicture(image),
            };
            button.Action = RunButtonAction;
            _onButtonLoadedCallback?.Invoke(button);
        }
    }

    /// <summary>The "text" member when it is text; null when it is another kind, or when its escapes make no valid text (logged).</summary>
    private static string? ReadLabel(JsonElement text)
    {
        if (text.ValueKind != JsonValueKind.String) return null;
        try
        {
            return text.GetString();
        }
        catch (InvalidOperationException e)
        {
            // A lone surrogate escape such as "\uD800" parses as JSON but is no text.
            Log.Info($"ButtonText Parse Error: \"text\" is no valid text ({e.Message}); the button has no label");
            return null;
        }
    }

    /// <summary>The PNG of the "image" member, or the unchanged 1 × 1 picture when it does not load (logged).</summary>
    private static Texture LoadPicture(JsonElement image)
    {
        var fallback = new Texture(1, 1, "ombrix_button");
        fallback.SetPixel(0, 0, new Color32(128, 128, 128, 255));
        fallback.Apply();

        if (image.ValueKind != JsonValueKind.String)
        {
            Log.Info($"ButtonImage Load Error: \"image\" is {image.ValueKind}, not Base64 text");
            return fallback;
        }
        byte[] png;
        try
        {
            png = Convert.FromBase64String(image.GetString()!);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            // InvalidOperationException: a lone surrogate escape, which is no text, let alone Base64.
            Log.Info($"ButtonImage Load Error: \"image\" is not Base64 ({e.Message})");
            return fallback;
        }
        using (var codec = png.Length == 0 ? null : SKCodec.Create(new SKMemoryStream(png)))
        {
            if (codec == null)
            {
                Log.Info($"ButtonImage Load Error: {png.Length} bytes are no picture");
                return fallback;
            }
            var size = codec.Info;
            if (size.Width > MaxButtonImageSide || size.Height > MaxButtonImageSide)
            {
                Log.Info($"ButtonImage Load Error: {size.Width} x {size.Height} is larger than {MaxButtonImageSide} x {MaxButtonImageSide}");
                return fallback;
            }
        }
        try
        {
            return SkiaImages.DecodePng(png, "ombrix_button");
        }
        catch (InvalidDataException e)
        {
            Log.Info($"ButtonImage Load Error: {e.Message}");
            return fallback;
        }
    }
}
