using Cabline.Platform;

namespace Cabline.Game.Garage;

/// <summary>Free money: the timer and the count of grants (the offer itself comes with the garage).</summary>
public sealed class GetMoney : Component
{
    public static float timer;
    public static int countShow;

    public static void Reset()
    {
        timer = 0;
        countShow = 0;
    }
}
