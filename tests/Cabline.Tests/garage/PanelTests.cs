/*
 * Checks the upgrade panel, the shop, payments and the question box by driving a loaded garage
 * scene. A test loads the scene with GarageScene.Load, mostly followed by InRun, then sets the
 * train's prefs, the unlock flags or the stored wallet. It triggers the game through checkPrefs,
 * setPrefs, buyObject or a tap, and reads back sprites, labels, stored values and requested
 * videos. Unlock flags, the box state, the train state and mission reports are static, so the
 * collection attribute keeps this class from running in parallel with others of the same
 * collection.
 */
using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.I18n;
using Cabline.Game.Missions;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Game.UI;
using Cabline.Platform;
using Cabline.Tests.UI;
using static Cabline.Game.Model.Enums;

namespace Cabline.Tests.Garage;

/// <summary>The upgrade panel, the shop's unlock state, payments and the dialog's answers, on the real interface.</summary>
[Collection("Global state")]
public sealed class PanelTests
{
    /// <summary>
    /// The last column spells the expected slots from left to right. For 2 reserve, 1 coupe and 2
    /// SV it is RRCSS: slot 3 shows the coupe, slots 6 to 10 are hidden and the label reads 5/10.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0, "RRR")]
    [InlineData(2, 1, 2, "RRCSS")]
    [InlineData(1, 0, 9, "RSSSSSSSSS")]
    [InlineData(4, 6, 0, "RRRRCCCCCC")]
    public void The_composition_shows_reserve_then_coupe_then_SV_wagons_and_the_count(int r, int c, int s, string slots)
    {
        var g = GarageScene.Load().InRun();
        g.Main.currentPrefs = new Train.Prefs { wagonReserve = r, wagonCoupe = c, wagonSV = s };
        // The slots and both count labels are redrawn from the new prefs here, so the prefs have
        // to be in place first.
        g.Buyer.checkPrefs();

        var pictures = new Dictionary<char, string> { ['R'] = "wagon_reserve", ['C'] = "wagon_coupe", ['S'] = "wagon_sv" };
        // Slot names count from 1 while the string counts from 0. The loop runs past the train's
        // end on purpose, to prove that the remaining slots are switched off; a hidden slot's
        // picture is not checked.
        for (int n = 1; n <= 10; n++)
        {
            var slot = g.InPanel("wagon" + n);
            Assert.Equal(n <= slots.Length, slot.ActiveSelf);
            if (n <= slots.Length) Assert.Equal(pictures[slots[n - 1]], g.SpriteOf(slot)!.Name);
        }
        Assert.Equal(slots.Length + "/10", g.InPanel("wagon_count").GetComponent<UiText>()!.Text);
        Assert.Equal(slots.Length.ToString(), g.Main.countWagons.Text);
        // The load term is worked out again from the same prefs and engines, so a refresh that
        // redraws the panel but leaves the driving constant stale fails here.
        Assert.Equal(MainController.LoadTerm(g.Main.currentPrefs, g.Main.allEngine), g.Main.trainConst);
    }

    /// <summary>
    /// currentEngine counts from 0 and the buttons from 1. Level 2 therefore puts the check mark on
    /// engine3 and the owned tint on engine1 and engine2, while the current level itself keeps
    /// another tint.
    /// </summary>
    [Fact]
    public void Levels_below_the_current_one_are_tinted_owned_and_a_less_upgraded_train_shows_them_free_again()
    {
        var g = GarageScene.Load().InRun();
        g.Main.currentPrefs.currentEngine = 2;
        g.Buyer.checkPrefs();
        Assert.Equal(new[] { true, true, false, false }, Enumerable.Range(1, 4).Select(n => g.TintOf(g.InPanel("engine" + n)) == g.Buyer.buyedColor));
        Assert.Equal(new[] { false, false, true, false }, Enumerable.Range(1, 4).Select(n => g.InPanel("engine" + n + "_check").ActiveSelf));
        Assert.False(g.InPanel("engine2_video").ActiveSelf);

        // Going back down must undo the tint, because the refresh has to set both colours and not
        // just add the owned one. The video mark on engine2 also returns, since level 2 is ahead
        // of the train again.
        g.Main.currentPrefs.currentEngine = 0;
        g.Buyer.checkPrefs();
        Assert.All(Enumerable.Range(1, 4), n => Assert.Equal(g.Buyer.freeColor, g.TintOf(g.InPanel("engine" + n))));
        Assert.True(g.InPanel("engine1_check").ActiveSelf);
        Assert.True(g.InPanel("engine2_video").ActiveSelf);
    }

    /// <summary>
    /// Follows one part from locked to open. While locked, a tap on level 4 requests the
    /// TrainEngine video and opens no box; once the flag is set, the same tap asks for the price
    /// instead.
    /// </summary>
    [Fact]
    public void An_unlocked_part_shows_open_in_the_shop_and_the_panel_and_its_level_4_then_asks_the_price()
    {
        var g = GarageScene.Load().InRun();
        g.Screen.showCategory(UpgradePanel.EngineList);
        g.Tap(g.InPanel("engine4"));
        Assert.Equal(new[] { "TrainEngine" }, g.Rewarded);
        Assert.False(g.Layers.boxWindow.ActiveSelf);

        // The flag is set directly, in place of a watched video, and setPrefs then has to carry it
        // to the shop and to the panel's sprites.
        Buyer.buyedPrefs.engineBuyed = true;
        g.Buyer.setPrefs();
        Assert.True(g.InShop("engine_open").ActiveSelf);
        Assert.False(g.InShop("engine_price").ActiveSelf);
        // Only the engine flag changed, so the other parts must still look locked. This catches a
        // refresh that applies one flag to several parts.
        Assert.True(g.InShop("stop_price").ActiveSelf);
        Assert.False(g.InShop("stop_open").ActiveSelf);
        Assert.Same(g.Main.lockedSprites.engineOpen, g.SpriteOf(g.InPanel("engine4")));
        Assert.Same(g.Main.lockedSprites.brakeLocked, g.SpriteOf(g.InPanel("brake4")));
        Assert.Same(g.Main.lockedSprites.wagonLocked, g.SpriteOf(g.InPanel("wagon3_buy")));

        g.Tap(g.InPanel("engine4"));
        Assert.Equal(ShowBox.BuyEngine, ScreenController.showBoxState);
        Assert.Equal(LanguageController.buyS[0] + g.Buyer.pricesEngine[3] + " $?", g.BoxText);
        // buyedNum is the index into the price list, so the button engine4 gives 3, the same index
        // as in the price asked above.
        Assert.Equal(3, Buyer.buyedNum);
        // Rewarded keeps the requests of the whole test, so a single entry means the second tap
        // asked for no further video.
        Assert.Single(g.Rewarded);
        // The shop's unlock button asks no second video once the part is open.
        g.Buyer.buyShop(1);
        Assert.Single(g.Rewarded);
    }

    /// <summary>
    /// The SV wagon is the third purchase, with index 2, and is the one tested for an unlock video
    /// here. Before the unlock the tap must request TrainWagon without opening the price question.
    /// </summary>
    [Fact]
    public void The_SV_wagon_asks_for_its_unlock_video_until_unlocked()
    {
        var g = GarageScene.Load().InRun();
        g.Screen.showCategory(UpgradePanel.WagonPurchases);
        g.Tap(g.InPanel("wagon3_buy"));
        Assert.Equal(new[] { "TrainWagon" }, g.Rewarded);
        Assert.False(g.Layers.boxWindow.ActiveSelf);

        Buyer.buyedPrefs.wagonBuyed = true;
        g.Tap(g.InPanel("wagon3_buy"));
        Assert.Equal(ShowBox.BuyWagon, ScreenController.showBoxState);
        Assert.Equal(2, Buyer.buyedNum);
        // The test calls no setPrefs after setting the flag, so the open sprite must come from
        // handling the tap itself.
        Assert.Same(g.Main.lockedSprites.wagonOpen, g.SpriteOf(g.InPanel("wagon3_buy")));
    }

    /// <summary>
    /// A wallet equal to the price is enough: 500 against 500 pays and leaves 0, while 499 is
    /// refused and stays 499. The last column is the stored wallet afterwards.
    /// </summary>
    [Theory]
    [InlineData(500, 500, true, 0)]
    [InlineData(499, 500, false, 499)]
    [InlineData(0, 500, false, 0)]
    [InlineData(100000, 500, true, 99500)]
    public void A_payment_takes_exactly_the_price_and_shows_the_wallet_on_both_labels_or_changes_nothing(int wallet, int price, bool paid, int after)
    {
        var g = GarageScene.Load().InRun();
        // The tested price sits at engine index 2, the entry bought below. The other lists keep
        // the shape the price rules ask for: four entries per level list, three wagons, and coupe
        // and SV above their sale price of 100000.
        g.Buyer.ApplyPrices(new GamePrices
        {
            pricesEngine = new() { 0, 0, price, 900 }, pricesStop = new() { 0, 0, 1, 2 }, pricesBrake = new() { 0, 0, 1, 2 },
            pricesWagons = new() { 10, 200000, 300000 }, pricesTrain = new() { 1000000 },
        });
        GarageScene.Store.SetInt(StoreKeys.AllMoney, wallet);
        // A marker text that no payment would write, so a refusal that touches this label is
        // noticed.
        g.Main.countMoneyChoose.Text = "unchanged";
        // The report counters are static, so the test compares against the count before the
        // purchase rather than against a fixed number.
        int reports = MissionController.reportCounts[4];
        var counter = g.Main.countMoney.Owner.GetComponentInChildren<UiText>()!;
        UiTestScene.Frames(SmoothCounter.RollFrames + 5);   // the start-up roll is over
        // Read after the wallet was set and the roll has ended, so a later difference can only
        // come from the payment.
        string shownBefore = counter.Text;

        var result = g.Buyer.buyObject(ShopPrices.Engine, 2);

        Assert.Equal(paid ? BuyState.Buy : BuyState.Nomoney, result);
        Assert.Equal(after, GarageScene.Store.GetInt(StoreKeys.AllMoney));
        Assert.Equal(paid ? "$ " + after : "unchanged", g.Main.countMoneyChoose.Text);
        // The counter rolls to a new amount over several frames; reading it earlier could catch a
        // value in between.
        UiTestScene.Frames(SmoothCounter.RollFrames + 5);
        Assert.Equal(paid ? SmoothCounter.Format(after) : shownBefore, counter.Text);
        Assert.Equal(reports + (paid ? 1 : 0), MissionController.reportCounts[4]);
        Assert.Contains(paid ? "Buy success" : "Buy fail: no money", Log.Lines);
    }

    /// <summary>
    /// The full wallet rules out a lack of money as the reason. Index 4 is one past the last engine
    /// level and category 7 has no list; both come back as Nomoney, and the wallet stays untouched.
    /// </summary>
    [Fact]
    public void A_price_the_lists_do_not_hold_is_never_sold_whatever_the_wallet()
    {
        var g = GarageScene.Load().InRun();
        GarageScene.Store.SetInt(StoreKeys.AllMoney, int.MaxValue);
        Assert.Equal(BuyState.Nomoney, g.Buyer.buyObject(ShopPrices.Engine, 4));
        Assert.Equal(BuyState.Nomoney, g.Buyer.buyObject(7, 0));
        Assert.Equal(int.MaxValue, GarageScene.Store.GetInt(StoreKeys.AllMoney));
    }

    /// <summary>
    /// Only 10 is left below the largest int, so adding the sale price without a limit would wrap
    /// to a negative wallet. The stored wallet and the value reported to the missions must both
    /// stop at int.MaxValue.
    /// </summary>
    [Fact]
    public void A_wagon_sale_credits_its_price_and_the_wallet_stops_at_the_largest_amount()
    {
        var g = GarageScene.Load().InRun();
        g.Main.currentPrefs.wagonCoupe = 1;   // train 1 starts with none, so this one may go
        g.Buyer.checkPrefs();
        GarageScene.Store.SetInt(StoreKeys.AllMoney, int.MaxValue - 10);
        g.Screen.showCategory(UpgradePanel.Composition);

        // Slots are filled with reserve wagons first, so the single coupe stands in slot 4 behind
        // three of them, and tapping that slot offers the coupe's fixed sale price.
        g.Tap(g.InPanel("wagon4"));
        Assert.Equal(ShowBox.SellWagon, ScreenController.showBoxState);
        Assert.Equal(ShopPrices.PremiumWagonSale, Buyer.addMoney);
        g.Screen.showBoxYes();

        Assert.Equal(int.MaxValue, GarageScene.Store.GetInt(StoreKeys.AllMoney));
        Assert.Equal(0, g.Main.currentPrefs.wagonCoupe);
        Assert.Equal(int.MaxValue, MissionController.lastValues[17]);
        Assert.False(g.InPanel("wagon4").ActiveSelf);
    }

    /// <summary>
    /// Columns: the question on show, the video that Yes requests or null, the box state
    /// afterwards, and whether the shop opens. NoMoney is the one row that clears the state and
    /// opens the shop.
    /// </summary>
    public static TheoryData<ShowBox, string?, ShowBox, bool> YesAnswers => new()
    {
        { ShowBox.GetMoney, "ShowMoney", ShowBox.GetMoney, false },
        { ShowBox.ChooseTrain, "choose2", ShowBox.ChooseTrain, false },
        { ShowBox.WaitMoney, null, ShowBox.WaitMoney, false },
        { ShowBox.NoMoney, null, ShowBox.None, true },
        { ShowBox.ShowMission, null, ShowBox.ShowMission, false },
        { ShowBox.None, null, ShowBox.None, false },
    };

    [Theory]
    [MemberData(nameof(YesAnswers))]
    public void Yes_hides_the_box_and_runs_what_the_question_asked(ShowBox state, string? video, ShowBox after, bool shop)
    {
        var g = GarageScene.Load();
        g.Screen.StartGame();
        ScreenController.showBoxState = state;
        g.Screen.showBox("question", true, true, false, false);
        // videoType is static and the rows without a video expect None, so it is cleared after the
        // box is shown and just before the tap.
        MainController.videoType = VideoType.None;

        g.Tap(g.Ui.Find(g.Layers.boxWindow, "yes"));

        Assert.False(g.Layers.boxWindow.ActiveSelf);
        Assert.Equal(video == null ? Array.Empty<string>() : new[] { video }, g.Rewarded);
        Assert.Equal(after, ScreenController.showBoxState);
        Assert.Equal(shop, g.Layers.shopMenu.ActiveSelf);
        Assert.Equal(video switch { "ShowMoney" => VideoType.ShowMoney, "choose2" => VideoType.Choose, _ => VideoType.None }, MainController.videoType);
    }

    /// <summary>
    /// Only the NoMoney question leads to a video here; for the other states the button merely
    /// closes the box. Unlike Yes, it leaves the box state as it was, NoMoney included.
    /// </summary>
    [Theory]
    [InlineData(ShowBox.NoMoney, true)]
    [InlineData(ShowBox.BuyEngine, false)]
    [InlineData(ShowBox.GetMoney, false)]
    [InlineData(ShowBox.SellWagon, false)]
    public void The_video_button_asks_for_the_money_video_only_in_the_no_money_question(ShowBox state, bool asks)
    {
        var g = GarageScene.Load();
        ScreenController.showBoxState = state;
        g.Screen.showBox("question", true, false, false, true);

        g.Tap(g.Ui.Find(g.Layers.boxWindow, "adv"));

        Assert.False(g.Layers.boxWindow.ActiveSelf);
        Assert.Equal(asks ? new[] { "ShowMoney" } : Array.Empty<string>(), g.Rewarded);
        Assert.Equal(state, ScreenController.showBoxState);
    }

    /// <summary>
    /// The wallet is one short of the price of brake level index 2, which belongs to the button
    /// brake3. Yes to the price question must then turn the same box into the no-money question,
    /// with nothing bought.
    /// </summary>
    [Fact]
    public void A_short_wallet_at_a_level_price_keeps_the_level_and_the_box_asks_about_money()
    {
        var g = GarageScene.Load().InRun();
        GarageScene.Store.SetInt(StoreKeys.AllMoney, g.Buyer.pricesBrake[2] - 1);
        g.Screen.showCategory(UpgradePanel.BrakeList);
        g.Tap(g.InPanel("brake3"));
        g.Screen.showBoxYes();

        Assert.Equal(0, g.Main.currentPrefs.currentBrake);
        Assert.True(g.Layers.boxWindow.ActiveSelf);
        Assert.Equal(ShowBox.NoMoney, ScreenController.showBoxState);
        Assert.Equal(LanguageController.noMoneyS[0], g.BoxText);
        // In this question Yes leads to the shop, so the button carries the shop picture instead
        // of its usual one.
        Assert.Same(g.Layers.shopButton, g.SpriteOf(g.Ui.Find(g.Layers.boxWindow, "yes")));
        Assert.True(g.Ui.Find(g.Layers.boxWindow, "adv").ActiveSelf);
        // The stored record is checked as well as the prefs in memory, because a level saved
        // before the payment was refused would come back at the next load.
        Assert.DoesNotContain("\"currentBrake\":2", GarageScene.Store.GetString(StoreKeys.TrainPrefs(1)));
        Assert.Equal(0, AnalyticsClient.Events.Count(e => e.name == "INNER_BUY.Completed"));
    }

    [Fact]
    public void Opening_the_panel_completes_step_9_and_puts_its_button_back_in_the_cab()
    {
        // The predicate picks the tutorial steps that count as done, so here step 9 alone is still
        // open.
        var g = GarageScene.Load(step => step != 9).InRun();
        // Looked up before showTutor, which moves the button out of the cab into the tutorial
        // menu; a search below the cab would miss it afterwards.
        var setprefs = g.Ui.Find(g.Ui.Cabin(1), "setprefs");
        g.Ui.Tutorial.showTutor(9, "open the panel", "cabin1", "setprefs");
        Assert.Same(g.Layers.tutorialMenu, setprefs.Parent);

        g.Tap(setprefs);

        Assert.Equal(1, GarageScene.Store.GetInt(StoreKeys.Tutor(9)));
        Assert.Same(g.Ui.Cabin(1), setprefs.Parent);
        Assert.False(g.Layers.tutorialMenu.ActiveSelf);
        Assert.True(g.Panel.ActiveSelf);
        Assert.Equal(TrainState.StopAll, MainController.trainState);
    }

    /// <summary>
    /// Step 6 is shown and closed first, so it is the last step the tutorial dealt with. Opening
    /// the panel must not complete step 9, which was never on show, and must still stop the train.
    /// </summary>
    [Fact]
    public void Opening_the_panel_after_another_step_was_closed_leaves_that_step_alone_and_the_train_paused()
    {
        var g = GarageScene.Load(step => step != 9 && step != 6).InRun();
        g.Ui.Tutorial.showTutor(6, "the lever", "cabin1", "speed_slider");
        g.Ui.Tutorial.closeTutor();
        Assert.Equal(1, GarageScene.Store.GetInt(StoreKeys.Tutor(6)));
        // Set after closeTutor, so the StopAll seen below can only come from opening the panel.
        MainController.trainState = TrainState.Move;

        g.Tap(g.Ui.Find(g.Ui.Cabin(1), "setprefs"));

        Assert.Equal(TrainState.StopAll, MainController.trainState);
        Assert.Equal(0, GarageScene.Store.GetInt(StoreKeys.Tutor(9)));
        Assert.True(g.Panel.ActiveSelf);
    }

    /// <summary>
    /// With currentTutorB set, both ways in are tried: a direct showCategory call and a tap. The
    /// panel and its engine list must stay open and no price question may appear.
    /// </summary>
    [Fact]
    public void Panel_buttons_do_nothing_while_the_tutorial_holds_the_input()
    {
        var g = GarageScene.Load().InRun();
        g.Screen.showCategory(UpgradePanel.EngineList);
        TutorialController.currentTutorB = true;

        g.Screen.showCategory(UpgradePanel.Close);
        g.Tap(g.InPanel("engine3"));

        Assert.True(g.Panel.ActiveSelf);
        Assert.True(g.InPanel("engine_layout").ActiveSelf);
        Assert.False(g.Layers.boxWindow.ActiveSelf);
    }

    /// <summary>
    /// Labels are filled on load, without a run. Price lists count from 0, so level 2 reads entry
    /// 1; level labels start at 2, while wagon labels start at 1 because the first wagon type is
    /// also sold.
    /// </summary>
    [Fact]
    public void The_price_labels_show_the_data_prices_of_levels_2_to_4_and_of_each_wagon_type()
    {
        var g = GarageScene.Load();
        var prices = GameDataFile.Load().prices;
        string Label(string name) => g.InPanel(name).GetComponent<UiText>()!.Text;
        for (int n = 2; n <= 4; n++)
        {
            Assert.Equal(prices.pricesEngine[n - 1] + " $", Label("engine" + n + "_text"));
            Assert.Equal(prices.pricesStop[n - 1] + " $", Label("stop" + n + "_text"));
            Assert.Equal(prices.pricesBrake[n - 1] + " $", Label("brake" + n + "_text"));
        }
        for (int n = 1; n <= 3; n++) Assert.Equal(prices.pricesWagons[n - 1] + " $", Label("wagon" + n + "_text"));
    }
}
