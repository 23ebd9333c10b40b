/*
 * Follows a reward from the name reported to the receiver, through an event on the bus, to the
 * shop, the wallet, the stored train and the missions. OnRewardedVideoAdSuccess looks the name up
 * and answers at once, but shop and part rewards take effect when a later frame steps the bus, so
 * the tests run frames before they check them. Some tests call the shop's handlers directly to
 * pass values that the receiver does not send. ServiceScene.Load gives the tests a new scene with
 * 3000 in the wallet.
 */
using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.Missions;
using Cabline.Game.Services;
using Cabline.Platform;
using Cabline.Tests.UI;
using static Cabline.Game.Model.Enums;

namespace Cabline.Tests.Services;

/// <summary>The reward receiver, the two reward events and what the shop and free money do with them.</summary>
[Collection("Global state")]
public sealed class RewardTests
{
    [Fact]
    public void The_receiver_registers_the_twelve_names_in_order_and_refuses_empty_or_repeated_ones()
    {
        ServiceScene.Load();
        var r = ServiceScene.Receiver;
        // Names are matched by exact case, so "TrainStop" and "stop" are two separate entries with
        // different rewards.
        Assert.Equal(new[]
        {
            "choose2", "ShowMoney", "Money50K", "Money250K", "Money1000K", "TrainEngine", "TrainStop", "TrainBrake",
            "TrainWagon", "engine", "stop", "brake",
        }, r.Names);
        Assert.True(ServiceScene.LogHas("注册Android回调事件完成，共注册事件12个."));
        Assert.False(r.Register("", _ => { }));
        // A false result and an unchanged count of 12 show that a repeated name neither replaces
        // the first handler nor adds a second.
        Assert.False(r.Register("engine", _ => throw new InvalidOperationException("the first step must stay")));
        Assert.Equal(12, r.Count);

        Component.Destroy(r);
        Assert.Equal(0, r.Count);
        Assert.True(ServiceScene.LogHas("注销Android回调事件"));
    }

    /// <summary>
    /// Null and the empty string share one log text. The other rows miss a registered name by case,
    /// by a trailing space or by an unknown amount.
    /// </summary>
    [Theory]
    [InlineData(null, "发放奖励【null or empty】失败.")]
    [InlineData("", "发放奖励【null or empty】失败.")]
    [InlineData("Engine", "发放奖励Engine失败.")]
    [InlineData("money1000k", "发放奖励money1000k失败.")]
    [InlineData("ShowMoney ", "发放奖励ShowMoney 失败.")]
    [InlineData("Money2000K", "发放奖励Money2000K失败.")]
    public void A_report_with_an_unknown_empty_or_differently_cased_name_is_logged_and_grants_nothing(string? name, string logLine)
    {
        var s = ServiceScene.Load();
        s.Garage.InRun();
        // Taken before the report, so that any write to the stored train shows up as a difference.
        string prefsBefore = ServiceScene.Store.GetString("trainprefs1");

        Assert.False(ServiceScene.Receiver.OnRewardedVideoAdSuccess(name));
        // Gives an event that was fired by mistake enough frames to be delivered before the
        // checks.
        ServiceScene.Frames(3);

        Assert.True(ServiceScene.LogHas(logLine), string.Join("\n", Log.Lines.TakeLast(5)));
        Assert.Equal(3000, ServiceScene.Money_);
        Assert.Equal(0, GetMoney.countShow);
        Assert.Equal(0, ServiceScene.Store.GetInt("choose2"));
        Assert.Equal(prefsBefore, ServiceScene.Store.GetString("trainprefs1"));
        Assert.False(Buyer.buyedPrefs.engineBuyed || Buyer.buyedPrefs.stopBuyed || Buyer.buyedPrefs.brakeBuyed || Buyer.buyedPrefs.wagonBuyed);
        Assert.DoesNotContain(AnalyticsClient.Events, e => e.name == "STORE_BUY.Completed");
    }

    [Theory]
    [InlineData("Money50K", 50000)]
    [InlineData("Money250K", 250000)]
    [InlineData("Money1000K", 1000000)]
    public void A_money_pack_reported_twice_is_credited_twice_and_each_time_told_to_the_money_missions(string product, int amount)
    {
        ServiceScene.Load();
        Assert.True(ServiceScene.Receiver.OnRewardedVideoAdSuccess(product));
        Assert.True(ServiceScene.Receiver.OnRewardedVideoAdSuccess(product));
        // The events wait for the bus's step of a later frame.
        Assert.Equal(3000, ServiceScene.Money_);
        ServiceScene.Frames(1);

        // For Money50K this is 3000 + 2 * 50000 = 103000; both reports were queued before the
        // frame ran and neither replaced the other.
        Assert.Equal(3000 + 2 * amount, ServiceScene.Money_);
        Assert.Equal(new[] { product, product }, AnalyticsClient.Events.Where(e => e.name == "STORE_BUY.Completed").Select(e => e.props["Target"]));
        foreach (int mission in new[] { 9, 13, 17, 20 })
        {
            Assert.Equal(2, MissionController.reportCounts[mission]);
            // The missions are told the new wallet total and not the size of the pack, so the last
            // value includes both credits.
            Assert.Equal(3000 + 2 * amount, MissionController.lastValues[mission]);
        }
    }

    [Fact]
    public void A_shop_reward_with_a_product_number_outside_the_shop_stores_the_wallet_again_and_records_no_store_purchase()
    {
        var s = ServiceScene.Load();
        var buyer = s.Garage.Buyer;
        var e = new EventShopAdSuccessArgs();
        // Zero stands for no shop product, so the handler has nothing to credit or unlock.
        e.Fill((BuyProduct)0);
        // Changed behind the shop's back: if the shop worked from a remembered 3000, that value
        // would be written over 1234.
        ServiceScene.Store.SetInt("allmoney", 1234);
        buyer.OnAdSuccess(null, e);

        Assert.Equal(1234, ServiceScene.Money_);
        Assert.Equal(1234, MissionController.lastValues[20]);
        Assert.DoesNotContain(AnalyticsClient.Events, x => x.name == "STORE_BUY.Completed");
        Assert.False(Buyer.buyedPrefs.engineBuyed || Buyer.buyedPrefs.wagonBuyed);
    }

    [Fact]
    public void A_level_reward_sets_the_level_in_buyedNum_at_reward_time_even_after_the_run_has_ended()
    {
        var s = ServiceScene.Load();
        var g = s.Garage.InRun();
        g.Ui.Screen.showCategory(1);
        // Level 1 is pending when the reward is reported, but level 2 is set before the frame that
        // delivers it.
        Buyer.buyedNum = 1;
        Assert.True(ServiceScene.Receiver.OnRewardedVideoAdSuccess("engine"));
        // The player changed the pending item meanwhile, and left the run.
        Buyer.buyedNum = 2;
        g.Ui.Screen.Back();
        ServiceScene.Frames(1);

        // The event names the part and not the level. The shop reads buyedNum on delivery, so the
        // later value 2 wins over 1.
        Assert.Equal(2, g.Main.currentPrefs.currentEngine);
        Assert.Contains("\"currentEngine\":2,", ServiceScene.Store.GetString("trainprefs1"));
        // The late reward changes the train but must not bring the shop panel back over the start
        // screen.
        Assert.False(g.Panel.ActiveSelf);
        Assert.True(g.Layers.startScreen.ActiveSelf);
    }

    /// <summary>
    /// An unknown part, a known part in the wrong case and an empty name are all treated as no
    /// part.
    /// </summary>
    [Theory]
    [InlineData("horn")]
    [InlineData("Engine")]
    [InlineData("")]
    public void A_game_reward_for_no_part_changes_and_stores_nothing(string part)
    {
        var s = ServiceScene.Load();
        var g = s.Garage.InRun();
        string before = ServiceScene.Store.GetString("trainprefs1");
        var e = new EventGameAdSuccessArgs();
        e.Fill(part);
        // A pending level above zero makes a wrongly accepted part visible in the sum of levels
        // below.
        Buyer.buyedNum = 1;
        g.Buyer.OnGameAdSuccess(null, e);
        Assert.Equal(before, ServiceScene.Store.GetString("trainprefs1"));
        Assert.Equal(0, g.Main.currentPrefs.currentEngine + g.Main.currentPrefs.currentStop + g.Main.currentPrefs.currentBrake);
    }

    [Theory]
    [InlineData("TrainEngine", "engine4", "engine_open")]
    [InlineData("TrainStop", "stop4", "stop_open")]
    [InlineData("TrainBrake", "brake4", "brake_open")]
    [InlineData("TrainWagon", "wagon3_buy", "wagon_open")]
    public void An_unlock_reward_opens_its_premium_item_and_its_video_badge_goes(string product, string item, string openPicture)
    {
        var s = ServiceScene.Load();
        var g = s.Garage.InRun();
        ServiceScene.Frames(1);
        var badge = g.Ui.Find(g.InPanel(item), "icon_video");
        // Picks the category that shows the item: engine4 gives 1, stop4 gives 2, brake4 gives 4
        // and wagon3_buy gives 5. Without it the badge would be inactive through its parent.
        g.Ui.Screen.showCategory(item.StartsWith("wagon") ? 5 : item.StartsWith("engine") ? 1 : item.StartsWith("stop") ? 2 : 4);
        ServiceScene.Frames(1);
        Assert.True(badge.ActiveInHierarchy);

        Assert.True(ServiceScene.Receiver.OnRewardedVideoAdSuccess(product));
        ServiceScene.Frames(2);

        Assert.Equal(openPicture, g.SpriteOf(g.InPanel(item))!.Name);
        // ActiveSelf is the badge's own flag, so a badge hidden merely by a closed category would
        // not pass.
        Assert.False(badge.ActiveSelf);
        Assert.Equal(3000, ServiceScene.Money_);
        // Single throws unless there is exactly one purchase event, so a reward recorded twice
        // fails here.
        Assert.Equal(product, AnalyticsClient.Events.Single(e => e.name == "STORE_BUY.Completed").props["Target"]);
    }

    [Fact]
    public void The_shop_subscribes_both_handlers_while_it_lives_and_a_reward_after_its_end_reaches_nobody()
    {
        var s = ServiceScene.Load();
        var buyer = s.Garage.Buyer;
        Assert.Equal(1, EventBus.HandlerCount(EventShopAdSuccessArgs.EventId));
        Assert.Equal(1, EventBus.HandlerCount(EventGameAdSuccessArgs.EventId));

        Component.Destroy(buyer);
        // Destroying the shop must remove both handlers; the static bus would otherwise go on
        // calling a destroyed component.
        Assert.Equal(0, EventBus.HandlerCount(EventShopAdSuccessArgs.EventId));
        Assert.Equal(0, EventBus.HandlerCount(EventGameAdSuccessArgs.EventId));
        ServiceScene.Receiver.OnRewardedVideoAdSuccess("Money50K");
        ServiceScene.Frames(2);
        Assert.Equal(3000, ServiceScene.Money_);
    }

    [Fact]
    public void Free_money_grants_stay_within_500_to_1999_and_add_exactly_what_the_box_says()
    {
        var s = ServiceScene.Load();
        // A fixed seed makes the 400 draws the same in each run, so the check on the range cannot
        // fail by chance.
        SharedRandom.SetSeed(12345);
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            int before = ServiceScene.Money_;
            // The third free-money video starts the waiting time, so the count is put back to keep
            // the loop out of it.
            GetMoney.countShow = 0;
            GetMoney.rewardShowMoney();
            ServiceScene.Frames(1);
            int grant = s.Money.lastGrant;
            Assert.InRange(grant, 500, 1999);
            Assert.Equal(before + grant, ServiceScene.Money_);
            Assert.Equal("你获得了 " + grant + "$", Cabline.Game.UI.ScreenController.windowText!.Text);
            // Integer division sorts grants into bands: 500 to 999 gives 1, 1000 to 1499 gives 2
            // and 1500 to 1999 gives 3. A grant of 1234 lands in 2.
            seen.Add(grant / 500);
        }
        // Every quarter of the range comes up: the draw is not stuck at one end.
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order().ToArray());
        // Unlike the money packs, free money is not reported to the money missions; one sum covers
        // all four counters.
        Assert.Equal(0, MissionController.reportCounts[9] + MissionController.reportCounts[13] + MissionController.reportCounts[17] + MissionController.reportCounts[20]);
    }

    [Fact]
    public void The_wait_counts_down_in_step_with_the_game_clock_over_the_whole_three_hours()
    {
        var s = ServiceScene.Load();
        // Three rewards in a row use up the free videos and start the wait of 10800 seconds.
        for (int i = 0; i < 3; i++) GetMoney.rewardShowMoney();
        ServiceScene.Frames(1);
        // One frame has already been taken off: 10800 - 1/60 is about 10799.98, and the clock text
        // drops the fraction.
        Assert.Equal("02:59:59", s.Money.curTime);
        long start = FrameClock.FrameCount;
        // Two and a half hours of frames: the countdown must have lost exactly that much, not more nor less.
        ServiceScene.Frames(60 * 9000);
        double elapsed = (FrameClock.FrameCount - start) / 60.0;
        // The tolerance of 0.01 is below one frame of about 0.0167 seconds, so a single frame lost
        // or counted twice fails. After 9000 seconds about 1799.98 remain, shown as 00:29:59.
        Assert.InRange(GetMoney.timer, 10800 - 1 / 60.0 - elapsed - 0.01, 10800 - 1 / 60.0 - elapsed + 0.01);
        Assert.Equal("00:29:59", s.Money.curTime);
    }

    [Fact]
    public void The_train_two_reward_reaches_the_card_when_the_choice_screen_is_no_longer_shown()
    {
        var s = ServiceScene.Load();
        var g = s.Garage.InRun();
        Assert.True(ServiceScene.Receiver.OnRewardedVideoAdSuccess("choose2"));
        // The report itself only marks the choice as completed; the next frame changes the card
        // and clears the mark.
        Assert.Equal(VideoType.CompletedChoose, MainController.videoType);
        ServiceScene.Frames(1);
        Assert.Equal(VideoType.None, MainController.videoType);
        Assert.Equal("choose2_open", g.SpriteOf(g.Ui.Find(g.Layers.chooseMenu, "choose2"))!.Name);
        // The menu is inactive, so the card's new picture did not depend on the screen being
        // shown.
        Assert.False(g.Layers.chooseMenu.ActiveSelf);
        // Opening train two does not select it.
        Assert.Equal(1, MainController.choose);
    }
}
