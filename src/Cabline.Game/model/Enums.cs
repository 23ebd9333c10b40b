namespace Cabline.Game.Model;

/// <summary>
/// The state enumerations of the controllers. Their integer values are fixed (they travel in
/// reward events and are logged), so every member spells its value out.
/// Callers may write <c>using static Cabline.Game.Model.Enums;</c> and then <c>TrainState.Move</c>.
/// </summary>
public static class Enums
{
    /// <summary>How the train is moving.</summary>
    public enum TrainState
    {
        /// <summary>The speed follows the lever.</summary>
        Move = 0,
        /// <summary>The lever was released; braking to a standstill.</summary>
        Stop = 1,
        /// <summary>Halted at a station while the doors are worked; the lever is held at 0.</summary>
        Station = 2,
        /// <summary>Paused by a panel, a dialog or a tutorial step; nothing moves.</summary>
        StopAll = 3,
        /// <summary>Standing and idle; track building stops.</summary>
        None = 4,
    }

    public enum DoorState
    {
        /// <summary>Open and the passenger exchange is over.</summary>
        Opened = 0,
        Closed = 1,
        /// <summary>Opening or closing; the doors button does nothing.</summary>
        None = 2,
    }

    /// <summary>Which rewarded video is pending, and whether it was watched.</summary>
    public enum VideoType
    {
        Choose = 0,
        ShowMoney = 1,
        CompletedMoney = 2,
        CompletedChoose = 3,
        None = 4,
    }

    public enum ScreenState
    {
        StartScreen = 0,
        ChooseScreen = 1,
        GameScreen = 2,
        ShareMenu = 3,
        Achievements = 4,
        MissionComplete = 5,
        ShopMenu = 6,
        MissionNext = 7,
    }

    /// <summary>The result of paying with game money.</summary>
    public enum BuyState
    {
        Buy = 0,
        /// <summary>Not enough money; nothing changed.</summary>
        Nomoney = 1,
    }

    /// <summary>What a rewarded video grants; the reward event carries this number (0 is unused).</summary>
    public enum BuyProduct
    {
        Money50K = 1,
        Money250K = 2,
        Money1000K = 3,
        TrainEngine = 4,
        TrainStop = 5,
        TrainBrake = 6,
        TrainWagon = 7,
    }

    /// <summary>What the dialog box is asking.</summary>
    public enum ShowBox
    {
        GetMoney = 0,
        BuyTrain = 1,
        WaitMoney = 2,
        ChooseTrain = 3,
        NoMoney = 4,
        BuyEngine = 5,
        BuyStop = 6,
        BuyBrake = 7,
        BuyWagon = 8,
        SellWagon = 9,
        ShowMission = 10,
        None = 11,
    }
}
