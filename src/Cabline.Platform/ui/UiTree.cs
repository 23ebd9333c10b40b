namespace Cabline.Platform;

/// <summary>The interface elements in drawing order: canvases by sort order, each depth first with later siblings above.</summary>
public static class UiTree
{
    private static readonly List<UiRect> order = new();
    private static readonly List<(UiCanvas canvas, int index)> canvases = new();

    /// <summary>Every active element in drawing order (the list is reused: copy it to keep it).</summary>
    public static IReadOnlyList<UiRect> DrawOrder()
    {
        order.Clear();
        canvases.Clear();
        // Scene by scene and by index: taking the order every frame allocates nothing.
        AddCanvases(SceneManager.PersistentScene.Roots);
        AddCanvases(SceneManager.ActiveScene.Roots);
        canvases.Sort(BySortOrder);
        foreach (var (canvas, _) in canvases) Collect(canvas.Owner);
        return order;
    }

    private static readonly Comparison<(UiCanvas canvas, int index)> BySortOrder = (a, b) =>
        a.canvas.SortOrder != b.canvas.SortOrder ? a.canvas.SortOrder.CompareTo(b.canvas.SortOrder) : a.index.CompareTo(b.index);

    private static void AddCanvases(IReadOnlyList<SceneObject> roots)
    {
        for (int k = 0; k < roots.Count; k++)
        {
            var root = roots[k];
            if (!root.ActiveInHierarchy) continue;
            var canvas = root.GetComponent<UiCanvas>();
            if (canvas != null && canvas.Enabled) canvases.Add((canvas, canvases.Count));
        }
    }

    /// <summary>Lets go of the last drawing order, which still holds the elements of the scene it was taken in.</summary>
    public static void Reset()
    {
        order.Clear();
        canvases.Clear();
    }

    private static void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var r = o.GetComponent<UiRect>();
        if (r != null) order.Add(r);
        var children = o.Children;
        for (int k = 0; k < children.Count; k++) Collect(children[k]);
    }
}
