namespace Cabline.Game.Drive;

/// <summary>
/// The slots of the run controller's line templates (<c>roadList</c>) and of their pools
/// (<c>roadStack</c>): what each template is and how it reaches the line.
/// </summary>
public static class RoadPiece
{
    /// <summary>A terrain piece; its terrain's z size is the grass spacing. Pooled.</summary>
    public const int Grass = 0;

    /// <summary>An overhead-line pillar, laid in pairs one each side of the line. Pooled.</summary>
    public const int Pillar = 1;

    /// <summary>A rail; its sprite's z extent is the rail spacing. Pooled.</summary>
    public const int Rail = 2;

    /// <summary>A piece of the overhead line; its sprite's z extent is the rope spacing. Pooled.</summary>
    public const int Rope = 3;

    /// <summary>The three station designs, one drawn at random per station; a new copy each time.</summary>
    public const int Station1 = 4;
    public const int Station2 = 5;
    public const int Station3 = 6;

    /// <summary>The piece level with each station on the other side of the line. Pooled.</summary>
    public const int StationOpposite = 7;

    /// <summary>The signal past each station, with its lamps "red_light" and "green_light"; a new copy each time.</summary>
    public const int TrafficLight = 8;

    /// <summary>The two oncoming-train designs; a new copy per train.</summary>
    public const int Oncoming1 = 9;
    public const int Oncoming2 = 10;

    /// <summary>The piece placed 100 before each station. Pooled.</summary>
    public const int BeforeStation = 11;

    /// <summary>How many line templates the scene gives.</summary>
    public const int Count = 12;

    /// <summary>
    /// Whether the template at <paramref name="slot"/> has a pool: stations, the signal and the
    /// oncoming trains are created one by one and destroyed when they fall behind.
    /// </summary>
    public static bool IsPooled(int slot) =>
        slot is not (Station1 or Station2 or Station3 or TrafficLight or Oncoming1 or Oncoming2);
}
