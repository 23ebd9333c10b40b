using System.Numerics;
using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.Drive;

// The endless line: pools, the rail step and the block step, the stop-zone marking, recycling behind
// the cab, the oncoming trains and the two building tasks paced by the speed.
public sealed partial class MainController
{
    /// <summary>Copies each pool makes up front.</summary>
    public const int PoolSize = 20;

    /// <summary>Blocks per cycle; block 0 of each cycle is a station.</summary>
    public const int BlocksPerStation = TrackRules.BlocksPerStation;

    public List<GOStack> objStack = new();

    /// <summary>One pool per line template; null where the piece is created one by one.</summary>
    public List<GOStack?> roadStack = new();

    // Live pooled pieces; the last element of each is the piece placed last.
    public List<SceneObject> allRails = new();
    public List<SceneObject> allRails2 = new();
    public List<SceneObject> allRopes = new();
    public List<SceneObject> allRopes2 = new();
    public List<SceneObject> allPillar = new();
    public List<SceneObject> allGrass = new();
    public List<SceneObject> allBlocks = new();

    // Pieces created one by one; they leave their list when destroyed.
    public List<SceneObject> stationArray = new();
    public List<SceneObject> trafficLightArray = new();
    public List<SceneObject> trainArray = new();

    /// <summary>Blocks built in this run.</summary>
    public int countObjects;

    /// <summary>Rail steps since the app started (grass comes every 20th; never reset).</summary>
    public int countGrass;

    /// <summary>The building tasks start at the next Move frame.</summary>
    public bool startRepeatAll = true;

    // The running building chains, so a restart never adds a second pair beside them.
    private TimedTask? railsChain, blocksChain;

    /// <summary>The passing-train sound may start (one at a time).</summary>
    public bool startSoundTrain = true;

    /// <summary>
    /// How far ahead of the cab the building tasks lay the line. Their pace outruns the cab at every
    /// speed (rails at 500 units a second above 80), so without a limit the line ahead, its pools and
    /// its lists would grow for as long as the run lasts. A step that would build beyond this waits
    /// for the cab instead; the run's first stretch is laid in full.
    /// </summary>
    public float buildAhead = 3000f;

    private static readonly Color White = SFun.HexToColor("FFFFFFFF");
    private static readonly Color Green = SFun.HexToColor("00FF00FF");

    private SceneObject? WorldContainer => screenController.gameScreen;

    private void BuildPools()
    {
        foreach (var template in objectsList) objStack.Add(new GOStack(WorldContainer, template, PoolSize));
        for (int i = 0; i < roadList.Count; i++)
            roadStack.Add(RoadPiece.IsPooled(i) ? new GOStack(WorldContainer, roadList[i], PoolSize) : null);
    }

    // ---- rail step ----

    public void repeatRails()
    {
        float railSpacing = SpriteSize(roadList[RoadPiece.Rail]).Z;
        float ropeSpacing = SpriteSize(roadList[RoadPiece.Rope]).Z;

        if (TrackRules.IsGrassStep(countGrass))
        {
            var from = Last(allGrass, StartPiece.Grass).Position;
            float length = roadList[RoadPiece.Grass].GetComponentInChildren<Terrain>()?.Size.Z ?? 0f;
            allGrass.Add(Place(RoadPool(RoadPiece.Grass), new Vector3(from.X, from.Y, from.Z + length)));
        }
        countGrass++;

        var rail = Place(RoadPool(RoadPiece.Rail), Ahead(Last(allRails, StartPiece.Rail1), railSpacing));
        Paint(rail, White);
        allRails.Add(rail);
        var rail2 = Place(RoadPool(RoadPiece.Rail), Ahead(Last(allRails2, StartPiece.Rail2), railSpacing));
        Paint(rail2, White);
        allRails2.Add(rail2);

        checkStopZone();

        allRopes.Add(Place(RoadPool(RoadPiece.Rope), Ahead(Last(allRopes, StartPiece.Rope1), ropeSpacing)));
        allRopes2.Add(Place(RoadPool(RoadPiece.Rope), Ahead(Last(allRopes2, StartPiece.Rope2), ropeSpacing)));

        float height, baseZ;
        if (allPillar.Count == 0)
        {
            height = SpriteSize(roadList[RoadPiece.Pillar]).Y / 2f;
            baseZ = 0f;
        }
        else
        {
            var last = allPillar[^1].Position;
            height = last.Y;
            baseZ = last.Z;
        }
        allPillar.Add(Place(RoadPool(RoadPiece.Pillar), new Vector3(TrackRules.PillarLeftX, height, baseZ + startConst)));
        allPillar.Add(Place(RoadPool(RoadPiece.Pillar), new Vector3(TrackRules.PillarRightX, height, baseZ + startConst)));
    }

    // ---- block step ----

    /// <summary>Whether block <paramref name="n"/> of a run adds nothing (the blocks around each station).</summary>
    public static bool IsEmptyBlock(int n) => TrackRules.IsEmptyBlock(n);

    public void addBlock()
    {
        int n = countObjects;
        if (TrackRules.IsStationBlock(n)) AddStation(n);
        else if (!TrackRules.IsEmptyBlock(n))
        {
            var choice = TrackRules.ChooseScenery(n % TrackRules.BlocksPerStation, SharedRandom.RangeInclusive);
            float z = Shifted(TrackRules.SceneryZ(n, startConst));
            if (choice.oncoming)
            {
                var template = roadList[choice.piece];
                trainArray.Add(SceneObject.Instantiate(template, new Vector3(choice.x, 0f, z), template.Rotation, WorldContainer));
            }
            else
            {
                float y = SpriteSize(objectsList[choice.piece]).Y / 2f;
                allBlocks.Add(Place(objStack[choice.piece], new Vector3(choice.x, y, z)));
            }
        }
        countObjects++;
        destroyObjects();
    }

    /// <summary>
    /// Stations are spaced 50 units per block while the scenery moves on 40, so a station's block is
    /// built well before the cab nears it (400 units earlier for every station passed). A station
    /// further ahead than <see cref="buildAhead"/> waits here, its design already drawn, until the cab
    /// comes within reach: the scene holds the stations in view instead of one more for every 8 km.
    /// </summary>
    private readonly Queue<(int block, int design)> pendingStations = new();

    /// <summary>Stations whose block is built but which still lie beyond the look-ahead.</summary>
    public int PendingStations => pendingStations.Count;

    /// <summary>Where the station of block <paramref name="n"/> stands.</summary>
    public float StationZ(int n) => Shifted(TrackRules.StationZ(n, startConst));

    private void AddStation(int n)
    {
        pendingStations.Enqueue((n, SharedRandom.RangeInclusive(RoadPiece.Station1, RoadPiece.Station3)));
        PlaceDueStations();
    }

    /// <summary>Places the waiting stations that have come within the look-ahead, nearest first.</summary>
    public void PlaceDueStations()
    {
        while (pendingStations.Count > 0 && StationZ(pendingStations.Peek().block) - mainCam.Position.Z <= buildAhead)
        {
            var (n, design) = pendingStations.Dequeue();
            PlaceStation(n, roadList[design]);
        }
    }

    private void PlaceStation(int n, SceneObject design)
    {
        float z = StationZ(n);
        stationArray.Add(SceneObject.Instantiate(design, new Vector3(TrackRules.StationX, SpriteSize(design).Y / 2f, z), design.Rotation, WorldContainer));

        checkStopZone();

        var lightTemplate = roadList[RoadPiece.TrafficLight];
        float lightY = (lightTemplate.GetComponentInChildren<SpriteRenderer>()?.WorldBounds.Size.Y ?? 0f) / 2f;
        trafficLightArray.Add(SceneObject.Instantiate(lightTemplate, new Vector3(TrackRules.SignalX, lightY, Shifted(TrackRules.SignalZ(n, startConst))),
            lightTemplate.Rotation, WorldContainer));

        allBlocks.Add(Place(RoadPool(RoadPiece.StationOpposite),
            new Vector3(TrackRules.StationOppositeX, SpriteSize(roadList[RoadPiece.StationOpposite]).Y / 2f, z)));
        allBlocks.Add(Place(RoadPool(RoadPiece.BeforeStation),
            new Vector3(TrackRules.BeforeStationX, SpriteSize(roadList[RoadPiece.BeforeStation]).Y / 2f, z - TrackRules.BeforeStationDistance)));
    }

    // ---- stop-zone marking ----

    /// <summary>Paints green the rails of both lines inside every listed station's stop zone.</summary>
    public void checkStopZone()
    {
        // Stations are listed in the order they were built, nearest first, and they run ahead of the
        // rails (a station block moves on 50 units, the rails stay near the cab): once a station's
        // zone starts past the last rail laid, no later station can touch a rail either. Stopping
        // there keeps the marking from slowing down as stations pile up ahead on a long drive.
        float lastRail = Math.Max(LastZ(allRails), LastZ(allRails2));
        foreach (var station in stationArray)
        {
            if (station.IsDestroyed) continue;
            float z = station.Position.Z;
            if (z - StationRules.StopZoneBefore >= lastRail) break;
            MarkZone(allRails, z);
            MarkZone(allRails2, z);
        }
    }

    private static float LastZ(List<SceneObject> pieces) => pieces.Count == 0 ? float.NegativeInfinity : pieces[^1].Position.Z;

    private static void MarkZone(List<SceneObject> rails, float stationZ)
    {
        foreach (var rail in rails)
            if (TrackRules.IsMarkedRail(rail.Position.Z, stationZ)) Paint(rail, Green);
    }

    // ---- recycling ----

    /// <summary>Returns what fell behind the cab to its pool and destroys passed stations, lights and trains.</summary>
    public void destroyObjects()
    {
        float c = mainCam.Position.Z;
        // One call a list: an array of the lists would be garbage at every block step.
        Recycle(allBlocks, c, destroyConst);
        Recycle(allRails, c, destroyConst);
        Recycle(allRails2, c, destroyConst);
        Recycle(allRopes, c, destroyConst);
        Recycle(allRopes2, c, destroyConst);
        Recycle(allPillar, c, destroyConst);
        Recycle(allGrass, c, TrackRules.GrassKeptFactor * destroyConst);

        for (int i = 0; i < stationArray.Count;)
        {
            var s = stationArray[i];
            if (s.IsDestroyed) { stationArray.RemoveAt(i); continue; }
            if (TrackRules.IsBehind(s.Position.Z, c, destroyConst))
            {
                SceneObject.Destroy(s);
                stationArray.RemoveAt(i);
                stationDoors = false;
                firstStation = false;
                stationStop = false;
                anothetText = false;
                continue;
            }
            i++;
        }
        DestroyBehind(trafficLightArray, c);
        DestroyBehind(trainArray, c);
    }

    /// <summary>
    /// Deactivates the pieces more than <paramref name="behind"/> behind the cab, and drops recycled
    /// pieces from the list (all but the last, which the next step builds on), so the list holds the
    /// line in view rather than every piece placed since the run started.
    /// </summary>
    private static void Recycle(List<SceneObject> pieces, float camZ, float behind)
    {
        foreach (var p in pieces)
            if (TrackRules.IsBehind(p.Position.Z, camZ, behind)) p.SetActive(false);
        int lastIndex = pieces.Count - 1;
        int kept = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.ActiveSelf || i == lastIndex) pieces[kept++] = p;
        }
        pieces.RemoveRange(kept, pieces.Count - kept);
    }

    private void DestroyBehind(List<SceneObject> pieces, float camZ)
    {
        for (int i = 0; i < pieces.Count;)
        {
            var p = pieces[i];
            if (p.IsDestroyed || TrackRules.IsBehind(p.Position.Z, camZ, destroyConst))
            {
                SceneObject.Destroy(p);
                pieces.RemoveAt(i);
                continue;
            }
            i++;
        }
    }

    // ---- oncoming trains ----

    public void oncomingTrain()
    {
        float c = mainCam.Position.Z;
        for (int i = 0; i < trainArray.Count;)
        {
            var train = trainArray[i];
            if (train.IsDestroyed) { trainArray.RemoveAt(i); continue; }
            var p = train.Position;
            var end = new Vector3(p.X, p.Y, c - TrackRules.OncomingEndBehind);
            train.Position = MathUtil.MoveTowards(p, end, oncomingTrainSpeed * FrameClock.DeltaTime);
            float z = train.Position.Z;
            if (TrackRules.IsOncomingHeard(z, c, speedCamera) && startSoundTrain)
            {
                startSoundTrain = false;
                PlayOnce(trainS);
            }
            if (TrackRules.IsOncomingGone(z, c))
            {
                startSoundTrain = true;
                SceneObject.Destroy(train);
                trainArray.RemoveAt(i);
                continue;
            }
            i++;
        }
    }

    // ---- building tasks ----

    /// <summary>Seconds between rail steps at a speed: quicker when faster, so the line stays ahead.</summary>
    public static float RailWait(float speed) => TrackRules.RailWait(speed);

    /// <summary>Seconds between block steps at a speed.</summary>
    public static float BlockWait(float speed) => TrackRules.BlockWait(speed);

    /// <summary>How far the last rail lies ahead of the cab.</summary>
    public float RailsAhead => Last(allRails, StartPiece.Rail1).Position.Z - mainCam.Position.Z;

    /// <summary>How far the next block's scenery would lie ahead of the cab.</summary>
    public float BlocksAhead => Shifted(TrackRules.SceneryZ(countObjects, startConst)) - mainCam.Position.Z;

    /// <summary>A chain of rail steps; it ends after the first step that finds the train idle.</summary>
    private IEnumerator<Wait?> repeatRailsWait(float waitTime)
    {
        var wait = Wait.Repeated();
        while (true)
        {
            yield return wait.Next(waitTime);
            if (RailsAhead <= buildAhead) repeatRails();
            if (trainState == TrainState.None) yield break;
            waitTime = RailWait(speedCamera);
        }
    }

    /// <summary>A chain of block steps, paced like the rails.</summary>
    private IEnumerator<Wait?> addBlockWait(float waitTime)
    {
        var wait = Wait.Repeated();
        while (true)
        {
            yield return wait.Next(waitTime);
            PlaceDueStations();
            if (BlocksAhead <= buildAhead) addBlock();
            if (trainState == TrainState.None) yield break;
            waitTime = BlockWait(speedCamera);
        }
    }

    // ---- run end ----

    /// <summary>Removes the created pieces, empties the live lists and returns every pooled piece.</summary>
    private void ClearLine()
    {
        foreach (var list in new[] { stationArray, trafficLightArray, trainArray })
        {
            foreach (var o in list) SceneObject.Destroy(o);
            list.Clear();
        }
        foreach (var list in new[] { allRails, allRails2, allRopes, allRopes2, allPillar, allGrass, allBlocks }) list.Clear();
        pendingStations.Clear();
        foreach (var pool in objStack) pool.Reset();
        foreach (var pool in roadStack) pool?.Reset();
    }

    // ---- helpers ----

    /// <summary>The pool of a pooled line template.</summary>
    private GOStack RoadPool(int slot) =>
        roadStack[slot] ?? throw new InvalidOperationException($"line template {slot} has no pool");

    /// <summary>The last placed piece of a line, or its starting piece in the scene.</summary>
    private SceneObject Last(List<SceneObject> pieces, int startIndex) => pieces.Count > 0 ? pieces[^1] : startList[startIndex];

    private static Vector3 Ahead(SceneObject from, float spacing)
    {
        var p = from.Position;
        return new Vector3(p.X, p.Y, p.Z + spacing);
    }

    /// <summary>Takes a piece from the pool, puts it at <paramref name="position"/> and shows it.</summary>
    private static SceneObject Place(GOStack pool, Vector3 position)
    {
        var piece = pool.Get();
        piece.Position = position;
        piece.SetActive(true);
        return piece;
    }

    /// <summary>The world size of a template's own sprite.</summary>
    private static Vector3 SpriteSize(SceneObject template) =>
        template.GetComponent<SpriteRenderer>()?.WorldBounds.Size ?? Vector3.Zero;

    private static void Paint(SceneObject rail, Color color)
    {
        if (rail.GetComponent<SpriteRenderer>() is { } r) r.Color = color;
    }
}
