using System.Numerics;
using Cabline.Platform;

namespace Cabline.Game.Services.Native;

/// <summary>
/// A native "button" ad: a picture, texts and what a click on it does. The bridge fills
/// <see cref="Texture"/>, <see cref="Text"/> and <see cref="Action"/>; the rest belongs to the mediation.
/// </summary>
public sealed class OmbrixButton
{
    public Texture? Texture;
    public string? Text;
    public string? Text2;
    public string? CallToActionText;
    public Action? Action;

    /// <summary>Make the picture's object clickable (the mediation decides how).</summary>
    public Action<SceneObject>? RegisterIconAsClickable;

    /// <summary>Make the label's object clickable (the mediation decides how).</summary>
    public Action<SceneObject>? RegisterLabelAsClickable;

    /// <summary>A sprite of the whole picture, pivot at its centre; null without a picture.</summary>
    public Sprite? GetSprite() =>
        Texture == null ? null : new Sprite("ombrix_button", Texture, new RectF(0, 0, Texture.Width, Texture.Height), 100f, new Vector2(0.5f, 0.5f));

    /// <summary>Takes the click area off <paramref name="go"/> at once, if it has one.</summary>
    public static void UnregisterFromClickable(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var area = go.GetComponent<NativeClickArea>();
        if (area != null) Component.Destroy(area);
    }
}

/// <summary>The clickable area a native ad puts on an object: a click runs the ad's action.</summary>
public sealed class NativeClickArea : Component, IPointerHandler
{
    public Action? OnClick;

    /// <summary>Puts a click area running <paramref name="onClick"/> on <paramref name="go"/>, replacing one it had.</summary>
    public static NativeClickArea Attach(SceneObject go, Action? onClick)
    {
        OmbrixButton.UnregisterFromClickable(go);
        var area = go.AddComponent<NativeClickArea>();
        area.OnClick = onClick;
        return area;
    }

    void IPointerHandler.OnPointerClick(PointerEvent e) => OnClick?.Invoke();

    protected override void OnCopied(Component original) => OnClick = null;
}
