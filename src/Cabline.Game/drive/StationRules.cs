namespace Cabline.Game.Drive;

/// <summary>
/// Where the cab stands relative to a station, with z the station's place and c the camera's (the
/// cab's) along the line: ahead of it, inside its stop zone, past it.
/// </summary>
public static class StationRules
{
    /// <summary>The cab is counted inside a station's stop zone from this far before it …</summary>
    public const float StopZoneBefore = 50f;

    /// <summary>… to this far past it.</summary>
    public const float StopZoneAfter = 15f;

    /// <summary>The display announces a station from this far out.</summary>
    public const float ApproachDistance = 800f;

    /// <summary>Within this distance a fast train is shown the emergency stop (tutorial).</summary>
    public const float EmergencyLessonDistance = 300f;

    /// <summary>Above this speed near a station the tutorial teaches the emergency stop.</summary>
    public const float EmergencyLessonSpeed = 70f;

    /// <summary>At or below this speed in the stop zone the display asks for the doors instead of a stop.</summary>
    public const float DoorsPromptSpeed = 10f;

    /// <summary>The run's first station gives the display back to the distance this far past it.</summary>
    public const float FirstStationLeftAfter = 10f;

    /// <summary>The distance shown runs to this far before the station.</summary>
    public const float DistanceShownBefore = 50f;

    /// <summary>A departing train's signal is the first one no further than this ahead.</summary>
    public const float SignalReach = 200f;

    public static bool InStopZone(float stationZ, float camZ) => stationZ - StopZoneBefore <= camZ && camZ <= stationZ + StopZoneAfter;

    /// <summary>The station lies ahead, close enough to be announced.</summary>
    public static bool IsAhead(float stationZ, float camZ) => camZ >= stationZ - ApproachDistance && stationZ > camZ;

    /// <summary>The cab has left the stop zone forward: a station not stopped at is missed.</summary>
    public static bool IsPassed(float stationZ, float camZ) => camZ > stationZ + StopZoneAfter;

    /// <summary>Close ahead and fast: the moment the tutorial shows the emergency stop.</summary>
    public static bool IsFastClose(float stationZ, float camZ, float speed) =>
        camZ >= stationZ - EmergencyLessonDistance && stationZ > camZ && speed > EmergencyLessonSpeed;

    /// <summary>The display shows the doors prompt rather than the prompt to stop.</summary>
    public static bool AsksForDoors(float speed) => speed <= DoorsPromptSpeed;

    /// <summary>The run's first station no longer holds the display.</summary>
    public static bool HasLeftFirstStation(float stationZ, float camZ) => camZ >= stationZ + FirstStationLeftAfter;

    /// <summary>Units from the cab to where the distance shown to a station ends.</summary>
    public static float DistanceTo(float stationZ, float camZ) => stationZ - camZ - DistanceShownBefore;

    /// <summary>
    /// Kilometres to the next station as the display shows them: to the current station, or to the
    /// one after it once the current one is less than the shown distance ahead (or behind).
    /// </summary>
    public static float KmToNext(float stationZ, float? nextStationZ, float camZ)
    {
        float d = DistanceTo(stationZ, camZ);
        if (d <= 0f && nextStationZ is { } next) d = DistanceTo(next, camZ);
        return d / DriveRules.UnitsPerKm;
    }

    /// <summary>Whether a signal is the one a train leaving from <paramref name="camZ"/> turns green.</summary>
    public static bool IsDepartureSignal(float signalZ, float camZ) => signalZ - SignalReach <= camZ;
}
