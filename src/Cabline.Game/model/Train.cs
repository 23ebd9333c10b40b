using Cabline.Platform;

namespace Cabline.Game.Model;

/// <summary>
/// The records that describe a train: the cab's controls, the upgrade level tables, a train's
/// configuration, its pictures, the passengers on board and the shop's pictures and unlock flags.
/// Plain data with public fields; a new record has every field zero, false or empty.
/// </summary>
public static class Train
{
    /// <summary>
    /// The controls of the cab being driven, looked up by name at every run start. The references
    /// are filled together right after creation, so they are typed as present; only
    /// <see cref="wiper2"/> really stays empty (train 3 has a single wiper blade).
    /// </summary>
    public sealed class Cabin
    {
        public SceneObject cabin = null!;
        public SceneObject emergencyStop = null!;
        public SceneObject beep = null!;
        public SceneObject speedArrow = null!;
        public SceneObject tahoArrow = null!;
        public SceneObject doors = null!;
        public SceneObject share = null!;
        public SceneObject redDoor = null!;
        public SceneObject greenDoor = null!;
        public SceneObject displayText = null!;
        public SceneObject displayStop = null!;
        public SceneObject displayPlace = null!;
        public SceneObject displayPassed = null!;
        public SceneObject display = null!;
        public SceneObject wiper = null!;
        public SceneObject wiper1 = null!;

        /// <summary>Null for train 3, which has no second blade.</summary>
        public SceneObject? wiper2;

        public SceneObject setPrefs = null!;

        /// <summary>The speed lever; its value is a speed.</summary>
        public UiSlider speedSlider = null!;
    }

    /// <summary>One engine level: upper bounds of the speed bands, then the per-frame gain in each band.</summary>
    public sealed class Engine
    {
        public float slowSpeedLimit;
        public float middleSpeedLimit;
        public float highSpeedLimit;
        public float slowSpeed;
        public float middleSpeed;
        public float highSpeed;
    }

    /// <summary>One station-brake level: the per-frame speed loss in the slow, middle and high band.</summary>
    public sealed class Stop
    {
        public float slowStop;
        public float middleStop;
        public float highStop;
    }

    /// <summary>One emergency-brake level.</summary>
    public sealed class Brake
    {
        /// <summary>Per-frame speed loss while the emergency-stop button is held.</summary>
        public float emergencyStop;

        /// <summary>Share of the last boarding's fares that an emergency stop costs at this level.</summary>
        public float emergencyStopCost;
    }

    /// <summary>
    /// The configuration of one train: wagon counts per type and the chosen upgrade levels (0 … 3).
    /// The only record kept between launches (see <see cref="PrefsJson"/>).
    /// </summary>
    public sealed class Prefs
    {
        public int wagonReserve;
        public int wagonCoupe;
        public int wagonSV;
        public int currentEngine;
        public int currentStop;
        public int currentBrake;
    }

    /// <summary>The pictures of one train and the colour of its counter texts.</summary>
    public sealed class Sprites
    {
        public Sprite? chooseLocked;
        public Sprite? chooseOpen;
        public Sprite? display;
        public Sprite? ic_passtravel;
        public Sprite? ic_passtrain;
        public Sprite? ic_km;
        public Sprite? ic_wagons;
        public Sprite? ic_money;
        public Color textColor;
    }

    /// <summary>Passengers on board by wagon type.</summary>
    public sealed class Pass
    {
        public int wagonReservePass;
        public int wagonCoupePass;
        public int wagonSVPass;
    }

    /// <summary>The shop's picture of each wagon type; a slot's type is told by comparing with these.</summary>
    public sealed class WagonSprite
    {
        public Sprite? wagonReserve;
        public Sprite? wagonCoupe;
        public Sprite? wagonSV;
    }

    /// <summary>Locked and open pictures of the premium item of each shop category.</summary>
    public sealed class LockedSprite
    {
        public Sprite? engineLocked;
        public Sprite? engineOpen;
        public Sprite? stopLocked;
        public Sprite? stopOpen;
        public Sprite? wagonLocked;
        public Sprite? wagonOpen;
        public Sprite? brakeLocked;
        public Sprite? brakeOpen;
    }

    /// <summary>Which premium items a rewarded video has unlocked in this launch (never stored).</summary>
    public sealed class BuyedPrefs
    {
        public bool wagonBuyed;
        public bool engineBuyed;
        public bool stopBuyed;
        public bool brakeBuyed;
    }
}
