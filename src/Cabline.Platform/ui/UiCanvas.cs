namespace Cabline.Platform;

/// <summary>Marks a root object whose interface elements are drawn over the world; higher orders draw above.</summary>
public sealed class UiCanvas : Component
{
    public int SortOrder;
}
