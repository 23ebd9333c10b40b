/*
 * Covers the scene tree: active flags, sibling order, reparenting, transforms, copying and
 * destruction. Most tests build a few objects by passing a parent to the constructor, make one
 * change and read the tree back. Holder carries the kinds of field a copy has to treat
 * differently. AssertNear compares positions and angles that pass through floating-point maths.
 * Recorder, at the end, notes engine calls for the tests that check their order.
 */
using System.Numerics;
using Cabline.Platform;

namespace Cabline.Tests.Platform;

[Collection("Global state")]
public sealed class SceneObjectTests
{
    public SceneObjectTests() => Engine.Reset();

    private sealed class Holder : Component
    {
        public SceneObject? target;
        public Holder? sibling;
        public SceneObject? outside;
        public int configured;
        public List<int> values = new();

        /// <summary>
        /// The copy's field already holds the original's values when this runs. Making a new list
        /// from them keeps later additions to the copy out of the original.
        /// </summary>
        protected override void OnCopied(Component original) => values = new List<int>(values);
    }

    [Fact]
    public void ActiveInHierarchyFollowsEveryAncestor()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a);
        var c = new SceneObject("c", b);
        a.SetActive(false);
        Assert.False(c.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and ignores its ancestors, so it stays true while
        // "a" is off.
        Assert.True(c.ActiveSelf);
        c.SetActive(false);
        // Activating "a" does not override the flag of "c", which was switched off by itself in
        // the meantime.
        a.SetActive(true);
        Assert.True(b.ActiveInHierarchy);
        Assert.False(c.ActiveInHierarchy);
        c.SetActive(true);
        Assert.True(c.ActiveInHierarchy);
    }

    [Fact]
    public void SiblingIndexOrdersChildrenAndClamps()
    {
        var p = new SceneObject("p");
        var a = new SceneObject("a", p);
        var b = new SceneObject("b", p);
        var c = new SceneObject("c", p);
        c.SetSiblingIndex(0);
        Assert.Equal(new[] { "c", "a", "b" }, p.Children.Select(x => x.Name));
        // An index past the end means the last place, so 99 puts "a" after the other two.
        a.SetSiblingIndex(99);
        Assert.Equal(new[] { "c", "b", "a" }, p.Children.Select(x => x.Name));
        Assert.Equal(1, b.GetSiblingIndex());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsOrDropsTheWorldPosition(bool keep)
    {
        var from = new SceneObject("from") { LocalPosition = new Vector3(10, 0, 0) };
        var to = new SceneObject("to") { LocalPosition = new Vector3(0, 5, 0), LocalScale = new Vector3(2, 2, 2) };
        var o = new SceneObject("o", from) { LocalPosition = new Vector3(1, 2, 3) };
        // The position is (10, 0, 0) + (1, 2, 3) = (11, 2, 3), read before the move because
        // SetParent may change it.
        var world = o.Position;
        o.SetParent(to, keep);
        Assert.Same(to, o.Parent);
        Assert.Contains(o, to.Children);
        Assert.DoesNotContain(o, from.Children);
        if (keep) AssertNear(world, o.Position);
        else
        {
            AssertNear(new Vector3(1, 2, 3), o.LocalPosition);
            // With the local position kept, the new parent doubles it to (2, 4, 6) and then adds
            // (0, 5, 0).
            AssertNear(new Vector3(2, 9, 6), o.Position);
        }
    }

    [Fact]
    public void RotationAndForward()
    {
        var parent = new SceneObject("p") { LocalEulerAngles = new Vector3(0, 90, 0) };
        var child = new SceneObject("c", parent) { LocalPosition = new Vector3(0, 0, 1) };
        // A turn of 90 degrees about y takes forward from +z to +x, and the child one unit ahead
        // moves with it.
        AssertNear(new Vector3(1, 0, 0), parent.Forward);
        AssertNear(new Vector3(1, 0, 0), child.Position);
        child.LocalEulerAngles = new Vector3(0, 0, 30);
        // Angles go through a rotation and back, so they get a wider tolerance than positions.
        AssertNear(new Vector3(0, 0, 30), child.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void ReparentingUnderItsOwnChildIsRefused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a);
        // Allowing this would make a loop in the tree, with "a" and "b" each above the other.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void CopyIsDeepAndPointsInsideReferencesAtTheCopy()
    {
        var outside = new SceneObject("outside");
        var template = new SceneObject("tpl") { LocalPosition = new Vector3(1, 2, 3) };
        var part = new SceneObject("part", template);
        part.SetActive(false);
        var holder = template.AddComponent<Holder>();
        var other = part.AddComponent<Holder>();
        // Two references point inside the copied tree, one to an object and one to a component,
        // and a third points outside it. Only the first two should lead to the copy's own parts.
        holder.target = part;
        holder.sibling = other;
        holder.outside = outside;
        holder.configured = 7;
        holder.values.Add(1);
        template.AddComponent<SpriteRenderer>().Color = Color.Red;

        var copy = SceneObject.Instantiate(template);
        var ch = copy.GetComponent<Holder>()!;
        var copiedPart = copy.Children.Single();

        Assert.NotSame(template, copy);
        Assert.Equal("tpl", copy.Name);
        Assert.Equal(new Vector3(1, 2, 3), copy.LocalPosition);
        Assert.False(copiedPart.ActiveSelf);
        Assert.Same(copiedPart, ch.target);
        Assert.Same(copiedPart.GetComponent<Holder>(), ch.sibling);
        // The outside object was not copied, so both holders share it.
        Assert.Same(outside, ch.outside);
        Assert.Equal(7, ch.configured);
        ch.values.Add(2);
        // The original still has its single entry after the copy's list has grown.
        Assert.Equal(new[] { 1 }, holder.values);
        Assert.Equal(Color.Red, copy.GetComponent<SpriteRenderer>()!.Color);
        Assert.Same(copy, ch.Owner);
    }

    [Fact]
    public void CopyPlacedAtAWorldPointUnderAParent()
    {
        var parent = new SceneObject("parent") { LocalPosition = new Vector3(100, 0, 0) };
        var template = new SceneObject("tpl");
        // The point is in world space: under a parent at x = 100 the copy needs a local x of -95
        // to stand at 5.
        var copy = SceneObject.Instantiate(template, new Vector3(5, 6, 7), Quaternion.Identity, parent);
        Assert.Same(parent, copy.Parent);
        AssertNear(new Vector3(5, 6, 7), copy.Position);
    }

    [Fact]
    public void DestroyRemovesTheSubtreeAndCallsDestroyOnce()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", a);
        var log = new List<string>();
        b.AddComponent<Recorder>().log = log;
        SceneObject.Destroy(a);
        // Destroying an object that is already destroyed must do nothing, or "OnDestroy" would be
        // counted twice.
        SceneObject.Destroy(a);
        Assert.Empty(root.Children);
        Assert.True(b.IsDestroyed);
        Assert.Equal(1, log.Count(l => l == "OnDestroy"));
    }

    /// <summary>
    /// Measures the distance between the two points, so eps limits the combined error of all three
    /// axes.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");
    }
}

/// <summary>Records the engine's calls, in order.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// The list can be replaced from outside, which lets several recorders write into one list and
    /// so show the order between objects.
    /// </summary>
    public List<string> log = new();
    public string tag = "";

    /// <summary>
    /// With the tag "a" an entry reads "a.Awake"; with an empty tag it is just "Awake".
    /// </summary>
    private void Add(string what) => log.Add(tag.Length > 0 ? $"{tag}.{what}" : what);

    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update() => Add("Update");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
    protected override void OnApplicationQuit() => Add("OnApplicationQuit");
}
