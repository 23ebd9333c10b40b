using Cabline.Kit.Art;
using Cabline.Game.UI.Layout;
using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>The interface layers of the game scene, named like the screen controller's fields.</summary>
public sealed class InterfaceLayers
{
    public SceneObject startScreen = null!;
    public SceneObject chooseMenu = null!;
    public SceneObject gameMenu = null!;
    public SceneObject shopMenu = null!;
    public SceneObject settingsMenu = null!;
    public SceneObject prefsMenu = null!;
    public SceneObject missionMenu = null!;
    public SceneObject missionComplete = null!;
    public SceneObject missionNext = null!;
    public SceneObject shareMenu = null!;
    public SceneObject boxWindow = null!;
    public SceneObject passedStation = null!;
    public SceneObject tutorialMenu = null!;

    /// <summary>The tutorial overlay's backdrop (it carries the overlay's button) and the highlight-frame template.</summary>
    public SceneObject tutorBack = null!;
    public SceneObject shine = null!;

    /// <summary>The dialog's two Yes pictures: an ordinary question, and one that also offers a video.</summary>
    public Sprite okButton = null!;
    public Sprite shopButton = null!;

    /// <summary>Every layer, bottom to top.</summary>
    public IReadOnlyList<SceneObject> InDrawingOrder => new[]
    {
        gameMenu, chooseMenu, startScreen, shopMenu, settingsMenu, prefsMenu, missionMenu, missionComplete, missionNext,
        shareMenu, boxWindow, passedStation, tutorialMenu,
    };

    /// <summary>Hands the layers to the screen controller (before its object goes live).</summary>
    public void AssignTo(ScreenController screen)
    {
        screen.startScreen = startScreen;
        screen.chooseMenu = chooseMenu;
        screen.gameMenu = gameMenu;
        screen.shopMenu = shopMenu;
        screen.settingsMenu = settingsMenu;
        screen.prefsMenu = prefsMenu;
        screen.missionMenu = missionMenu;
        screen.missionComplete = missionComplete;
        screen.missionNext = missionNext;
        screen.shareMenu = shareMenu;
        screen.boxWindow = boxWindow;
        screen.passedStation = passedStation;
        screen.tutorialMenu = tutorialMenu;
        screen.okButton = okButton;
        screen.shopButton = shopButton;
    }

    public void AssignTo(TutorialController tutorial)
    {
        tutorial.tutorBack = tutorBack;
        tutorial.shine = shine;
    }
}

/// <summary>
/// Builds the interface layers in code from the art kit: objects with their names, rectangles,
/// pictures, texts, buttons and sliders. No handler is bound here. Layers are stacked with the cab
/// interface at the bottom, the train choice over it and the start screen over that, then the
/// panels, and the tutorial overlay on top.
/// </summary>
public static class InterfaceBuilder
{
    public static InterfaceLayers Build(SceneObject canvasRoot, ArtKit art)
    {
        var layers = new InterfaceLayers();
        layers.gameMenu = GameMenuLayout.Build(canvasRoot, art);
        layers.chooseMenu = ChooseMenuLayout.Build(canvasRoot, art);
        var wallet = SFunLabel(layers.chooseMenu, "countmoney_choose");
        layers.startScreen = StartScreenLayout.Build(canvasRoot, art, wallet);
        layers.shopMenu = ShopLayout.Build(canvasRoot, art, wallet);
        layers.settingsMenu = SettingsLayout.Build(canvasRoot, art);
        layers.prefsMenu = PrefsLayout.Build(canvasRoot, art);
        layers.missionMenu = MissionLayouts.BuildList(canvasRoot, art);
        layers.missionComplete = MissionLayouts.BuildComplete(canvasRoot, art);
        layers.missionNext = MissionLayouts.BuildNext(canvasRoot, art);
        layers.shareMenu = ShareLayout.Build(canvasRoot, art);
        layers.boxWindow = DialogLayout.Build(canvasRoot, art);
        layers.passedStation = PassedStationLayout.Build(canvasRoot);
        layers.tutorialMenu = TutorialLayout.Build(canvasRoot, art, out layers.tutorBack, out layers.shine);
        layers.okButton = art.Get(DialogLayout.OkSprite);
        layers.shopButton = art.Get(DialogLayout.ShopSprite);
        return layers;
    }

    private static UiText SFunLabel(SceneObject root, string name) =>
        Model.SFun.getChildSceneObject(root, name)?.GetComponent<UiText>()
        ?? throw new InvalidOperationException($"the interface has no label \"{name}\"");
}
