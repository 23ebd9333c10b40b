using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cabline.Game.I18n;
using Cabline.Game.Services.Native;
using Cabline.Platform;

namespace Cabline.Game.Share;

/// <summary>
/// The desktop's stand-in for the phone's share class: there is no share sheet, so "share" and
/// "shareTexture" write the message (and the picture's path) to a small file in the data folder's
/// outbox, show the picture with the desktop's viewer when a window is up, and tell the player in
/// the game's language whether it was shared (the file's path goes to the log, not to the notice).
/// Class-wide state: the outbox entries of this launch (the newest <see cref="Kept"/>); <see cref="Reset"/> forgets them (the files stay).
/// </summary>
public sealed class DesktopSharer : INativeClass
{
    public const string ClassName = "com.ombrix.library.sharing.Sharer";
    public const string OutboxFolder = "outbox";

    /// <summary>One message put in the outbox: its file (relative to the data folder), the message, the picture's full path or none.</summary>
    public sealed record Entry(string file, string message, string? picture);

    public const int Kept = 5_000;

    private static readonly RecentList<Entry> written = new(Kept);

    private static readonly JsonSerializerOptions writeOptions = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The outbox entries written in this launch, oldest first.</summary>
    public static IReadOnlyList<Entry> Written => written;

    public static void Reset() => written.Clear();

    public object? CallStatic(string method, params object?[] args)
    {
        switch (method)
        {
            case "share" when NativeArgs.Fit(ClassName, method, args, typeof(string)):
                Send((string?)args[0] ?? "", null);
                return null;
            case "shareTexture" when NativeArgs.Fit(ClassName, method, args, typeof(string), typeof(string)):
                Send((string?)args[0] ?? "", (string?)args[1]);
                return null;
            case "share" or "shareTexture":
                return null;   // wrong arguments: already logged by the check
            default:
                return NativeArgs.Unknown(ClassName, method, args);
        }
    }

    private static void Send(string message, string? picture)
    {
        if (picture != null && !IsPictureInDataFolder(picture))
        {
            Log.Info($"Share: the picture {picture} is not a file in the data folder; sharing the message alone");
            picture = null;
        }
        string? file = WriteOutbox(message, picture);
        if (file == null)
        {
            Tell(shared: false);
            return;
        }
        written.Add(new Entry(file, message, picture));
        bool shown = true;
        if (picture != null)
        {
            if (FrameCapture.HasRenderer) shown = DesktopOpener.Open(picture);
            else Log.Info($"Share: the picture is not shown in a run without a window: {picture}");
        }
        if (!shown) Log.Info($"Share: the picture could not be shown; the message stays in {file}");
        Tell(shown);
    }

    /// <summary>The player's notice, in the game's language: shared, or could not be shared. Paths go to the log only.</summary>
    private static void Tell(bool shared)
    {
        int lang = LanguageController.langNum;
        Toasts.Show(shared ? LanguageController.sharedS[lang] : LanguageController.shareFailedS[lang]);
    }

    private static bool IsPictureInDataFolder(string path)
    {
        if (!Path.IsPathFullyQualified(path) || !File.Exists(path)) return false;
        var folder = Path.GetFullPath(AppPaths.DataFolder);
        var relative = Path.GetRelativePath(folder, Path.GetFullPath(path));
        return !relative.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(relative);
    }

    /// <summary>Writes outbox/share-&lt;time&gt;.json; its path relative to the data folder, or null (logged) when it could not.</summary>
    private static string? WriteOutbox(string message, string? picture)
    {
        try
        {
            var folder = Path.Combine(AppPaths.DataFolder, OutboxFolder);
            Directory.CreateDirectory(folder);
            var now = DateTime.Now;
            string stem = "share-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            string name = stem + ".json";
            for (int n = 2; File.Exists(Path.Combine(folder, name)); n++) name = $"{stem}-{n}.json";
            var json = new JsonObject
            {
                ["message"] = message,
                ["picture"] = picture,
                ["time"] = now.ToString("yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture),
            };
            SafeFile.WriteAllText(Path.Combine(folder, name), json.ToJsonString(writeOptions) + "\n");
            string relative = OutboxFolder + "/" + name;
            Log.Info($"Share: message{(picture != null ? " and picture" : "")} put in {relative}");
            return relative;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Share: the outbox could not be written ({e.Message}); nothing shared");
            return null;
        }
    }
}
