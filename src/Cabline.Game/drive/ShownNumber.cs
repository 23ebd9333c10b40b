namespace Cabline.Game.Drive;

/// <summary>
/// The text of a counter shown every frame, made again only when its number changes: a drive
/// writes the odometer each frame, and a new string a frame is garbage the player never sees.
/// </summary>
internal sealed class ShownNumber
{
    private readonly string suffix;
    private long number;
    private string? text;

    public ShownNumber(string suffix) => this.suffix = suffix;

    public string For(long value)
    {
        if (text == null || value != number)
        {
            number = value;
            text = MainController.Digits(value) + suffix;
        }
        return text;
    }
}
