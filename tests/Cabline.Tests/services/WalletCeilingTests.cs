/*
 * Leaves the stored wallet 100 short of int.MaxValue, pays in one income by its own route and
 * checks that the store and both labels stop exactly at int.MaxValue. The theory's string picks
 * the route in the switch. A name added to Incomes without a case of its own falls through to the
 * mission bonus.
 */
using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.Missions;

namespace Cabline.Tests.Services;

/// <summary>Every income of the wallet stops at the largest amount the store holds rather than wrapping round.</summary>
[Collection("Global state")]
public sealed class WalletCeilingTests
{
    public static TheoryData<string> Incomes => new() { "money pack", "free money", "mission bonus" };

    [Theory]
    [MemberData(nameof(Incomes))]
    public void An_income_into_a_wallet_near_the_top_stops_there_on_the_store_and_both_labels(string income)
    {
        var s = ServiceScene.Load();
        s.Garage.InRun();
        // Room for 100 more: every income below is larger.
        ServiceScene.Store.SetInt("allmoney", int.MaxValue - 100);

        switch (income)
        {
            case "money pack":
                Assert.True(ServiceScene.Receiver.OnRewardedVideoAdSuccess("Money1000K"));
                ServiceScene.Frames(1);
                break;
            case "free money":
                GetMoney.rewardShowMoney();
                ServiceScene.Frames(1);
                break;
            default:
                s.Garage.Ui.Controller.GetComponent<MissionController>()!.OnBonusVideoEnded(true);
                break;
        }

        Assert.Equal(int.MaxValue, ServiceScene.Money_);
        // The counter is compared by its target, the amount it is heading for. A plain int sum
        // would have wrapped to a negative number here.
        Assert.Equal(int.MaxValue, MainController.instance!.countMoney.target);
        Assert.Equal("$ 2147483647", MainController.instance.countMoneyChoose.Text);
    }
}
