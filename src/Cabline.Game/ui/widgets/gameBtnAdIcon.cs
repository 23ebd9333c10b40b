using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>
/// Shows the small video icon on a button while its picture is a locked one (a picture whose name
/// ends in "lock": watching a video opens it). The picture is checked every frame, as the game
/// swaps it when the item opens.
/// </summary>
public sealed class gameBtnAdIcon : Component
{
    public const string LockedSuffix = "lock";

    /// <summary>The icon object.</summary>
    public SceneObject? unlock;

    /// <summary>The name of the button's picture at the last check.</summary>
    public string spName = "";

    private UiImage? image;

    protected override void Update()
    {
        image ??= GetComponent<UiImage>();
        spName = image?.Sprite?.Name ?? "";
        bool locked = spName.EndsWith(LockedSuffix, StringComparison.Ordinal);
        if (unlock != null && unlock.ActiveSelf != locked) unlock.SetActive(locked);
    }

    protected override void OnCopied(Component original) => image = null;
}
