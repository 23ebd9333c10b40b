using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>
/// Shows another label's text on this object's label. Used to repeat the wallet on screens that
/// cover the label the game writes.
/// </summary>
public sealed class LabelMirror : Component
{
    public UiText? source;
    private UiText? own;

    protected override void Update()
    {
        own ??= Owner.GetComponentInChildren<UiText>();
        if (source == null || own == null) return;
        if (!string.Equals(own.Text, source.Text, StringComparison.Ordinal)) own.Text = source.Text;
    }

    protected override void OnCopied(Component original) => own = null;
}
