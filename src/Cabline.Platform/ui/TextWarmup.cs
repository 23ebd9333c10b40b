namespace Cabline.Platform;

/// <summary>
/// Texts the game writes into its labels later (a display's messages), listed ahead so that a
/// renderer can have their glyphs ready before they first show. Headless nothing reads them.
/// Class-wide state; <see cref="Reset"/> clears it.
/// </summary>
public static class TextWarmup
{
    private static readonly List<string> texts = new();

    public static void Request(IEnumerable<string> more)
    {
        foreach (var text in more)
            if (!string.IsNullOrEmpty(text) && !texts.Contains(text)) texts.Add(text);
    }

    public static IReadOnlyList<string> Texts => texts;

    public static void Reset() => texts.Clear();
}
