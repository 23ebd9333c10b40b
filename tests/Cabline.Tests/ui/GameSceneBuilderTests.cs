using Cabline.Game.Garage;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Platform;
using Cabline.Tests.Garage;

namespace Cabline.Tests.UI;

/// <summary>The one builder of the game scene: the tuning it hands over, the launch's tuning, and controls wired once.</summary>
[Collection("Global state")]
public sealed class GameSceneBuilderTests
{
    public GameSceneBuilderTests() => LaunchReset.Fresh();

    [Fact]
    public void The_tuning_given_to_the_builder_reaches_the_drive_the_shop_and_the_missions()
    {
        var data = GameDataFile.Load();
        data.passPrice = new List<int> { 7, 8, 9 };
        data.prices.pricesEngine[2] = 12345;
        data.prices.pricesWagons[0] = 4321;
        data.missionLimits[0] = 42;

        var parts = TestGameScene.Load("buildertest", frames: 2, data: data);

        Assert.Equal(new[] { 7, 8, 9 }, parts.Main.passPrice);
        Assert.Equal(12345, parts.Buyer.GetPrice(ShopPrices.Engine, 2));
        Assert.Equal(4321, parts.Buyer.GetPrice(ShopPrices.Wagons, 0));
        Assert.Equal(42, parts.Missions.Target(1));
        // The launch's own tuning is untouched by what one scene was given.
        Assert.NotEqual(42, LaunchGameData.Current.missionLimits[0]);
    }

    [Fact]
    public void The_tuning_is_read_once_per_launch_and_again_after_the_launch_reset()
    {
        var first = LaunchGameData.Current;
        Assert.Same(first, LaunchGameData.Current);
        LaunchReset.Fresh();
        Assert.NotSame(first, LaunchGameData.Current);
    }

    [Fact]
    public void A_control_bound_by_two_tables_runs_each_handler_once_per_tap()
    {
        // The cab's mission button is bound by the missions (open the list) and the ads (every
        // third press asks for an interstitial): three taps make one request, not two.
        var g = GarageScene.Load().InRun(1);
        var button = g.Ui.Find(g.Layers.gameMenu, "mission_button");
        for (int tap = 0; tap < 3; tap++)
        {
            g.Tap(button);
            g.Screen.Back();
            UiTestScene.Frames(1);
        }
        Assert.Equal(1, AdRequestLog.Requests.Count(r => r.op == "interstitial"));
    }
}
