namespace Cabline.Game.Drive;

/// <summary>Where the lever's handle stands: driving, in a station-brake notch, or in EB.</summary>
public enum LeverZone { Power, StationBrake, Emergency }

/// <summary>
/// The lever's notches below 0. Above them the value is the speed the train keeps (a little below 0
/// still drives, so a moving train can settle to a standstill); B1 … B3 let go of the lever, so the
/// train brakes as when the lever is released; EB holds the emergency stop as the red button does.
/// </summary>
public static class LeverNotches
{
    /// <summary>The lowest value that still drives (the lever's old bottom).</summary>
    public const float PowerFloor = -5f;

    /// <summary>The notches' values: the brake side mirrors the power side's 240 over the same travel.</summary>
    public const float B1 = -60f, B2 = -120f, B3 = -180f, EmergencyNotch = -240f;

    /// <summary>From halfway between B3 and EB down, the handle is in EB.</summary>
    public const float EmergencyFrom = (B3 + EmergencyNotch) / 2f;

    public static LeverZone ZoneOf(float value) =>
        value >= PowerFloor ? LeverZone.Power : value > EmergencyFrom ? LeverZone.StationBrake : LeverZone.Emergency;
}
