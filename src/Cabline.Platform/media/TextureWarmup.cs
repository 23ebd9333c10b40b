namespace Cabline.Platform;

/// <summary>
/// Textures that will be drawn soon (the art kit's atlas pages, as soon as they are packed). A
/// renderer uploads them a little every frame while the loading screen is up, so the frame that
/// first draws one does not stall on its upload. Without a renderer listening (headless runs,
/// tests) requests are dropped, so nothing is held for nobody. Requests may come from a worker (the
/// kit read from its cache while the window opens). Class-wide state; <see cref="Reset"/> clears it.
/// </summary>
public static class TextureWarmup
{
    private static readonly Queue<(Texture texture, bool world)> pending = new();
    private static readonly object gate = new();
    private static volatile bool listening;

    /// <summary>
    /// Asks for <paramref name="texture"/> to be uploaded ahead of its first use; <paramref name="world"/>
    /// when the world draws it (it then gets mipmaps), false when only the interface does.
    /// </summary>
    public static void Request(Texture texture, bool world)
    {
        ArgumentNullException.ThrowIfNull(texture);
        lock (gate)
        {
            if (!listening) return;
            foreach (var (t, _) in pending)
                if (ReferenceEquals(t, texture)) return;
            pending.Enqueue((texture, world));
        }
        // Nothing is read ahead here: a page left in the kit's cache file is read band by band by its
        // upload, so its pixels are never held whole beside the driver's copy.
    }

    public static int Count
    {
        get { lock (gate) return pending.Count; }
    }

    /// <summary>Set while a renderer takes the requests (a window is up, or about to open).</summary>
    public static bool Listening
    {
        get => listening;
        set { lock (gate) listening = value; }
    }

    /// <summary>The next texture to upload ahead, if any, and whether the world draws it.</summary>
    public static bool TryTake(out Texture texture, out bool world)
    {
        bool any;
        (Texture, bool) next;
        lock (gate) any = pending.TryDequeue(out next);
        (texture, world) = next;
        return any;
    }

    public static void Reset()
    {
        lock (gate)
        {
            pending.Clear();
            listening = false;
        }
    }
}
