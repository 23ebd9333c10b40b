using Cabline.Platform;

namespace Cabline.Game.I18n;

/// <summary>
/// Swaps the picture of the image on its object for <see cref="russian"/> on a Russian device.
/// The device language is checked once, when the component is first enabled.
/// </summary>
public sealed class ImageLocalizer : Component
{
    /// <summary>The Russian version of the picture, assigned in the scene.</summary>
    public Sprite? russian;

    private bool languageChecked;

    protected override void OnEnable()
    {
        if (languageChecked) return;
        languageChecked = true;
        if (DeviceLanguage.Name != "Russian") return;

        var image = GetComponent<UiImage>();
        if (image == null)
        {
            Log.Info($"ImageLocalizer on \"{Owner.Name}\" has no image to localise");
            return;
        }
        if (russian == null)
        {
            // Blanking the picture would be worse than showing the untranslated one.
            Log.Info($"ImageLocalizer on \"{Owner.Name}\" has no Russian picture; keeping the scene's");
            return;
        }
        image.Sprite = russian;
    }

    // A copy is a newly created object: it checks the language again.
    protected override void OnCopied(Component original) => languageChecked = false;
}
