using System.Diagnostics;
using Cabline.Desktop.Backend;
using Cabline.Platform;

namespace Cabline.Desktop.Text;

/// <summary>
/// Rasterises, a little before each frame while nothing else is drawn yet, the glyphs of every
/// label of a scene that has just gone live, hidden ones included (the cab's displays and notices),
/// and, at every size a label of it has, the texts the game writes later (<see cref="TextWarmup"/>)
/// and the digits and signs of counters. The first frame that
/// shows such a text then finds its glyphs ready: it neither stops to rasterise them nor allocates.
/// Only the font's glyph texture changes, so nothing drawn looks different.
/// </summary>
internal sealed class GlyphWarmup
{
    /// <summary>What counters and readings are written with: distances, money, scores, speeds.</summary>
    public const string CounterCharacters = "0123456789 .,:;/%+-$×xkmKMh";

    /// <summary>Rasterising time a frame may spend, in milliseconds.</summary>
    private const double BudgetMs = 1.5;

    private readonly TextRenderer text;
    private readonly Queue<(string text, float pixels)> pending = new();
    private Scene? seen;

    public GlyphWarmup(TextRenderer text) => this.text = text;

    public int Pending => pending.Count;

    /// <summary>Called before every frame's first draw.</summary>
    public void BeforeFrame(LetterboxTransform letterbox)
    {
        var scene = SceneManager.ActiveScene;
        if (!ReferenceEquals(scene, seen) && SceneManager.CurrentLoad == null)
        {
            seen = scene;
            Enqueue(letterbox, SceneManager.PersistentScene, scene);
        }
        if (pending.Count == 0) return;
        long start = Stopwatch.GetTimestamp();
        while (pending.TryDequeue(out var next))
        {
            text.Prepare(next.text, next.pixels, 1f);
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= BudgetMs) break;
        }
    }

    /// <summary>Every label's text at the size it is drawn in now, then the counter characters at each of those sizes.</summary>
    internal void Enqueue(LetterboxTransform letterbox, params Scene[] scenes)
    {
        var sizes = new SortedSet<int>();
        void Walk(SceneObject o)
        {
            if (o.GetComponent<UiText>() is { FontSize: > 0 } label && o.GetComponent<UiRect>() is { } ui)
            {
                // An empty label is a display written later: its size still gets the counter characters.
                float pixels = label.FontSize * UiRenderer.ScaleOf(ui.ScreenMatrix * letterbox.Matrix);
                if (label.Text.Length > 0) pending.Enqueue((label.Text, pixels));
                sizes.Add(TextRenderer.PixelSize(pixels, 1f));
            }
            foreach (var child in o.Children) Walk(child);
        }
        foreach (var scene in scenes)
            foreach (var root in scene.Roots)
                Walk(root);
        // The game's later texts and the counters at every label size; the counters in every pairing,
        // since the font keeps each pair's kerning as it first meets it.
        foreach (int px in sizes)
        {
            foreach (var later in TextWarmup.Texts) pending.Enqueue((later, px));
            pending.Enqueue((CounterPairs, px));
        }
    }

    /// <summary>Every ordered pair of <see cref="CounterCharacters"/> side by side.</summary>
    internal static readonly string CounterPairs = string.Concat(
        CounterCharacters.SelectMany(a => CounterCharacters.Select(b => string.Concat(a, b))));
}
