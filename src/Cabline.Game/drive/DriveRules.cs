using Cabline.Game.Model;

namespace Cabline.Game.Drive;

/// <summary>
/// The train's motion and its configuration as numbers: wagons and their load, the speed step of a
/// frame by band, the top speeds, and the distance driven. Steps are per frame, not scaled by time.
/// </summary>
public static class DriveRules
{
    /// <summary>Load of one wagon, subtracted from every gain and every loss.</summary>
    public const float LoadPerWagon = 0.03f;

    /// <summary>Train 1 never runs faster than this, whatever its engine allows.</summary>
    public const float FirstTrainTopSpeed = 120f;

    /// <summary>Scene units along the line per kilometre.</summary>
    public const float UnitsPerKm = 1000f;

    /// <summary>
    /// How far above the held lever the speed may be for a loss to count as settling: above any
    /// engine level's gain per frame, far below a lever pulled back by a notch.
    /// </summary>
    public const float SettleBand = 2f;

    /// <summary>The wagons of a configuration.</summary>
    public static int WagonCount(Train.Prefs p) => p.wagonReserve + p.wagonCoupe + p.wagonSV;

    /// <summary>
    /// The load term: 0.03 per wagon, held below the engine level's slow-band gain so a heavy train
    /// can still creep off from a standstill.
    /// </summary>
    public static float LoadTerm(Train.Prefs prefs, IReadOnlyList<Train.Engine> engines)
    {
        float load = WagonCount(prefs) * LoadPerWagon;
        float slow = engines[prefs.currentEngine].slowSpeed;
        return load > slow ? slow - 0.1f : load;
    }

    /// <summary>A field-by-field copy, so a default configuration is never changed through a run's copy.</summary>
    public static Train.Prefs CopyPrefs(Train.Prefs p) => new()
    {
        wagonReserve = p.wagonReserve,
        wagonCoupe = p.wagonCoupe,
        wagonSV = p.wagonSV,
        currentEngine = p.currentEngine,
        currentStop = p.currentStop,
        currentBrake = p.currentBrake,
    };

    /// <summary>
    /// The gain of a frame from the engine level's band of <paramref name="speed"/>, less the load; at
    /// or above the top speed the step of the frame before (<paramref name="previous"/>) stays.
    /// </summary>
    public static float Gain(Train.Engine e, float speed, float load, float previous)
    {
        if (speed < e.slowSpeedLimit) return e.slowSpeed - load;
        if (speed < e.middleSpeedLimit) return e.middleSpeed - load;
        if (speed < e.highSpeedLimit) return e.highSpeed - load;
        return previous;
    }

    /// <summary>
    /// The station-brake loss of a frame, in the engine level's bands of <paramref name="speed"/>,
    /// less the load; at or above the top speed the step of the frame before stays.
    /// </summary>
    public static float BrakeLoss(Train.Engine e, Train.Stop s, float speed, float load, float previous)
    {
        if (speed < e.slowSpeedLimit) return s.slowStop - load;
        if (speed < e.middleSpeedLimit) return s.middleStop - load;
        if (speed < e.highSpeedLimit) return s.highStop - load;
        return previous;
    }

    /// <summary>The loss of a frame while the emergency-stop button is held with the lever released.</summary>
    public static float EmergencyLoss(Train.Brake b, float load) => b.emergencyStop - load;

    /// <summary>The speed after a gain, held at the engine level's top speed.</summary>
    public static float AfterGain(float speed, float gain, Train.Engine e)
    {
        float v = speed + gain;
        return v >= e.highSpeedLimit ? e.highSpeedLimit : v;
    }

    /// <summary>Train 1 is cut back to its top speed; the others keep theirs.</summary>
    public static float CappedForTrain(int train, float speed) =>
        train == 1 && speed > FirstTrainTopSpeed ? FirstTrainTopSpeed : speed;

    /// <summary>Whether a loss only takes back the last gain while the lever is held (settling, not braking).</summary>
    public static bool IsSettling(float speed, float lever) => speed - lever <= SettleBand;

    /// <summary>Below this speed a touch of the lever starts the engine with its start sound.</summary>
    public const float StartSoundBelow = 40f;

    /// <summary>The speedometer needle's turn about the screen axis, in degrees (clockwise as it rises).</summary>
    public static float SpeedNeedleDegrees(float speed) => speed / -0.8f;

    /// <summary>The second gauge's needle turn, in degrees.</summary>
    public static float TahoNeedleDegrees(float speed) => speed / -1.1f;

    /// <summary>Whole kilometres of a place on the line, truncated toward zero.</summary>
    public static int WholeKm(float z) => (int)(z / UnitsPerKm);
}
