using System.Text.Json.Nodes;

namespace Cabline.Platform.Automation;

/// <summary>
/// Every text on screen: the text labels of interface elements active in the hierarchy, enabled,
/// not blank and not fully transparent, in drawing order (bottom first). A label covered by a
/// layer drawn above it, or outside its parent's bounds, still counts: the drawing order says
/// which is on top.
/// </summary>
public static class ScreenLabels
{
    public static JsonObject Collect()
    {
        var labels = new JsonObject();
        foreach (var ui in UiTree.DrawOrder().ToArray())
        {
            var text = ui.Owner.GetComponent<UiText>();
            if (text == null || !text.Enabled || !ui.Owner.ActiveInHierarchy) continue;
            if (string.IsNullOrWhiteSpace(text.Text) || text.Color.A == 0) continue;
            var path = ObjectNames.PathOf(ui.Owner);
            // Two objects with the same full path: the later ones are told apart by a count.
            var key = path;
            for (int n = 2; labels.ContainsKey(key); n++) key = $"{path}#{n}";
            labels[key] = text.Text;
        }
        return labels;
    }
}
