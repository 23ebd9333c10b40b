using System.Text.Json.Nodes;

namespace Cabline.Platform.Automation;

/// <summary>
/// Every text on screen, in drawing order (bottom first): the text labels of interface elements
/// active in the hierarchy, enabled, not blank and not fully transparent, that are neither wholly
/// off the reference screen nor wholly under an opaque image drawn above them (a layer's backdrop
/// over the layers below it). Pictures with see-through parts count as opaque when their tint is.
/// </summary>
public static class ScreenLabels
{
    public static JsonObject Collect()
    {
        var order = UiTree.DrawOrder().ToArray();
        var screen = new RectF(0, 0, UiRect.ReferenceWidth, UiRect.ReferenceHeight);
        var labels = new JsonObject();
        for (int i = 0; i < order.Length; i++)
        {
            var ui = order[i];
            var text = ui.Owner.GetComponent<UiText>();
            if (text == null || !text.Enabled || !ui.Owner.ActiveInHierarchy) continue;
            if (string.IsNullOrWhiteSpace(text.Text) || text.Color.A == 0) continue;
            var rect = ui.ScreenRect;
            if (!Overlaps(rect, screen) || CoveredFrom(order, i + 1, rect)) continue;
            var path = ObjectNames.PathOf(ui.Owner, out bool unique);
            // An object whose full path finds an earlier one is told apart by a count.
            var key = path;
            for (int n = 2; !unique && (n == 2 || labels.ContainsKey(key)); n++) key = $"{path}#{n}";
            labels[key] = text.Text;
        }
        return labels;
    }

    private static bool CoveredFrom(UiRect[] order, int from, RectF rect)
    {
        for (int j = from; j < order.Length; j++)
        {
            var image = order[j].Owner.GetComponent<UiImage>();
            if (image == null || !image.Enabled || image.Color.A < 1f || !order[j].Owner.ActiveInHierarchy) continue;
            if (Encloses(order[j].ScreenRect, rect)) return true;
        }
        return false;
    }

    private static bool Encloses(RectF outer, RectF inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    private static bool Overlaps(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
