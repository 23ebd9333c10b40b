using Cabline.Game.I18n;

namespace Cabline.Game.Drive;

/// <summary>What the cab's display and notices write during a drive, in every language: listed ahead so their glyphs are ready before they first show.</summary>
internal static class CabDisplayTexts
{
    public static IEnumerable<string> All =>
        new[] { LanguageController.nextS, LanguageController.kmS, LanguageController.openD, LanguageController.closeD, LanguageController.placeStop, LanguageController.passedS }
            .SelectMany(texts => texts);
}
