using System.Numerics;
using Cabline.Game.Model;
using Cabline.Platform;

namespace Cabline.Tests.Model;

/// <summary>
/// Lookup, ancestry and sibling moves on a private, never-live scene, so these need no global state.
/// </summary>
public class SceneLookupTests
{
    // root
    // ├─ panel (inactive)
    // │  ├─ row
    // │  │  └─ button
    // │  └─ dup
    // │     └─ twin        (deeper, under the earlier child)
    // ├─ side
    // │  ├─ twin           (shallower, under a later child)
    // │  ├─ Label
    // │  └─ root           (a descendant with the root's own name)
    // └─ twin              (a direct child of the root, after both)
    private static SceneObject BuildTree()
    {
        var root = new SceneObject("root", new Scene("lookup"));
        var panel = new SceneObject("panel", root);
        var row = new SceneObject("row", panel);
        new SceneObject("button", row);
        var dup = new SceneObject("dup", panel);
        new SceneObject("twin", dup);
        var side = new SceneObject("side", root);
        new SceneObject("twin", side);
        new SceneObject("Label", side);
        new SceneObject("root", side);
        new SceneObject("twin", root);
        panel.SetActive(false);
        return root;
    }

    private static string PathOf(SceneObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    [Theory]
    [InlineData("root", "root", "root")]                       // the root itself, before its namesake below
    [InlineData("root", "twin", "root/panel/dup/twin")]         // earlier child's subtree beats shallower matches
    [InlineData("root", "button", "root/panel/row/button")]     // deep inside an inactive panel
    [InlineData("root", "Label", "root/side/Label")]
    [InlineData("root", "side", "root/side")]
    [InlineData("side", "twin", "root/side/twin")]              // only the subtree of the start object counts
    [InlineData("side", "root", "root/side/root")]
    [InlineData("root", "label", null)]                         // case-sensitive
    [InlineData("root", "Twin", null)]
    [InlineData("root", " side", null)]                         // no trimming
    [InlineData("side", "button", null)]                        // not above or beside the start object
    [InlineData("root", "missing", null)]
    [InlineData("root", "", null)]
    public void getChildSceneObject_finds_the_first_match_in_pre_order(string from, string name, string? expectedPath)
    {
        var root = BuildTree();
        var start = from == "root" ? root : root.Children.First(c => c.Name == from);

        var found = SFun.getChildSceneObject(start, name);

        Assert.Equal(expectedPath, found == null ? null : PathOf(found));
    }

    [Fact]
    public void getChildSceneObject_sees_objects_that_are_inactive_themselves()
    {
        var root = BuildTree();
        var button = root.SelfAndDescendants().Single(o => o.Name == "button");
        button.SetActive(false);

        Assert.Same(button, SFun.getChildSceneObject(root, "button"));
    }

    [Theory]
    [InlineData(0, "b")]
    [InlineData(1, "a")]
    [InlineData(2, "top")]
    [InlineData(-1, "b")]
    [InlineData(-50, "b")]
    [InlineData(3, null)]   // more levels than there are ancestors
    public void getParentSceneObject_climbs_count_plus_one_levels(int count, string? expected)
    {
        var top = new SceneObject("top", new Scene("parents"));
        var a = new SceneObject("a", top);
        var b = new SceneObject("b", a);
        var leaf = new SceneObject("leaf", b);

        Assert.Equal(expected, SFun.getParentSceneObject(leaf, count)?.Name);
    }

    [Theory]
    [InlineData("b", 2, "a,c,d,b")]
    [InlineData("c", -1, "a,c,b,d")]
    [InlineData("b", 0, "a,b,c,d")]
    [InlineData("b", 10, "a,c,d,b")]      // clamped to the end
    [InlineData("c", -10, "c,a,b,d")]     // clamped to the start
    [InlineData("d", int.MaxValue, "a,b,c,d")]
    [InlineData("a", int.MinValue, "a,b,c,d")]
    public void moveInHierarchy_shifts_the_sibling_index(string moved, int delta, string expectedOrder)
    {
        var parent = new SceneObject("parent", new Scene("siblings"));
        foreach (var n in new[] { "a", "b", "c", "d" }) new SceneObject(n, parent);

        SFun.moveInHierarchy(delta, parent.Children.Single(c => c.Name == moved));

        Assert.Equal(expectedOrder, string.Join(",", parent.Children.Select(c => c.Name)));
    }

    private static SceneObject Element(string name, Vector2 min, Vector2 max, SceneObject? parent = null)
    {
        var o = parent == null ? new SceneObject(name, new Scene("ui")) : new SceneObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.AnchorMin = min;
        r.AnchorMax = max;
        // Offsets must not count.
        r.OffsetMin = new Vector2(-30, 12);
        r.OffsetMax = new Vector2(45, -7);
        return o;
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 1920f, 1080f)]
    [InlineData(0.25f, 0.1f, 0.75f, 0.6f, 960f, 540f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f)]
    public void getSizeSceneObject_uses_anchor_spans_of_the_reference_screen(float x0, float y0, float x1, float y1, float w, float h)
    {
        var e = Element("e", new Vector2(x0, y0), new Vector2(x1, y1));

        Assert.Equal(new Vector2(w, h), SFun.getSizeSceneObject(e));
    }

    [Fact]
    public void getSizeSceneObjectChild_scales_the_child_span_by_the_parent_span()
    {
        var parent = Element("parent", new Vector2(0.1f, 0.2f), new Vector2(0.6f, 0.45f));
        var child = Element("child", new Vector2(0.25f, 0f), new Vector2(0.75f, 0.8f), parent);

        var size = SFun.getSizeSceneObjectChild(parent, child);

        Assert.Equal(0.5f * 1920f * 0.5f, size.X, 3);
        Assert.Equal(0.8f * 1080f * 0.25f, size.Y, 3);
    }
}
