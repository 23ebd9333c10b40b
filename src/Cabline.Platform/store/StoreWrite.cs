namespace Cabline.Platform;

public enum StoreWriteKind { Int, Text, Delete }

/// <summary>One write the store makes: an int or a text slot of a key, or the delete of the whole key.</summary>
public readonly record struct StoreWrite(string Key, StoreWriteKind Kind, int Number = 0, string? Text = null)
{
    public static StoreWrite Int(string key, int value) => new(key, StoreWriteKind.Int, value);

    public static StoreWrite OfText(string key, string value) => new(key, StoreWriteKind.Text, 0, value);

    public static StoreWrite Delete(string key) => new(key, StoreWriteKind.Delete);
}
