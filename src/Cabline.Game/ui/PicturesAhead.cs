using Cabline.Game.I18n;
using Cabline.Kit;
using Cabline.Kit.Art;

namespace Cabline.Game.UI;

/// <summary>
/// The pictures only some players see go to the GPU ahead only for those who will see them: the cab
/// of each train open to the player, and the pictures of the language the texts are in (again when
/// the player picks the other one). Any other is sent the first time it is drawn.
/// </summary>
public static class PicturesAhead
{
    /// <summary>The pictures of <paramref name="language"/> among those with a twin in the other one.</summary>
    public static void ForLanguage(ArtKit art, string language) => art.PrepareLanguage(english: language == TextLanguage.English);

    /// <summary>Follows the language the player picks from now on (once however often it is called).</summary>
    public static void FollowLanguage()
    {
        TextLanguage.Changed -= LanguageChanged;
        TextLanguage.Changed += LanguageChanged;
    }

    public static void ForCab(int train)
    {
        if (GameKit.IsReady) GameKit.Art.Prepare("cabin" + train);
    }

    private static void LanguageChanged()
    {
        if (GameKit.IsReady) ForLanguage(GameKit.Art, TextLanguage.Chosen);
    }
}
