using Cabline.Game.Services.Native;
using Cabline.Platform;

namespace Cabline.Game.Share;

/// <summary>
/// The share library: writes the card's picture to a file and hands the message, with the file's
/// path or without one, to the phone's share class — each a frame end after it was asked.
/// </summary>
public sealed class ShareController : Component
{
    public const string DefaultType = "image/*";

    public void ShareWithTexture(string text, Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Log.Info("ShareWithTexture");
        StartTask(SaveAndShare(text, texture));
    }

    public void Share(string text) => ShareWithPath(text, null, DefaultType);

    /// <summary><paramref name="type"/> only goes to the log: the share class takes none.</summary>
    public void ShareWithPath(string text, string? path, string type)
    {
        Log.Info($"ShareWithPath: {type}, {path}");
        StartTask(AtFrameEnd(() => ShareNative(text, path, type)));
    }

    /// <summary>Writes the PNG as "s_" + the local date and time in the data folder (replacing one of that name); its full path.</summary>
    public string SaveTexture(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var png = SkiaImages.EncodePng(texture);
        var path = Path.Combine(AppPaths.DataFolder, ShareFileNames.SharedCard(DateTime.Now));
        SafeFile.WriteAllBytes(path, png);
        return path;
    }

    /// <summary>The message alone through "share" when there is no path, else with the picture through "shareTexture".</summary>
    public void ShareNative(string text, string? path, string type)
    {
        var sharer = NativeClasses.Find(DesktopSharer.ClassName);
        if (sharer == null) return;
        if (string.IsNullOrEmpty(path)) sharer.CallStatic("share", text);
        else sharer.CallStatic("shareTexture", text, path);
    }

    private IEnumerator<Wait?> SaveAndShare(string text, Texture texture)
    {
        yield return Wait.EndOfFrame;
        string path;
        try
        {
            path = SaveTexture(texture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The share is dropped with the file: sharing a message about a picture that is not there helps nobody.
            Log.Info($"ShareWithTexture: the picture could not be written ({e.Message}); nothing shared");
            yield break;
        }
        ShareNative(text, path, DefaultType);
    }

    private static IEnumerator<Wait?> AtFrameEnd(Action step)
    {
        yield return Wait.EndOfFrame;
        step();
    }
}
