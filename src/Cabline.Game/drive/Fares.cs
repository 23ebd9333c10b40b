using Cabline.Game.Model;

namespace Cabline.Game.Drive;

/// <summary>
/// Money of a station: the fares of a boarding, and the fines charged from them for an emergency
/// stop or a missed station. Fares are paid per wagon type.
/// </summary>
public static class Fares
{
    /// <summary>A missed station costs one and a half times the last boarding's fares.</summary>
    public const float PassedStationFactor = 1.5f;

    /// <summary>The fares of a boarding: passengers per wagon type times the type's fare (reserve, coupe, SV).</summary>
    public static int Total(Train.Pass pass, IReadOnlyList<int> fares) =>
        pass.wagonReservePass * fares[0] + pass.wagonCoupePass * fares[1] + pass.wagonSVPass * fares[2];

    /// <summary>A fine: the factor times the fares of the last boarding, truncated toward zero.</summary>
    public static int Fine(float factor, Train.Pass pass, IReadOnlyList<int> fares) => (int)(factor * Total(pass, fares));

    /// <summary>
    /// Share of the last boarding's fares an emergency stop costs at <paramref name="brakeLevel"/>:
    /// the level's configured cost; nothing at a level the configuration does not have.
    /// </summary>
    public static float EmergencyFactor(int brakeLevel, IReadOnlyList<Train.Brake> brakes) =>
        brakeLevel >= 0 && brakeLevel < brakes.Count ? brakes[brakeLevel].emergencyStopCost : 0f;

    /// <summary>The factor of a fine: a missed station, or an emergency stop at the emergency-brake level.</summary>
    public static float FineFactor(bool passedStation, int brakeLevel, IReadOnlyList<Train.Brake> brakes) =>
        passedStation ? PassedStationFactor : EmergencyFactor(brakeLevel, brakes);

    /// <summary>The wallet after a fine: a fine never makes it negative.</summary>
    public static int AfterFine(int money, int fine) => Math.Max(0, money - fine);
}
