namespace Cabline.Game.Input;

/// <summary>What a key or pad button does in the game; each stands for a control a tap could reach.</summary>
public enum PlayerAction
{
    LeverUp, LeverDown, EmergencyStop, Horn, Doors, Wipers, Back, Confirm, FocusNext, FocusPrevious, Help, Settings,
}
