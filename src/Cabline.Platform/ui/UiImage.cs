namespace Cabline.Platform;

/// <summary>A picture on an interface element, tinted, optionally filled part-way.</summary>
public sealed class UiImage : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;

    /// <summary>0 … 1; with a fill method, the share of the picture shown (from the left or the bottom).</summary>
    public float FillAmount = 1f;
    public FillMethod FillMethod = FillMethod.None;

    /// <summary>Keeps the picture's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>Whether the image catches the pointer.</summary>
    public bool RaycastTarget = true;
}
