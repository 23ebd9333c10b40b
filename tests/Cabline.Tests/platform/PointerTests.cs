/*
 * Checks how pointer input finds its target among canvases, rectangles, buttons, sliders and
 * scroll views. The constructor builds one root canvas, and Element hangs fixed-size rectangles
 * under it or under each other. HitTest can be asked directly, while queued pointer events take
 * effect only when Engine.RunFrame handles them. Coordinates are screen pixels on a 1920 by 1080
 * area, with y growing downwards.
 */
using System.Numerics;
using Cabline.Platform;

namespace Cabline.Tests.Platform;

[Collection("Global state")]
public sealed class PointerTests
{
    private readonly SceneObject canvas;

    public PointerTests()
    {
        Engine.Reset();
        canvas = new SceneObject("canvas");
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();
    }

    /// <summary>
    /// The position is relative to the parent's corner. The image is what makes an element catch
    /// the pointer, so passing false for it builds one that can be seen through by HitTest.
    /// </summary>
    private SceneObject Element(string name, SceneObject parent, float x, float y, float w, float h, bool image = true)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().SetFixed(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        if (image) o.AddComponent<UiImage>();
        return o;
    }

    /// <summary>
    /// Press and release are handled in separate frames, as with a real click.
    /// </summary>
    private static void Click(Vector2 p)
    {
        Pointer.QueueDown(p);
        Engine.RunFrame();
        Pointer.QueueUp(p);
        Engine.RunFrame();
    }

    [Fact]
    public void LaterSiblingIsOnTop()
    {
        var under = Element("under", canvas, 0, 0, 200, 200);
        var over = Element("over", canvas, 100, 100, 200, 200);
        Assert.Same(over, Pointer.HitTest(new Vector2(150, 150)));
        Assert.Same(under, Pointer.HitTest(new Vector2(50, 50)));
        // Index 0 is drawn first, which puts "over" beneath its sibling; the same point now finds
        // "under".
        over.SetSiblingIndex(0);
        Assert.Same(under, Pointer.HitTest(new Vector2(150, 150)));
        under.SetActive(false);
        Assert.Same(over, Pointer.HitTest(new Vector2(150, 150)));
        Assert.Null(Pointer.HitTest(new Vector2(1000, 1000)));
    }

    [Fact]
    public void HigherCanvasIsAboveAndLabelsLetThePointerThrough()
    {
        var low = Element("low", canvas, 0, 0, 300, 300);
        var top = new SceneObject("top");
        // The first canvas keeps its default order, so 5 places this one above it.
        top.AddComponent<UiCanvas>().SortOrder = 5;
        top.AddComponent<UiRect>();
        var label = Element("label", top, 0, 0, 300, 300, image: false);
        label.AddComponent<UiText>().Text = "hello";
        // The label lies on the higher canvas but has only text, so the hit falls through to the
        // image below.
        Assert.Same(low, Pointer.HitTest(new Vector2(10, 10)));
        var cover = Element("cover", top, 0, 0, 50, 50);
        Assert.Same(cover, Pointer.HitTest(new Vector2(10, 10)));
    }

    [Fact]
    public void TapBubblesToTheNearestButtonAndNamesTheTappedObject()
    {
        var button = Element("engine3", canvas, 0, 0, 300, 100);
        var b = button.AddComponent<UiButton>();
        var icon = Element("icon", button, 10, 10, 50, 50);
        string? tapped = null;
        int taps = 0;
        // The target is read inside the handler because it is set only while the tap is being
        // delivered, and is null again afterwards.
        b.OnTap += () => { taps++; tapped = Pointer.CurrentTapTarget?.Name; };

        Click(new Vector2(20, 20));               // on the icon, handled by the button above it
        Assert.Equal(1, taps);
        Assert.Equal("engine3", tapped);
        Assert.Null(Pointer.CurrentTapTarget);

        b.Interactable = false;
        Click(new Vector2(20, 20));
        Assert.Equal(1, taps);
    }

    [Fact]
    public void ReleaseOutsideTheButtonIsNoTap()
    {
        var b = Element("b", canvas, 0, 0, 100, 100).AddComponent<UiButton>();
        int taps = 0, ups = 0;
        b.OnTap += () => taps++;
        b.OnUp += () => ups++;
        Pointer.QueueDown(new Vector2(50, 50));
        Engine.RunFrame();
        // The release still reaches the button that was pressed, giving OnUp, but a tap also needs
        // the pointer to end on it.
        Pointer.QueueUp(new Vector2(500, 500));
        Engine.RunFrame();
        Assert.Equal(0, taps);
        Assert.Equal(1, ups);
    }

    [Fact]
    public void CoveringElementWithoutHandlerSwallowsTheTap()
    {
        var b = Element("b", canvas, 0, 0, 100, 100).AddComponent<UiButton>();
        int taps = 0;
        b.OnTap += () => taps++;
        // As a later sibling the backdrop is hit first. A tap climbs through parents only, so it
        // does not reach the button underneath.
        Element("backdrop", canvas, 0, 0, 1920, 1080);
        Click(new Vector2(50, 50));
        Assert.Equal(0, taps);
    }

    [Fact]
    public void SliderRaisesEventsOnlyForThePlayer()
    {
        var o = Element("speed_slider", canvas, 100, 100, 100, 400);
        var s = o.AddComponent<UiSlider>();
        s.Direction = SliderDirection.BottomToTop;
        s.MaxValue = 200;
        var handle = Element("handle", o, 0, 0, 100, 40);
        s.Handle = handle;
        var events = new List<string>();
        s.Touched += () => events.Add("touch");
        s.Moved += () => events.Add($"move {s.Value:0}");
        s.Released += () => events.Add("release");

        s.Value = 50;                                   // by code: no event
        Assert.Empty(events);
        // The value 50 of 200 is a quarter up from the bottom. As y grows downwards, the anchor is
        // 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, handle.GetComponent<UiRect>()!.AnchorMin.Y, 3);

        // Pressing at the point of the current value changes nothing, so "touch" comes without a
        // "move".
        Pointer.QueueDown(s.PointOf(50));
        // The track runs from y = 100 to y = 500, so 300 is its middle and gives 100 of 200.
        Pointer.QueueMove(new Vector2(150, 300));       // halfway up the 400 px track
        Pointer.QueueMove(new Vector2(150, 900));       // far below: clamps at the minimum
        Pointer.QueueUp(new Vector2(150, 900));
        // One frame handles all four queued inputs in order, without merging the two moves.
        Engine.RunFrame();
        Assert.Equal(new[] { "touch", "move 100", "move 0", "release" }, events);
    }

    [Fact]
    public void ScrollViewClipsItsContent()
    {
        var view = Element("view", canvas, 0, 0, 200, 200);
        var sv = view.AddComponent<UiScrollView>();
        var content = Element("content", view, 0, 0, 200, 1000);
        sv.Content = content;
        // The row spans y = 900 to 1000 of the content, far outside the 200 px view.
        var row = Element("row9", content, 0, 900, 200, 100);
        row.AddComponent<UiButton>();
        Engine.RunFrame();
        Assert.NotSame(row, Pointer.HitTest(new Vector2(50, 150)));
        // Full scroll shifts the content up by 1000 - 200 = 800, so the row covers y = 100 to 200
        // and contains the point at 150. No frame is needed before HitTest sees it.
        sv.NormalizedPosition = new Vector2(0, 1);      // scrolled to the bottom: the row is in view
        Assert.Same(row, Pointer.HitTest(new Vector2(50, 150)));
    }

    [Fact]
    public void RectangleFollowsAnchorsAndSurvivesReparenting()
    {
        var panel = Element("panel", canvas, 0, 0, 0, 0);
        var pr = panel.GetComponent<UiRect>()!;
        pr.AnchorMin = new Vector2(0.5f, 0.5f);
        pr.AnchorMax = new Vector2(1f, 1f);
        pr.OffsetMin = pr.OffsetMax = Vector2.Zero;
        // Anchors at half and full size with no offsets cover the lower right quarter of 1920 by
        // 1080.
        Assert.Equal(new RectF(960, 540, 960, 540), pr.ScreenRect);

        var child = Element("child", panel, 10, 20, 100, 50);
        var before = child.GetComponent<UiRect>()!.ScreenRect;
        // SetParent adjusts the offsets so that the rectangle stays put on screen; going back to
        // the panel therefore restores the offset (10, 20).
        child.SetParent(canvas);
        Assert.Equal(before, child.GetComponent<UiRect>()!.ScreenRect);
        child.SetParent(panel);
        Assert.Equal(new Vector2(10, 20), child.GetComponent<UiRect>()!.OffsetMin);
    }
}
