using Cabline.Platform;

namespace Cabline.Game.I18n;

/// <summary>The language button: Russian becomes English, every other language (a forced English too) Russian.</summary>
public sealed class Example : Component
{
    public void ToggleLanguage()
    {
        if (Localizator.GetLanguage() == SystemLanguage.Russian) Localizator.LocalizatorSetEnglish();
        else Localizator.LocalizatorSetRussian();
    }
}
