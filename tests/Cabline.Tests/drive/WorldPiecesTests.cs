using System.Numerics;
using Cabline.Game.Drive;
using Cabline.Kit.Art;
using Cabline.Platform;

namespace Cabline.Tests.Drive;

/// <summary>Draws the art kit once for the world-piece tests.</summary>
public sealed class WorldArtFixture
{
    public ArtKit Kit { get; } = ArtKit.GenerateAll();
}

/// <summary>The line's templates as built from the real art kit, on a scene that never goes live.</summary>
public sealed class WorldPiecesTests : IClassFixture<WorldArtFixture>
{
    private readonly ArtKit kit;
    private readonly WorldTemplates pieces;
    private readonly SceneObject world;

    public WorldPiecesTests(WorldArtFixture fixture)
    {
        kit = fixture.Kit;
        var scene = new Scene("pieces");
        var templates = new SceneObject("templates", scene);
        templates.SetActive(false);
        world = new SceneObject("world", scene);
        pieces = WorldPieces.Build(kit, templates, world);
    }

    private static Bounds BoundsOf(SceneObject o) => o.GetComponent<SpriteRenderer>()!.WorldBounds;

    [Fact]
    public void Lists_have_the_sizes_and_order_the_run_controller_indexes()
    {
        Assert.Equal(12, pieces.roadList.Count);
        Assert.Equal(new[] { "grass", "pillar", "rail", "rope", "station1", "station2", "station3", "station_opposite", "traffic_light", "oncoming1", "oncoming2", "station_before" },
            pieces.roadList.Select(p => p.Name));
        Assert.Equal(ArtKit.SceneryNames, pieces.objectsList.Select(p => p.Name));
        Assert.Equal(5, pieces.startList.Count);
        Assert.All(pieces.roadList.Concat(pieces.objectsList), t => Assert.False(t.ActiveInHierarchy));
        Assert.All(pieces.startList, p => Assert.True(p.ActiveInHierarchy));
    }

    [Fact]
    public void Rail_and_wire_pieces_lie_flat_and_are_each_one_spacing_unit_long()
    {
        var rail = BoundsOf(pieces.roadList[2]);
        var rope = BoundsOf(pieces.roadList[3]);
        Assert.Equal(50f, rail.Size.Z, 3);
        Assert.Equal(50f, rope.Size.Z, 3);
        Assert.Equal(0f, rail.Size.Y, 3);
        Assert.Equal(0f, rope.Size.Y, 3);
        // The rail is the kit's tile laid end to end, at the kit's own density.
        var tile = kit.Get("rail");
        var laid = pieces.roadList[2].GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Equal(tile.PixelsPerUnit, laid.PixelsPerUnit);
        Assert.Equal(tile.Rect.Width, laid.Rect.Width);
        Assert.Equal(tile.Rect.Width / tile.PixelsPerUnit, rail.Size.X, 3);
        Assert.Equal(0, laid.Rect.Height % tile.Rect.Height);
    }

    [Fact]
    public void Laying_a_tile_end_to_end_repeats_its_own_pixels_of_the_atlas()
    {
        // A tile as wide as its page but lower down, as an atlas packs them: only its rectangle counts.
        var page = new Texture(2, 5);
        for (int y = 0; y < 5; y++) page.SetPixel(1, y, new Color32((byte)(10 * y), 0, 0));
        var tile = new Sprite("tile", page, new RectF(0, 2, 2, 3), 1f);
        var laid = WorldPieces.LaidEndToEnd(tile, 9f);
        Assert.Equal((2f, 9f), (laid.Rect.Width, laid.Rect.Height));
        Assert.Equal(1f, laid.PixelsPerUnit);
        for (int y = 0; y < 9; y++) Assert.Equal((byte)(10 * (2 + y % 3)), laid.Texture.GetPixel(1, y).R);
        Assert.Same(tile, WorldPieces.LaidEndToEnd(tile, 3f));
        Assert.Same(tile, WorldPieces.LaidEndToEnd(tile, 4f));   // closer to one tile than to two
    }

    [Fact]
    public void Stations_stand_beside_the_line_facing_it()
    {
        for (int i = 4; i <= 6; i++)
        {
            var station = pieces.roadList[i];
            var b = BoundsOf(station);
            float width = kit.Get(station.Name).Rect.Width / kit.Get(station.Name).PixelsPerUnit;
            // Turned 60° from square to the line, so the approaching cab sees its front …
            Assert.Equal(width * MathF.Cos(MathF.PI / 6), b.Size.Z, 2);
            Assert.Equal(width * 0.5f, b.Size.X, 2);
            Assert.True(station.Forward.X < -0.8f);       // … which faces the line (+x)
            // Standing at x −40 it stays clear of the oncoming line.
            Assert.True(-40f + b.Size.X / 2 < WorldPieces.Line2X - 3f);
        }
        Assert.True(pieces.roadList[7].Forward.X > 0.8f);  // the shelter opposite faces back across
    }

    [Fact]
    public void Upright_pieces_face_the_approaching_cab()
    {
        foreach (var t in pieces.objectsList.Append(pieces.roadList[1]).Append(pieces.roadList[11]).Append(pieces.roadList[8]))
        {
            Assert.Equal(Quaternion.Identity, t.Rotation);
            Assert.True(BoundsOf(t).Size.Y > 0f, t.Name);
        }
    }

    [Fact]
    public void Traffic_light_has_a_lit_red_lamp_and_a_dark_green_one_on_its_face()
    {
        var signal = pieces.roadList[8];
        var red = signal.Children.Single(c => c.Name == "red_light");
        var green = signal.Children.Single(c => c.Name == "green_light");
        Assert.True(red.ActiveSelf);
        Assert.False(green.ActiveSelf);
        var body = BoundsOf(signal);
        foreach (var lamp in new[] { red, green })
        {
            var p = lamp.Position;
            Assert.InRange(p.Y, body.Min.Y, body.Max.Y);
            Assert.True(p.Z < signal.Position.Z, "a lamp sits in front of the signal's face");
        }
        Assert.True(red.Position.Y > green.Position.Y);
    }

    [Fact]
    public void Oncoming_trains_stand_on_the_ground_when_placed_at_height_0()
    {
        foreach (var train in new[] { pieces.roadList[9], pieces.roadList[10] })
        {
            Assert.Null(train.GetComponent<SpriteRenderer>());
            var front = train.GetComponentInChildren<SpriteRenderer>()!;
            Assert.Equal(train.Position.Y, front.WorldBounds.Min.Y, 3);
        }
    }

    [Fact]
    public void Starting_pieces_begin_both_lines_under_the_cab_and_the_cab_starts_in_the_first_stop_zone()
    {
        var s = pieces.startList;
        Assert.Equal((0f, -14f, 0f, -14f), (s[0].Position.X, s[1].Position.X, s[2].Position.X, s[3].Position.X));
        Assert.Equal(s[0].Position.Z, s[2].Position.Z);
        Assert.True(s[2].Position.Y > 10f, "the wire hangs high above the line");
        Assert.All(s, p => Assert.Same(world, p.Parent));
        Assert.True(s[0].Position.Z < pieces.cameraStart.Z);
        // The first station stands at startConst = 50: its stop zone is 0 … 65.
        Assert.InRange(pieces.cameraStart.Z, 0f, 65f);
        Assert.InRange(pieces.cameraStart.Y, 2f, 5f);
    }

    [Fact]
    public void Grass_pieces_join_end_to_end_and_go_just_as_the_cab_leaves_them()
    {
        var grass = pieces.roadList[0];
        var terrain = grass.GetComponentInChildren<Terrain>()!;
        Assert.Equal(20 * 50f, terrain.Size.Z);
        var ground = terrain.Owner;
        // The piece covers its place ± half its length, across the scenery on both sides.
        Assert.Equal(-terrain.Size.Z / 2f, ground.LocalPosition.Z);
        Assert.Equal(10 * 50f, terrain.Size.Z / 2f);
        Assert.True(-ground.LocalPosition.X >= 90f && terrain.Size.X + ground.LocalPosition.X >= 90f);
        var start = pieces.startList[4];
        Assert.Equal(0f, start.Position.Z + terrain.Size.Z / 2f);   // the first piece ends where the line's grass steps begin
    }
}
