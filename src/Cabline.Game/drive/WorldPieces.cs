using System.Numerics;
using Cabline.Kit.Art;
using Cabline.Platform;

namespace Cabline.Game.Drive;

/// <summary>The templates and starting pieces of the line, as the run controller's lists want them.</summary>
public sealed class WorldTemplates
{
    /// <summary>The 12 line templates, by the run controller's index.</summary>
    public List<SceneObject> roadList = new();

    /// <summary>The roadside scenery templates, in <see cref="ArtKit.SceneryNames"/> order.</summary>
    public List<SceneObject> objectsList = new();

    /// <summary>The 5 pieces standing in the scene where the building chains start.</summary>
    public List<SceneObject> startList = new();

    /// <summary>Where the camera (the cab) starts: inside the first station's stop zone, at eye height.</summary>
    public Vector3 cameraStart;
}

/// <summary>
/// Builds the line's templates from the art kit. Upright pieces stand on the ground facing the
/// approaching cab (pictures have their pivot at the centre, so they are placed at half their
/// height); rails lie flat; the overhead wire lies flat high above the line and runs along it;
/// stations and the shelter opposite stand beside the line turned to face it.
/// <para>
/// One rail step lays a rail, a wire and a pair of pillars, the pillars one spacing unit
/// (<c>startConst</c>) further each time; so a rail piece and a wire piece must each be one unit
/// long, or the three would drift apart. The kit's rail is a shorter tile that repeats seamlessly,
/// so the rail piece is that tile laid end to end to the unit's length. Grass comes every 20 rail
/// steps, so a grass piece is 20 units long; it is recycled 10 × <c>destroyConst</c> behind its
/// place, so it is centred on its place and goes just when the cab has left it.
/// </para>
/// </summary>
public static class WorldPieces
{
    public const float Line1X = 0f;
    public const float Line2X = -14f;
    public const float RailY = 0.02f;
    public const float RopeY = 11f;

    /// <summary>Grass pieces are wide enough for the scenery out at x −46 … 32 and the hills at 90.</summary>
    public const float GrassWidth = 400f;

    /// <summary>Rail steps between two grass pieces.</summary>
    public const int GrassEvery = TrackRules.GrassEvery;

    /// <summary>Where the line's chains start: a little behind the camera's start, so the line is under the cab.</summary>
    public const float StartZ = -20f;

    /// <summary>
    /// Where the cab starts a run: at eye height where the first station's stop zone begins, 50 short
    /// of the station (z 50, 40 to the left), where a player stops on arriving at the later stations.
    /// Further into the zone the station would stand beside the cab, out of the windscreen's view.
    /// </summary>
    public static readonly Vector3 CameraStart = new(0f, 3.2f, 0f);

    /// <summary>The cab's vertical field of view, degrees: about 85° across a 16:9 windscreen.</summary>
    public const float CameraFieldOfView = 55f;

    private static readonly Quaternion LyingFlat = MathUtil.FromEulerDegrees(new Vector3(90f, 0f, 0f));
    private static readonly Quaternion AlongTheLineOverhead = MathUtil.FromEulerDegrees(new Vector3(90f, -90f, 0f));
    // Stations and the shelter opposite stand beside the line turned 60° rather than square to it,
    // so their fronts face the approaching cab: a picture parallel to the line is seen edge-on.
    private static readonly Quaternion FacingTheLineFromTheLeft = MathUtil.FromEulerDegrees(new Vector3(0f, -60f, 0f));
    private static readonly Quaternion FacingTheLineFromTheRight = MathUtil.FromEulerDegrees(new Vector3(0f, 60f, 0f));

    /// <summary>The wire seen from below is a thin line: its picture is narrowed across the line.</summary>
    private static readonly Vector3 RopeScale = new(1f, 0.15f, 1f);

    public static WorldTemplates Build(ArtKit kit, SceneObject templateContainer, SceneObject? world, float startConst = 50f) =>
        Build(kit.Get, templateContainer, world, startConst, name => kit.Has(name) ? kit.Get(name) : null);

    /// <summary>
    /// Templates under <paramref name="templateContainer"/> (meant to be inactive, so the templates
    /// themselves never show) and the starting pieces under <paramref name="world"/> (the scene's
    /// top level when null).
    /// </summary>
    /// <param name="laid">Pictures already laid end to end (e.g. "rail_x5"), when there are; null when not.</param>
    public static WorldTemplates Build(Func<string, Sprite> sprite, SceneObject templateContainer, SceneObject? world, float startConst = 50f,
        Func<string, Sprite?>? laid = null)
    {
        var t = new WorldTemplates { cameraStart = CameraStart };

        var grass = Grass(templateContainer, sprite("grass"), GrassEvery * startConst);

        var road = new SceneObject[RoadPiece.Count];
        road[RoadPiece.Grass] = grass;
        road[RoadPiece.Pillar] = Upright(templateContainer, "pillar", sprite);
        var rail = road[RoadPiece.Rail] = Piece(templateContainer, "rail", LaidEndToEnd(sprite("rail"), startConst, laid), LyingFlat);
        var rope = road[RoadPiece.Rope] = Piece(templateContainer, "rope", sprite("rope"), AlongTheLineOverhead);
        rope.LocalScale = RopeScale;
        road[RoadPiece.Station1] = Station(templateContainer, "station1", sprite);
        road[RoadPiece.Station2] = Station(templateContainer, "station2", sprite);
        road[RoadPiece.Station3] = Station(templateContainer, "station3", sprite);
        road[RoadPiece.StationOpposite] = Piece(templateContainer, "station_opposite", sprite("station_opposite"), FacingTheLineFromTheRight);
        road[RoadPiece.TrafficLight] = TrafficLight(templateContainer, sprite);
        road[RoadPiece.Oncoming1] = OncomingTrain(templateContainer, "oncoming1", sprite);
        road[RoadPiece.Oncoming2] = OncomingTrain(templateContainer, "oncoming2", sprite);
        road[RoadPiece.BeforeStation] = Upright(templateContainer, "station_before", sprite);
        t.roadList.AddRange(road);

        foreach (var name in ArtKit.SceneryNames) t.objectsList.Add(Upright(templateContainer, name, sprite));

        var start = new SceneObject[StartPiece.Count];
        start[StartPiece.Rail1] = Place(rail, new Vector3(Line1X, RailY, StartZ), world, "rail_start1");
        start[StartPiece.Rail2] = Place(rail, new Vector3(Line2X, RailY, StartZ), world, "rail_start2");
        start[StartPiece.Rope1] = Place(rope, new Vector3(Line1X, RopeY, StartZ), world, "rope_start1");
        start[StartPiece.Rope2] = Place(rope, new Vector3(Line2X, RopeY, StartZ), world, "rope_start2");
        // The first grass piece ends where the first grass step's piece begins.
        start[StartPiece.Grass] = Place(grass, new Vector3(0f, 0f, -GrassEvery * startConst / 2f), world, "grass_start");
        t.startList.AddRange(start);
        return t;
    }

    /// <summary>
    /// A grass piece: the terrain spreads from its object's corner, so it sits on a child moved back
    /// by half its length and across by half its width, centring it on the piece's place.
    /// </summary>
    private static SceneObject Grass(SceneObject parent, Sprite picture, float length)
    {
        var grass = new SceneObject("grass", parent);
        var ground = new SceneObject("grass_ground", grass) { LocalPosition = new Vector3(-GrassWidth / 2f, 0f, -length / 2f) };
        var terrain = ground.AddComponent<Terrain>();
        terrain.Size = new Vector3(GrassWidth, 0f, length);
        terrain.Sprite = picture;
        terrain.TileSize = picture.Rect.Width / picture.PixelsPerUnit;
        return grass;
    }

    /// <summary>
    /// <paramref name="tile"/> repeated along its height until it is <paramref name="length"/> units
    /// long (at the tile's own density); the tile itself when it is that long already, and the
    /// picture <paramref name="laid"/> has under the copy's name ("rail_x5") when it has one.
    /// </summary>
    public static Sprite LaidEndToEnd(Sprite tile, float length, Func<string, Sprite?>? laid = null)
    {
        float tileLength = tile.Rect.Height / tile.PixelsPerUnit;
        int copies = Math.Max(1, (int)MathF.Round(length / tileLength));
        if (copies == 1) return tile;
        if (laid?.Invoke(tile.Name + "_x" + copies) is { } ready && ready.Rect.Height == tile.Rect.Height * copies) return ready;
        int w = (int)tile.Rect.Width, h = (int)tile.Rect.Height;
        var block = tile.Texture.GetPixels((int)tile.TextureRect.X, (int)tile.TextureRect.Y, w, h);
        var texture = new Texture(w, h * copies, tile.Name + "_x" + copies);
        for (int i = 0; i < copies; i++) texture.SetPixels(0, i * h, w, h, block);
        texture.Apply();
        return Sprite.Whole(texture.Name, texture, tile.PixelsPerUnit);
    }

    private static SceneObject Station(SceneObject parent, string name, Func<string, Sprite> sprite) =>
        Piece(parent, name, sprite(name), FacingTheLineFromTheLeft);

    private static SceneObject Upright(SceneObject parent, string name, Func<string, Sprite> sprite) =>
        Piece(parent, name, sprite(name), Quaternion.Identity);

    private static SceneObject Piece(SceneObject parent, string name, Sprite sprite, Quaternion rotation)
    {
        var o = new SceneObject(name, parent) { LocalRotation = rotation };
        o.AddComponent<SpriteRenderer>().Sprite = sprite;
        return o;
    }

    /// <summary>The signal with its two lamps: red lit, green dark until the train departs.</summary>
    private static SceneObject TrafficLight(SceneObject parent, Func<string, Sprite> sprite)
    {
        var signal = Upright(parent, "traffic_light", sprite);
        var body = sprite("traffic_light");
        float top = body.Rect.Height / body.PixelsPerUnit / 2f;
        // Lamps sit a hair in front of the signal's face, toward the approaching cab.
        var red = Piece(signal, "red_light", sprite("light_red"), Quaternion.Identity);
        red.LocalPosition = new Vector3(0f, top - ArtMeasures.SignalRedLampY, -0.05f);
        var green = Piece(signal, "green_light", sprite("light_green"), Quaternion.Identity);
        green.LocalPosition = new Vector3(0f, top - ArtMeasures.SignalGreenLampY, -0.05f);
        green.SetActive(false);
        return signal;
    }

    /// <summary>An oncoming train: placed at ground level, so its picture is raised by half its height.</summary>
    private static SceneObject OncomingTrain(SceneObject parent, string name, Func<string, Sprite> sprite)
    {
        var train = new SceneObject(name, parent);
        var front = sprite(name);
        var body = Piece(train, name + "_front", front, Quaternion.Identity);
        body.LocalPosition = new Vector3(0f, front.Rect.Height / front.PixelsPerUnit / 2f, 0f);
        return train;
    }

    private static SceneObject Place(SceneObject template, Vector3 position, SceneObject? world, string name)
    {
        var o = SceneObject.Instantiate(template, position, template.Rotation, world);
        o.Name = name;
        return o;
    }
}
