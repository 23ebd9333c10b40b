using Cabline.Platform;

namespace Cabline.Game.Share;

/// <summary>Hands a message, with or without a picture, to the share library at the end of the frame.</summary>
public sealed class Share : Component
{
    public ShareController? shareController;

    /// <summary><paramref name="filename"/> is not used: the shared file gets a name of its own.</summary>
    public void OnShareTextWithImage(string text, Texture texture, string filename)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var library = Library();
        if (library != null) StartTask(AtFrameEnd(() => library.ShareWithTexture(text, texture)));
    }

    public void OnShareSimpleText(string text)
    {
        var library = Library();
        if (library != null) StartTask(AtFrameEnd(() => library.Share(text)));
    }

    private ShareController? Library()
    {
        if (shareController == null) Log.Info("Share: no share library is assigned; nothing shared");
        return shareController;
    }

    private static IEnumerator<Wait?> AtFrameEnd(Action step)
    {
        yield return Wait.EndOfFrame;
        step();
    }
}

/// <summary>A sample for trying the share library from two buttons; the game's screens do not use it.</summary>
public sealed class ShareExample : Component
{
    public Texture? Texture;
    public ShareController? Sharer;

    public void ShareText() => Sharer?.Share("Share only text!");

    public void ShareTextAndImage()
    {
        if (Sharer == null || Texture == null)
        {
            Log.Info("ShareExample: a share library and a texture are needed");
            return;
        }
        Sharer.ShareWithTexture("Share text & texture2d!", Texture);
    }
}
