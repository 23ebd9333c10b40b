/*
 * Drives the UI without a real window or device and checks what reaches a control. The constructor
 * resets the shared state and builds a canvas; Element and Button then place rectangles on it, and
 * later siblings cover earlier ones. InputRoute and FocusRing act at once, while events queued on
 * Pointer or reported to Gamepad are seen after Engine.RunFrame. Button logs its callbacks in
 * order, so the tests can compare whole sequences of down, up and tap.
 */
using System.Numerics;
using Cabline.Platform;

namespace Cabline.Tests.Platform;

/// <summary>Keys and pad buttons reach controls through the pointer's layers; the key list covers all; the wheel; the focus ring.</summary>
[Collection("Global state")]
public sealed class InputRouteTests
{
    private readonly SceneObject canvas;

    public InputRouteTests()
    {
        LaunchReset.Fresh();
        canvas = new SceneObject("canvas");
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();
    }

    /// <summary>
    /// Without a parent the element goes on the canvas, so the order of calls decides what lies on
    /// top.
    /// </summary>
    private SceneObject Element(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent ?? canvas);
        o.AddComponent<UiRect>().SetFixed(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        o.AddComponent<UiImage>();
        return o;
    }

    private (SceneObject o, List<string> log) Button(string name, float x, float y, float w = 100, float h = 60)
    {
        var o = Element(name, x, y, w, h);
        var log = new List<string>();
        var b = o.AddComponent<UiButton>();
        b.OnDown += () => log.Add("down");
        b.OnUp += () => log.Add("up");
        // The target's name is read while the callback runs, so "tap horn" also proves that
        // CurrentTapTarget is set during the tap.
        b.OnTap += () => log.Add("tap " + Pointer.CurrentTapTarget?.Name);
        return (o, log);
    }

    [Fact]
    public void A_covered_control_ignores_its_key_and_an_uncovered_one_takes_it_as_a_tap()
    {
        var (button, log) = Button("horn", 100, 100);
        // Covers the whole button, which spans 100 to 200 across and 100 to 160 down.
        var panel = Element("panel", 0, 0, 1920, 1080);
        Assert.False(InputRoute.Reaches(button));
        Assert.False(InputRoute.Tap(button));
        Assert.Empty(log);

        panel.SetActive(false);
        Assert.True(InputRoute.Tap(button));
        Assert.Equal(new[] { "down", "up", "tap horn" }, log);
    }

    [Fact]
    public void A_control_lifted_above_a_backdrop_is_reached_and_the_backdrop_around_it_too()
    {
        var backdrop = Element("backdrop", 0, 0, 1920, 1080);
        var backdropTaps = 0;
        backdrop.AddComponent<UiButton>().OnTap += () => backdropTaps++;
        // A lifted control at the backdrop's very centre: the backdrop is still reached beside it.
        var (lifted, log) = Button("doors", 860, 440, 200, 200);
        // The control's centre is (860 + 100, 440 + 100) = (960, 540), the same as the backdrop's.
        // Testing the backdrop at its centre alone would find only the control.
        Assert.True(InputRoute.Tap(lifted));
        Assert.True(InputRoute.Tap(backdrop));
        Assert.Equal(1, backdropTaps);
        Assert.Contains("tap doors", log);
    }

    [Fact]
    public void A_held_control_covered_meanwhile_gets_its_release_but_no_tap()
    {
        var (button, log) = Button("stop", 100, 100);
        Assert.True(InputRoute.Press(button));
        Assert.False(InputRoute.Press(button));   // held already: one press
        var panel = Element("panel", 0, 0, 1920, 1080);
        // The release still arrives, so the control is not left held down, but the tap is withheld
        // because the panel now lies over it.
        InputRoute.Release(button);
        Assert.Equal(new[] { "down", "up" }, log);
        Assert.False(InputRoute.IsPressed(button));
        Assert.NotNull(panel);
    }

    [Fact]
    public void The_key_list_covers_every_control_and_a_click_only_closes_it()
    {
        var (button, log) = Button("start", 100, 100);
        HelpList.Visible = true;
        Assert.False(InputRoute.Tap(button));
        // The middle of the button (100 + 50, 100 + 30): the empty log below shows that the click
        // which closes the list does not fall through to it.
        Pointer.QueueDown(new Vector2(150, 130));
        Pointer.QueueUp(new Vector2(150, 130));
        Engine.RunFrame();
        Assert.False(HelpList.Visible);
        Assert.Empty(log);
        Assert.True(InputRoute.Tap(button));
    }

    [Fact]
    public void The_wheel_scrolls_the_scroll_view_under_the_pointer_a_notch_at_a_time()
    {
        var view = Element("view", 0, 0, 400, 300);
        var scroll = view.AddComponent<UiScrollView>();
        var content = new SceneObject("content", view);
        var rect = content.AddComponent<UiRect>();
        // The content is 900 high in a view of 300, so the scroll range is 600 and one notch moves
        // the normalized position by NotchPixels / 600.
        rect.OffsetMax = new Vector2(400, 300 + 600);   // 600 px past the view
        scroll.Content = content;
        var row = Element("row", 0, 0, 400, 60, content);
        Assert.NotNull(row);

        Pointer.QueueWheel(new Vector2(200, 30), -1);   // over a row inside the view: the view scrolls
        Engine.RunFrame();
        Assert.Equal(scroll.NotchPixels / 600f, scroll.NormalizedPosition.Y, 3);
        // A negative wheel value moves towards 1, and 100 notches run far past the end, so the
        // position must stop at 1.
        Pointer.QueueWheel(new Vector2(200, 150), -100);
        Engine.RunFrame();
        Assert.Equal(1f, scroll.NormalizedPosition.Y);
        // The opposite direction, so if this did scroll the view the position would drop from 1
        // and the next check would notice.
        Pointer.QueueWheel(new Vector2(1000, 150), 100);   // beside the view: nothing scrolls
        Engine.RunFrame();
        Assert.Equal(1f, scroll.NormalizedPosition.Y);
        Pointer.QueueWheel(new Vector2(200, 150), 100);
        Engine.RunFrame();
        Assert.Equal(0f, scroll.NormalizedPosition.Y);
    }

    [Fact]
    public void The_focus_ring_walks_the_reachable_buttons_in_reading_order_and_taps_the_focused_one()
    {
        var (right, rightLog) = Button("right", 600, 110);
        var (left, _) = Button("left", 100, 100);   // the same row as "right", a little higher
        var (below, _) = Button("below", 100, 400);
        var (covered, coveredLog) = Button("covered", 900, 800);
        Element("cover", 850, 750, 300, 200);
        // "right" was created first, so creation order would fail here. "covered" lies wholly
        // inside "cover" and is left out, and "cover" has no button and is no candidate itself.
        Assert.Equal(new[] { left, right, below }, FocusRing.Candidates());

        // With nothing focused yet, a step forward lands on the first candidate.
        FocusRing.Move(+1);
        Assert.Same(left, FocusRing.Current);
        FocusRing.Move(+1);
        Assert.Same(right, FocusRing.Current);
        Assert.True(FocusRing.TapCurrent());
        Assert.Contains("tap right", rightLog);
        // From index 1 of three, two steps give 3, which wraps to 0; the step back from 0 then
        // wraps to 2.
        FocusRing.Move(+2);
        Assert.Same(left, FocusRing.Current);   // wraps round
        FocusRing.Move(-1);
        Assert.Same(below, FocusRing.Current);
        Assert.Empty(coveredLog);
        Assert.NotNull(covered);

        // Its control gone, the ring moves to what is on top now.
        below.SetActive(false);
        FocusRing.Validate();
        Assert.Same(left, FocusRing.Current);
        // When focus is not allowed, Validate clears it even though reachable buttons remain.
        FocusRing.Allowed = () => false;
        FocusRing.Validate();
        Assert.Null(FocusRing.Current);
    }

    /// <summary>
    /// Case does not matter, and a single digit names its key. "12" must give null: a plain enum
    /// parse would accept it as a numeric value.
    /// </summary>
    [Theory]
    [InlineData("Escape", Key.Back)]
    [InlineData("esc", Key.Back)]
    [InlineData("back", Key.Back)]
    [InlineData("Up", Key.Up)]
    [InlineData("w", Key.W)]
    [InlineData("7", Key.D7)]
    [InlineData("F1", Key.F1)]
    [InlineData("Tab", Key.Tab)]
    [InlineData("Enter", Key.Enter)]
    [InlineData("12", null)]
    [InlineData("7x", null)]
    [InlineData("", null)]
    [InlineData("Nope", null)]
    public void Key_names(string name, Key? key) => Assert.Equal(key, KeyNames.Parse(name));

    /// <summary>
    /// "3" is refused for the same reason as "12" among the key names: a number is not a button
    /// name.
    /// </summary>
    [Theory]
    [InlineData("A", PadButton.A)]
    [InlineData("lb", PadButton.LB)]
    [InlineData("DPadUp", PadButton.DPadUp)]
    [InlineData("3", null)]
    [InlineData("", null)]
    [InlineData("Trigger", null)]
    public void Pad_button_names(string name, PadButton? button) => Assert.Equal(button, Gamepad.ParseButton(name));

    [Fact]
    public void A_pad_pulled_out_lets_go_of_everything_and_is_logged()
    {
        Gamepad.ReportConnected(true, "test pad");
        Gamepad.ReportDown(PadButton.LB);
        Gamepad.ReportAxis(PadAxis.RightTrigger, 2f);
        Engine.RunFrame();
        Assert.True(Gamepad.IsHeld(PadButton.LB));
        Assert.Equal(1f, Gamepad.Axis(PadAxis.RightTrigger));   // clamped to its range

        // No release of LB is reported; the disconnection itself must produce it, so that code
        // waiting for WasReleased is not left with a held button. The trigger falls back to 0 the
        // same way.
        Gamepad.ReportConnected(false, "");
        Engine.RunFrame();
        Assert.False(Gamepad.IsHeld(PadButton.LB));
        Assert.True(Gamepad.WasReleased(PadButton.LB));
        Assert.Equal(0f, Gamepad.Axis(PadAxis.RightTrigger));
        Assert.Contains(Log.Lines, l => l.Contains("Gamepad connected: test pad"));
        Assert.Contains(Log.Lines, l => l.Contains("Gamepad disconnected"));
    }
}
