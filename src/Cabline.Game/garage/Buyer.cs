using Cabline.Game.Drive;
using Cabline.Game.Model;
using Cabline.Platform;

namespace Cabline.Game.Garage;

/// <summary>
/// The upgrade shop as far as the drive needs it so far: <see cref="checkPrefs"/> keeps the train's
/// load in step with its configuration. The panel, prices and purchases come with the garage.
/// Class-wide state: <see cref="buyedNum"/> and <see cref="buyedPrefs"/>; <see cref="Reset"/> clears both.
/// </summary>
public sealed class Buyer : Component
{
    /// <summary>The item of the pending question or video.</summary>
    public static int buyedNum;

    /// <summary>Premium items unlocked by a video in this launch (never stored).</summary>
    public static Train.BuyedPrefs buyedPrefs = new();

    /// <summary>Recomputes the derived values of the current configuration (for now the load term).</summary>
    public void checkPrefs()
    {
        var main = MainController.instance;
        if (main == null) return;
        main.trainConst = MainController.LoadTerm(main.currentPrefs, main.allEngine);
    }

    /// <summary>Fills the price labels; the labels come with the garage.</summary>
    public void setPrices() { }

    public static void Reset()
    {
        buyedNum = 0;
        buyedPrefs = new Train.BuyedPrefs();
    }
}
