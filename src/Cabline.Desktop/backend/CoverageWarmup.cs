using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Works out, on a background thread, where the large pictures of a scene that has just gone live
/// hold pixels, hidden ones included (the cabs, shown only when a drive starts). Without it the
/// first frame that shows such a picture reads its whole atlas page back and scans it on the
/// game's thread. The work starts while the scene is still being built (its pictures are the kit's,
/// fixed once placed), so the scene's first frame finds the cells ready instead of working them out
/// itself; what the scene shows only once live is taken up then. A page read back only for this is
/// let go again afterwards. The results are the same cells the first draw would have made, so nothing
/// drawn changes.
/// </summary>
internal sealed class CoverageWarmup : IDisposable
{
    private readonly CoverageCache coverage;
    private readonly CancellationTokenSource stop = new();
    private Scene? seen;
    private Task? work;
    // Pictures of the load under way whose cells are being (or have been) worked out: each is taken up once.
    private readonly HashSet<Sprite> started = new(ReferenceEqualityComparer.Instance);

    public CoverageWarmup(CoverageCache coverage) => this.coverage = coverage;

    /// <summary>
    /// Called before every frame, on the game's thread: during a scene's load takes up the pictures
    /// placed in it so far (between two of its steps, so nothing is built while the tree is walked),
    /// and once more when a scene went live.
    /// </summary>
    public void BeforeFrame()
    {
        if (SceneManager.CurrentLoad is { IsDone: false } load)
        {
            StartFor(NotStarted(LargePictures(load.Scene)));
            return;
        }
        var scene = SceneManager.ActiveScene;
        if (ReferenceEquals(scene, seen)) return;
        seen = scene;
        StartFor(NotStarted(LargePictures(SceneManager.PersistentScene, scene)));
        // Held no longer than the load: the cells keep no picture alive that the game lets go of.
        started.Clear();
    }

    private List<Sprite> NotStarted(List<Sprite> sprites)
    {
        sprites.RemoveAll(s => !started.Add(s));
        return sprites;
    }

    // Apart from the check above, which runs every frame: the closure here is allocated on entry.
    private void StartFor(List<Sprite> sprites)
    {
        if (sprites.Count == 0) return;
        var previous = work;
        work = Task.Run(() =>
        {
            previous?.Wait();
            Prepare(sprites);
        });
    }

    /// <summary>No work is under way (none was started, or all of it has ended).</summary>
    public bool Idle => work == null || work.IsCompleted;

    /// <summary>Waits for the work under way (tests); true when none is left within <paramref name="timeout"/>.</summary>
    public bool Wait(TimeSpan timeout) => work == null || work.Wait(timeout);

    /// <summary>Every distinct sprite of an interface image of the scenes large enough to be drawn in parts, page by page.</summary>
    internal static List<Sprite> LargePictures(params Scene[] scenes)
    {
        var found = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        var list = new List<Sprite>();
        void Walk(SceneObject o)
        {
            foreach (var c in o.Components)
                if (c is UiImage { Sprite: { } s } && (long)s.TextureRect.Width * (long)s.TextureRect.Height >= CoverageCache.MinPixels && found.Add(s)) list.Add(s);
            foreach (var child in o.Children) Walk(child);
        }
        foreach (var scene in scenes)
            foreach (var root in scene.Roots)
                Walk(root);
        // Page by page: each page is read back at most once.
        return list.OrderBy(s => s.Texture.GetHashCode()).ToList();
    }

    private void Prepare(List<Sprite> sprites)
    {
        Texture? page = null;
        bool pageWasHeld = true;
        foreach (var sprite in sprites)
        {
            if (stop.IsCancellationRequested) break;
            if (!ReferenceEquals(sprite.Texture, page))
            {
                LetGo(page, pageWasHeld);
                page = sprite.Texture;
                pageWasHeld = page.HoldsPixels;
            }
            try
            {
                coverage.Of(sprite);
            }
            catch (Exception e)
            {
                // The first draw works it out instead, as without this.
                Log.Info($"Picture {sprite.Name}: its coverage was not worked out ahead ({e.Message})");
            }
        }
        LetGo(page, pageWasHeld);
    }

    /// <summary>A page whose pixels were read back only for this goes back to where it came from.</summary>
    private static void LetGo(Texture? page, bool wasHeld)
    {
        if (page != null && !wasHeld) page.DropPixels();
    }

    public void Dispose()
    {
        stop.Cancel();
        try { work?.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }
}
