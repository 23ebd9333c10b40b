using Cabline.Game.Model;

namespace Cabline.Game.Drive;

/// <summary>How many passengers a station stop brings, and how they sit by wagon type.</summary>
public static class Boarding
{
    /// <summary>Fewest passengers that board (and that alight) at a stop.</summary>
    public const int Fewest = 200;

    /// <summary>Most passengers that board (and that alight) at a stop.</summary>
    public const int Most = 349;

    /// <summary>
    /// Passengers of a boarding of <paramref name="boarding"/> by wagon type. With an SV wagon the
    /// shares per wagon are a half, a third and a fifth (whole divisions); without one, 70 % per
    /// reserve wagon and 30 % per coupe wagon (in single precision, truncated).
    /// </summary>
    public static Train.Pass PassengersFor(int boarding, Train.Prefs prefs)
    {
        if (prefs.wagonSV > 0)
            return new Train.Pass
            {
                wagonReservePass = boarding * prefs.wagonReserve / 2,
                wagonCoupePass = boarding * prefs.wagonCoupe / 3,
                wagonSVPass = boarding * prefs.wagonSV / 5,
            };
        return new Train.Pass
        {
            wagonReservePass = (int)((float)(boarding * prefs.wagonReserve) * 0.7f),
            wagonCoupePass = (int)((float)(boarding * prefs.wagonCoupe) * 0.3f),
            wagonSVPass = 0,
        };
    }
}
