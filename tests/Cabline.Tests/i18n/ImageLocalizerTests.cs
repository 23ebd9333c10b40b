/*
 * Checks that ImageLocalizer replaces an image's scene sprite with its Russian one when the device
 * language is Russian at the moment the component first comes alive. Device language, language
 * slot and engine are static state, so the constructor resets them before each test and the shared
 * collection keeps these classes from running in parallel. Tests set the device language first,
 * then build the object, because activation is what triggers the check.
 */
using System.Numerics;
using Cabline.Game.I18n;
using Cabline.Platform;

namespace Cabline.Tests.I18n;

[Collection("Global state")]
public sealed class ImageLocalizerTests
{
    private readonly Sprite scenePicture = Sprite.Whole("flag_en", new Texture(2, 2));
    private readonly Sprite russianPicture = Sprite.Whole("flag_ru", new Texture(2, 2));

    public ImageLocalizerTests()
    {
        Engine.Reset();
        LanguageController.Reset();
        DeviceLanguage.Reset();
    }

    // The scene assigns both pictures before the object comes alive.
    private (SceneObject obj, UiImage image) MakeLocalizedImage(Sprite? russian)
    {
        // The object is switched off before its components are added, so the localizer cannot run
        // until both pictures are assigned; the final SetActive(true) starts it.
        var o = new SceneObject("banner");
        o.SetActive(false);
        var image = o.AddComponent<UiImage>();
        image.Sprite = scenePicture;
        o.AddComponent<ImageLocalizer>().russian = russian;
        o.SetActive(true);
        return (o, image);
    }

    [Theory]
    [InlineData("Russian", true)]
    [InlineData("English", false)]
    [InlineData("Chinese", false)]
    [InlineData("Ukrainian", false)]
    [InlineData("Belarusian", false)]
    public void ThePictureIsSwappedOnlyOnARussianDevice(string device, bool swapped)
    {
        DeviceLanguage.Name = device;
        var (_, image) = MakeLocalizedImage(russianPicture);
        Assert.Same(swapped ? russianPicture : scenePicture, image.Sprite);
    }

    [Fact]
    public void TheLanguageIsCheckedOnlyWhenFirstEnabled()
    {
        DeviceLanguage.Name = "English";
        var (o, image) = MakeLocalizedImage(russianPicture);
        // The check was already spent under English, so switching off and on under Russian must
        // leave the scene picture.
        o.SetActive(false);
        DeviceLanguage.Name = "Russian";
        o.SetActive(true);
        Assert.Same(scenePicture, image.Sprite);
    }

    [Fact]
    public void ACopyIsANewObjectAndChecksAgain()
    {
        DeviceLanguage.Name = "English";
        var (template, _) = MakeLocalizedImage(russianPicture);
        // The template has used up its check, but the copy makes its own on creation and sees
        // Russian.
        DeviceLanguage.Name = "Russian";
        var copy = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, null);
        Assert.Same(russianPicture, copy.GetComponent<UiImage>()!.Sprite);
        Assert.Same(scenePicture, template.GetComponent<UiImage>()!.Sprite);
    }

    [Fact]
    public void WithoutARussianPictureTheSceneOneStaysAndTheGapIsLogged()
    {
        DeviceLanguage.Name = "Russian";
        // With no Russian picture, the log line carries the object's name, so the gap can be
        // traced.
        var (_, image) = MakeLocalizedImage(null);
        Assert.Same(scenePicture, image.Sprite);
        Assert.Contains(Log.Lines, l => l.Contains("banner"));
    }

    [Fact]
    public void AnObjectWithoutAnImageIsLoggedNotFatal()
    {
        DeviceLanguage.Name = "Russian";
        var o = new SceneObject("bare");
        o.SetActive(false);
        o.AddComponent<ImageLocalizer>().russian = russianPicture;
        o.SetActive(true);
        Assert.Contains(Log.Lines, l => l.Contains("bare"));
    }
}
