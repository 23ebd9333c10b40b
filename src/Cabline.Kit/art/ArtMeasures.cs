namespace Cabline.Kit.Art;

/// <summary>Measures inside the kit's drawings that the game's layout lines up with.</summary>
public static class ArtMeasures
{
    /// <summary>Heights of a signal's red and green lamps below the top of its picture, in world units.</summary>
    public const float SignalRedLampY = WorldArt.SignalRedLampY, SignalGreenLampY = WorldArt.SignalGreenLampY;

    /// <summary>The wiper arm's pivot, from the top of the "wiper_blade" picture, in pixels.</summary>
    public const float WiperPivotY = ControlArt.WiperPivotY;
}
