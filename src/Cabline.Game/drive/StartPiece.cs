namespace Cabline.Game.Drive;

/// <summary>
/// The slots of the run controller's <c>startList</c>: the pieces already standing in the scene,
/// from which each chain of the line is continued while its list of laid pieces is empty.
/// </summary>
public static class StartPiece
{
    public const int Rail1 = 0;
    public const int Rail2 = 1;
    public const int Rope1 = 2;
    public const int Rope2 = 3;
    public const int Grass = 4;

    /// <summary>How many starting pieces the scene gives.</summary>
    public const int Count = 5;
}
