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
        int i = 0;
        foreach (var root in SceneManager.LiveRoots())
        {
            if (!root.ActiveInHierarchy) continue;
            var canvas = root.GetComponent<UiCanvas>();
            if (canvas != null && canvas.Enabled) canvases.Add((canvas, i++));
        }
        canvases.Sort((a, b) => a.canvas.SortOrder != b.canvas.SortOrder ? a.canvas.SortOrder.CompareTo(b.canvas.SortOrder) : a.index.CompareTo(b.index));
        foreach (var (canvas, _) in canvases) Collect(canvas.Owner);
        return order;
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
        foreach (var c in o.Children) Collect(c);
    }
}
