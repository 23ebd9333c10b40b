/*
 * Joins the picture lists of the art classes into one list, in a fixed order, and rejects a name
 * that occurs twice.
 */
namespace Cabline.Kit.Art;

/// <summary>Every picture family of the kit, in drawing order.</summary>
internal static class ArtCatalog
{
    public static IReadOnlyList<ArtPiece> All()
    {
        var pieces = new List<ArtPiece>();
        pieces.AddRange(WorldArt.Pieces());
        pieces.AddRange(StationArt.Pieces());
        pieces.AddRange(SceneryArt.Pieces());
        pieces.AddRange(CabinArt.Pieces());
        pieces.AddRange(ControlArt.Pieces());
        pieces.AddRange(PanelIconArt.Pieces());
        pieces.AddRange(ChoiceArt.Pieces());
        pieces.AddRange(UpgradeArt.Pieces());
        pieces.AddRange(MissionArt.Pieces());
        pieces.AddRange(IconArt.Pieces());
        pieces.AddRange(UiArt.Pieces());
        pieces.AddRange(TitleArt.Pieces());
        // Sprites are stored and looked up by name, so a repeat would hide one picture.
        // ArtKit.Generate calls this before its first batch, so the exception comes before
        // anything is drawn.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in pieces)
            if (!seen.Add(p.Name)) throw new InvalidOperationException($"two pictures are named {p.Name}");
        return pieces;
    }
}
