namespace Cabline.Game.Drive;

/// <summary>
/// The layout of the endless line: which block holds a station, scenery or nothing, where each
/// piece stands, what a scenery block draws, and how fast the building tasks repeat.
/// </summary>
public static class TrackRules
{
    /// <summary>Blocks per cycle; block 0 of each cycle is a station.</summary>
    public const int BlocksPerStation = 40;

    /// <summary>Rail and block steps that lay a run's first stretch of line.</summary>
    public const int FirstStretchSteps = 50;

    /// <summary>Rail steps between two grass pieces.</summary>
    public const int GrassEvery = 20;

    /// <summary>Grass is recycled this many times the recycling distance behind the cab (it is long).</summary>
    public const float GrassKeptFactor = 10f;

    /// <summary>Scenery blocks move on by this much less than the spacing unit.</summary>
    public const float SceneryShortfall = 10f;

    // Across the line (x): the pillars each side, the station and the pieces around it, the signal.
    public const float PillarLeftX = -26f;
    public const float PillarRightX = 15f;
    public const float StationX = -40f;
    public const float SignalX = 12.6f;
    public const float StationOppositeX = 17.7f;
    public const float BeforeStationX = 17f;

    /// <summary>The piece before a station stands this far before it.</summary>
    public const float BeforeStationDistance = 100f;

    /// <summary>The signal stands one spacing unit past its station, less this.</summary>
    public const float SignalShortfall = 10f;

    /// <summary>Oncoming trains run to this far behind the cab, where they are removed.</summary>
    public const float OncomingEndBehind = 50f;

    /// <summary>An oncoming train is heard from at least this far before its end point.</summary>
    public const float OncomingHeardFrom = 100f;

    /// <summary>Whether block <paramref name="n"/> of a run is a station block.</summary>
    public static bool IsStationBlock(int n) => n % BlocksPerStation == 0;

    /// <summary>Whether block <paramref name="n"/> of a run adds nothing (the blocks around each station).</summary>
    public static bool IsEmptyBlock(int n)
    {
        int a = n % BlocksPerStation;
        return a is 1 or 38 or 39;
    }

    /// <summary>Whether the rail step after <paramref name="railSteps"/> steps lays a grass piece.</summary>
    public static bool IsGrassStep(int railSteps) => railSteps % GrassEvery == 0;

    // Places along the whole line, in double: far out on a long drive a float can no longer tell
    // neighbouring blocks apart. The run controller shifts them back to where the cab is drawn.

    /// <summary>Where the station of block <paramref name="n"/> stands.</summary>
    public static double StationZ(int n, float startConst) => startConst + (double)startConst * n;

    /// <summary>Where the signal of the station of block <paramref name="n"/> stands.</summary>
    public static double SignalZ(int n, float startConst) => 2.0 * startConst + (double)startConst * n - SignalShortfall;

    /// <summary>Where the scenery of block <paramref name="n"/> stands.</summary>
    public static double SceneryZ(int n, float startConst) => startConst + ((double)startConst - SceneryShortfall) * n;

    /// <summary>Whether a rail lies in the stop zone of a station, to be painted green (open bounds).</summary>
    public static bool IsMarkedRail(float railZ, float stationZ) =>
        railZ > stationZ - StationRules.StopZoneBefore && railZ < stationZ + StationRules.StopZoneAfter;

    /// <summary>Whether a piece at <paramref name="z"/> has fallen more than <paramref name="behind"/> behind the cab.</summary>
    public static bool IsBehind(float z, float camZ, float behind) => camZ > z + behind;

    /// <summary>Whether an oncoming train is near enough to its end point to be heard, at the cab's speed.</summary>
    public static bool IsOncomingHeard(float trainZ, float camZ, float speed) =>
        trainZ - MathF.Max(speed, OncomingHeardFrom) <= camZ - OncomingEndBehind;

    /// <summary>Whether an oncoming train has reached its end point behind the cab.</summary>
    public static bool IsOncomingGone(float trainZ, float camZ) => trainZ <= camZ - OncomingEndBehind;

    /// <summary>
    /// The scenery of block <paramref name="a"/> (2 … 37 of its cycle), drawing from
    /// <paramref name="range"/> (inclusive bounds) in this order: the row r, the piece, then the side.
    /// </summary>
    public static SceneryChoice ChooseScenery(int a, Func<int, int, int> range)
    {
        int r = range(0, 99);
        if (r <= 4)
        {
            if (a >= 6 && a <= 34) return new SceneryChoice(range(0, 1), 0f, false);
            return Sided(range(6, 9), range);
        }
        if (r == 5)
        {
            int d = range(RoadPiece.Oncoming1, RoadPiece.Oncoming2);
            return new SceneryChoice(d, d == RoadPiece.Oncoming1 ? -13f : -15f, true);
        }
        if (r <= 14) return new SceneryChoice(range(15, 16), 90f, false);
        if (r == 15) return Sided(22, range);
        if (r <= 19) return Sided(range(10, 14), range);
        if (r <= 59) return Sided(range(3, 5), range);
        return Sided(range(17, 21), range);
    }

    private static SceneryChoice Sided(int piece, Func<int, int, int> range) =>
        new(piece, range(0, 1) == 0 ? -46f : 32f, false);

    /// <summary>Seconds between rail steps at a speed: quicker when faster, so the line stays ahead.</summary>
    public static float RailWait(float speed) =>
        speed > 80f ? 0.1f : speed > 60f ? 0.3f : speed > 40f ? 0.5f : speed > 20f ? 0.6f : 0.8f;

    /// <summary>Seconds between block steps at a speed.</summary>
    public static float BlockWait(float speed) =>
        speed > 80f ? 0.2f : speed > 60f ? 0.4f : speed > 40f ? 0.6f : speed > 20f ? 0.8f : 1.0f;
}
