namespace Cabline.Kit.Art;

/// <summary>The roadside pieces the line is dressed with, in the index order the layout refers to.</summary>
internal static class SceneryArt
{
    public static readonly IReadOnlyList<string> Names =
    [
        "bridge_road", "bridge_foot", "tunnel_portal", "tree_oak", "tree_pine", "tree_birch",
        "house_small", "house_two_storey", "shed", "farmhouse", "bush_round", "bush_flowering",
        "fence", "pole_power", "haystack", "hill_green", "hill_rocky", "tree_poplar", "tree_apple",
        "tree_fir_group", "tree_willow", "bush_tall", "windmill",
    ];

    public static IEnumerable<ArtPiece> Pieces()
    {
        var pieces = StructureArt.Pieces().Concat(TreeArt.Pieces()).Concat(BuildingArt.Pieces()).ToDictionary(p => p.Name);
        // In index order, and a name without a painter is a bug worth failing loudly for.
        return Names.Select(n => pieces.TryGetValue(n, out var p) ? p : throw new InvalidOperationException($"scenery piece {n} has no painter"));
    }
}
