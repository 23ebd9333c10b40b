using Cabline.Platform;

namespace Cabline.Game.Services;

/// <summary>
/// A canvas of its own above the game's interface, kept across scenes, for what the platform's
/// services draw over the game (ads, info pages, toasts, alerts). Names of the objects on it carry
/// the service's prefix, so a script's name for a game object never lands on one of them.
/// </summary>
internal static class OverlayCanvas
{
    /// <summary>Sort orders, bottom to top: the game's canvas has 0.</summary>
    public const int ComplianceOrder = 900;
    public const int AdOrder = 1000;
    public const int InfoPageOrder = 1010;
    public const int AlertOrder = 1020;
    public const int ToastOrder = 1030;

    /// <summary>
    /// The root named <paramref name="name"/> when it is still alive in the persistent scene,
    /// otherwise a new one there with a canvas of <paramref name="sortOrder"/> (inactive when
    /// <paramref name="startActive"/> is false).
    /// </summary>
    public static SceneObject Ensure(ref SceneObject? root, string name, int sortOrder, bool startActive)
    {
        if (root != null && !root.IsDestroyed && root.Scene == SceneManager.PersistentScene) return root;
        var o = new SceneObject(name, SceneManager.PersistentScene);
        if (!startActive) o.SetActive(false);
        o.AddComponent<UiCanvas>().SortOrder = sortOrder;
        o.AddComponent<UiRect>();
        root = o;
        return o;
    }

    /// <summary>A picture of the art kit when it has been made, else none (the element shows its tint).</summary>
    public static Sprite? Art(string name) => Kit.GameKit.IsReady && Kit.GameKit.Art.Has(name) ? Kit.GameKit.Art.Get(name) : null;
}
