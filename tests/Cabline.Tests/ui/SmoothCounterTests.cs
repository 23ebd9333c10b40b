/*
 * Tests a number label that rolls from one value to the next. Assigning number shows the value at
 * once when the change is below ten; otherwise it starts a roll of RollFrames steps, the first
 * drawn during the assignment and the rest as frames advance. Rig builds the label and counter
 * under a panel, and Settle brings them to rest at a known start. The static
 * MainController.trainText supplies the colour that a finished roll returns to.
 */
using Cabline.Game.Drive;
using Cabline.Game.UI;
using Cabline.Platform;

namespace Cabline.Tests.UI;

[Collection("Global state")]
public sealed class SmoothCounterTests
{
    private static readonly Color Resting = new(0.2f, 0.3f, 0.4f);

    public SmoothCounterTests()
    {
        UiTestScene.ResetAll();
        // Assigned after ResetAll so that the reset cannot replace it.
        MainController.trainText = Resting;
    }

    /// <summary>
    /// The name is a parameter because the tint depends on it. The panel lets a test deactivate the
    /// counter through its parent.
    /// </summary>
    private sealed class Rig
    {
        public readonly SceneObject Panel;
        public readonly SmoothCounter Counter;
        public readonly UiText Label;

        public Rig(string name)
        {
            Panel = new SceneObject("panel");
            var o = new SceneObject(name, Panel);
            Label = o.AddComponent<UiText>();
            Counter = o.AddComponent<SmoothCounter>();
        }

        /// <summary>Rolls to <paramref name="v"/> and lets the roll finish, so the counter rests there.</summary>
        public void Settle(long v)
        {
            Counter.number = v;
            // The assignment draws step 1, so 49 frames finish a roll and the rest is margin.
            UiTestScene.Frames(SmoothCounter.RollFrames + 2);
        }

        public string Text => Label.Text;
    }

    /// <summary>
    /// Each row: the counter rests at 1000 (after a roll), then the values are assigned one after
    /// the other in one frame; then the text right away, after 10 frames and after 60 frames.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 1005 }, "1005", "1005", "1005")]
    [InlineData(new long[] { 1009 }, "1009", "1009", "1009")]
    [InlineData(new long[] { 1010 }, "1000", "1002", "1010")]
    [InlineData(new long[] { 990 }, "999", "997", "990")]
    [InlineData(new long[] { 991 }, "991", "991", "991")]
    [InlineData(new long[] { 6000 }, "1100", "2100", "6000")]
    [InlineData(new long[] { 1005, 1003 }, "1003", "1003", "1003")]
    [InlineData(new long[] { 2000, 3000 }, "1059", "1455", "3000")]
    public void Assignments_roll_over_fifty_frames_unless_the_change_is_below_ten(long[] values, string now, string after10, string after60)
    {
        var rig = new Rig("countpasstrain");
        rig.Settle(1000);

        // Trace for 2000, then 3000: the first draws 1000 + 1000/50 = 1020, the second starts
        // there and draws 1020 + 1980/50 = 1059.6, shown as 1059. Ten frames later step 11 gives
        // 1455.6, shown as 1455. Fractions are cut, not rounded.
        foreach (var v in values) rig.Counter.number = v;
        Assert.Equal(now, rig.Text);
        UiTestScene.Frames(10);
        Assert.Equal(after10, rig.Text);
        UiTestScene.Frames(50);
        Assert.Equal(after60, rig.Text);
    }

    [Fact]
    public void A_roll_takes_exactly_fifty_steps_and_ends_on_the_target()
    {
        var rig = new Rig("countmoney");
        rig.Settle(1000);

        rig.Counter.number = 1010;
        var shown = new List<string> { rig.Text };
        for (int i = 0; i < 49; i++)
        {
            UiTestScene.Frames(1);
            shown.Add(rig.Text);
        }

        // Index 0 holds step 1, so index 48 is step 49: 1000 + 49 × 0.2 = 1009.8. Step 50 must
        // also end the roll, with currentRoll null and the colour restored in that same frame.
        Assert.Equal("1009", shown[48]);
        Assert.Equal("1010", shown[49]);
        Assert.Null(rig.Counter.currentRoll);
        Assert.Equal(Resting, rig.Label.Color);
    }

    [Fact]
    public void A_new_value_during_a_roll_continues_from_the_number_on_display()
    {
        var rig = new Rig("countmoney");
        rig.Settle(1000);
        rig.Counter.number = 2000;
        UiTestScene.Frames(9);   // ten steps: 1000 + 10/50 × 1000
        Assert.Equal("1200", rig.Text);

        rig.Counter.number = 1100;

        // The direction is judged from the number on display: 1100 lies above the old start of
        // 1000 but below 1200, hence takeColor.
        Assert.Equal(1200, rig.Counter.last);
        Assert.Equal("1198", rig.Text);   // 1200 − 1/50 × 100: no jump back to the old start
        Assert.Equal(rig.Counter.takeColor, rig.Label.Color);
        UiTestScene.Frames(60);
        Assert.Equal("1100", rig.Text);
        Assert.Equal(Resting, rig.Label.Color);
    }

    [Theory]
    [InlineData("countmoney", 3000, true)]
    [InlineData("countmoney", 100, false)]
    [InlineData("countpasstrain", 3000, true)]
    [InlineData("countpasstravel", 100, false)]
    public void Only_the_wallet_is_tinted_while_it_rolls_and_it_rests_in_the_train_colour(string name, long to, bool rising)
    {
        var rig = new Rig(name);
        rig.Settle(1000);
        var before = rig.Label.Color;

        rig.Counter.number = to;
        UiTestScene.Frames(5);

        var expected = name == SmoothCounter.WalletName ? (rising ? rig.Counter.addColor : rig.Counter.takeColor) : before;
        Assert.Equal(expected, rig.Label.Color);
        UiTestScene.Frames(60);
        Assert.Equal(Resting, rig.Label.Color);
    }

    [Fact]
    public void A_small_change_on_the_wallet_is_coloured_against_the_last_roll_target_and_keeps_that_colour()
    {
        var rig = new Rig("countmoney");
        rig.Settle(1000);

        // Changes of 5 and 2 start no roll. The second sets takeColor, and with no roll to end and
        // restore the train colour, it is still there 60 frames later.
        rig.Counter.number = 1005;
        Assert.Equal(Resting, rig.Label.Color);   // 1000 replaced, the last target was 1000
        rig.Counter.number = 1003;
        UiTestScene.Frames(60);

        Assert.Equal("1003", rig.Text);
        Assert.Equal(rig.Counter.takeColor, rig.Label.Color);
    }

    [Fact]
    public void A_counter_on_an_inactive_panel_keeps_its_old_number()
    {
        var rig = new Rig("countpasstravel");
        rig.Settle(1000);
        rig.Panel.SetActive(false);

        // While the panel is inactive the value reaches target only, and activating the panel does
        // not start the roll afterwards.
        rig.Counter.number = 5000;
        UiTestScene.Frames(60);
        rig.Panel.SetActive(true);
        UiTestScene.Frames(60);

        Assert.Equal("1000", rig.Text);
        Assert.Equal(1000, rig.Counter.current);
        Assert.Equal(5000, rig.Counter.target);
    }

    /// <summary>
    /// 16777217 is 2^24 + 1, the first whole number a float cannot hold, so a detour through single
    /// precision would fail here.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(3000, "3000")]
    [InlineData(-1500, "-1500")]
    [InlineData(1234567, "1234567")]
    [InlineData(16777217, "16777217")]
    [InlineData(123456789, "123456789")]
    [InlineData(2000000000, "2000000000")]
    [InlineData(1999999999, "1999999999")]
    [InlineData(-2147483648, "-2147483648")]
    public void The_text_is_the_exact_integer_in_plain_digits(long value, string text)
    {
        Assert.Equal(text, SmoothCounter.Format(value));
    }

    /// <summary>Every frame of a roll to a large amount shows the exact number the counter holds, in digits only.</summary>
    [Theory]
    [InlineData(0, 2000000000)]
    [InlineData(3000, 123456789)]
    [InlineData(2000000000, 1999999000)]
    public void A_roll_between_large_amounts_shows_exact_digits_at_every_step(long from, long to)
    {
        var rig = new Rig("countmoney");
        // Puts the counter at rest without a roll; last and target must match the value so that
        // the next assignment starts from it.
        rig.Counter.SetNumber(from);
        rig.Counter.last = rig.Counter.target = from;

        rig.Counter.number = to;
        for (int step = 1; step <= SmoothCounter.RollFrames; step++)
        {
            Assert.Matches("^-?[0-9]+$", rig.Text);
            // The cast keeps the division fractional; in integers it would give 0 up to step 49.
            // From 0 to 2000000000, step 1 shows 40000000.
            long expected = (long)Math.Truncate(step / (double)SmoothCounter.RollFrames * (to - from) + from);
            Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Text);
            UiTestScene.Frames(1);
        }
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Text);
    }
}
