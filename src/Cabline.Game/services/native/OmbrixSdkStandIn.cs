using System.Text.Json.Nodes;
using Cabline.Platform;
using SkiaSharp;

namespace Cabline.Game.Services.Native;

/// <summary>
/// The desktop's stand-in for the maker's native ad SDK: "init" gives a session that records what it
/// is asked in the ad request log, reports a closed ad after showing one, and answers "LoadButton" a
/// few frames later with a "ButtonReceiver" message carrying a drawn button picture.
/// </summary>
public sealed class OmbrixSdkStandIn : INativeClass
{
    public const string ClassName = OmbrixAds.SdkClassName;
    public const string ServiceName = "OmbrixSDK";

    /// <summary>Frames between "LoadButton" and the button's message: the answer is never immediate.</summary>
    public const int ButtonDelayFrames = 3;

    public const string ButtonLabel = "Metro Rush: drive the night line!";

    public object? CallStatic(string method, params object?[] args)
    {
        if (method != "init") return NativeArgs.Unknown(ClassName, method, args);
        if (!NativeArgs.Fit(ClassName, method, args, typeof(bool), typeof(string))) return null;
        bool showOnStart = (bool)args[0]!;
        bool hasToken = !string.IsNullOrEmpty((string?)args[1]);
        // The token is a secret: only whether one was given goes to the log.
        Log.Info($"Ombrix SDK stand-in started ({(hasToken ? "with a token" : "without a token")}, show on start {showOnStart})");
        AdRequestLog.Record(ServiceName, "init", showOnStart ? "true" : "false");
        var session = new Session();
        if (showOnStart) session.Call("ShowAd");
        return session;
    }

    /// <summary>The PNG of the button ad's picture: a small play badge.</summary>
    public static byte[] DrawButtonPicture(int size = 128)
    {
        using var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            float s = size;
            using var face = new SKPaint { IsAntialias = true };
            face.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, s),
                new[] { new SKColor(0xFF, 0x9A, 0x3C), new SKColor(0xD8, 0x3A, 0x2E) }, SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(new SKRect(s * 0.04f, s * 0.04f, s * 0.96f, s * 0.96f), s * 0.2f, s * 0.2f, face);
            using var ring = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.06f };
            canvas.DrawCircle(s / 2, s / 2, s * 0.3f, ring);
            using var play = new SKPaint { IsAntialias = true, Color = SKColors.White };
            using var builder = new SKPathBuilder();
            builder.MoveTo(s * 0.42f, s * 0.34f);
            builder.LineTo(s * 0.68f, s * 0.5f);
            builder.LineTo(s * 0.42f, s * 0.66f);
            builder.Close();
            using var path = builder.Detach();
            canvas.DrawPath(path, play);
        }
        return SkiaImages.EncodePng(SkiaImages.ToTexture(bmp, "ombrix_button_picture"));
    }

    /// <summary>The message "ButtonReceiver" gets: the label and the picture in Base64.</summary>
    public static string ButtonMessage() => new JsonObject
    {
        ["text"] = ButtonLabel,
        ["image"] = Convert.ToBase64String(DrawButtonPicture()),
    }.ToJsonString();

    /// <summary>One started SDK.</summary>
    private sealed class Session : INativeObject
    {
        private bool personalised = true;

        public object? Call(string method, params object?[] args)
        {
            switch (method)
            {
                case "ShowAd" when NativeArgs.Fit(ClassName, method, args):
                    AdRequestLog.Record(ServiceName, "ShowAd");
                    NativeMessages.Post(OmbrixAds.GAME_OBJECT_NAME, "MessageHandler", "ad_closed", AdFrames());
                    return null;
                case "isAdReady" when NativeArgs.Fit(ClassName, method, args):
                    return true;
                case "LoadButton" when NativeArgs.Fit(ClassName, method, args):
                    AdRequestLog.Record(ServiceName, "LoadButton");
                    NativeMessages.Post(OmbrixAds.GAME_OBJECT_NAME, "ButtonReceiver", ButtonMessage(), ButtonDelayFrames);
                    return null;
                case "RunButtonAction" when NativeArgs.Fit(ClassName, method, args):
                    AdRequestLog.Record(ServiceName, "RunButtonAction");
                    Log.Info("Ombrix SDK stand-in: the button ad was clicked (a phone would open its store page)");
                    return null;
                case "setPersonalizedAds" when NativeArgs.Fit(ClassName, method, args, typeof(bool)):
                    personalised = (bool)args[0]!;
                    AdRequestLog.Record(ServiceName, "setPersonalizedAds", personalised ? "true" : "false");
                    return null;
                case "SendEvent" when args.Length is >= 1 and <= 5 && args.All(a => a is string):
                    AdRequestLog.Record(ServiceName, "SendEvent", args.Cast<string>().ToArray());
                    return null;
                case "ShowAd" or "isAdReady" or "LoadButton" or "RunButtonAction" or "setPersonalizedAds":
                    return null;   // wrong arguments: already logged by the check
                default:
                    return NativeArgs.Unknown(ClassName, method, args);
            }
        }

        // With a window an interstitial stays up as long as the settings say; headless it closes at once.
        private static int AdFrames() =>
            FrameCapture.HasRenderer ? Math.Max(1, AppSettings.Current.GetInt("interstitialSeconds") * FrameClock.FramesPerSecond) : 1;
    }
}
