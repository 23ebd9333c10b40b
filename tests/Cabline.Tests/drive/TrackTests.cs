/*
 * Runs the endless line on a live scene and checks how its pieces are built ahead of the cab and
 * taken back behind it. Building goes in two steps, repeatRails for rails, ropes, pillars and
 * grass and addBlock for stations, scenery and oncoming trains; tests call them directly or let
 * the driving train's own chains do so. Pieces behind the cab return to GOStack pools, while
 * stations, signals and oncoming trains are destroyed. Stations advance 50 per block but scenery
 * only 40, so a station's block comes up long before its place, and PlaceDueStations puts it down
 * when the cab is near enough. The train and door states are static, so tests share one collection
 * and reset first.
 */
using System.Numerics;
using Cabline.Game.Drive;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Tests.Drive;

/// <summary>The endless line on a live scene: pools, rail and block steps, stop zones, recycling, oncoming trains.</summary>
[Collection("Global state")]
public sealed class TrackTests
{
    /// <summary>
    /// Runs before each test, because train and door states are static and would carry over from
    /// the test before.
    /// </summary>
    public TrackTests()
    {
        DriveScene.ResetAll();
        DriveScene.SkipTutorial();
    }

    private static readonly Color White = new(1, 1, 1, 1);
    private static readonly Color Green = new(0, 1, 0, 1);

    /// <summary>
    /// The caller, not the pool, marks a copy as taken by activating it. Get only searches for the
    /// first inactive copy and makes a new one, inactive as well, when there is none.
    /// </summary>
    [Fact]
    public void A_pool_hands_out_its_first_inactive_copy_and_grows_by_one_when_all_are_in_use()
    {
        var template = new SceneObject("piece");
        template.AddComponent<SpriteRenderer>();
        var parent = new SceneObject("container");
        var pool = new GOStack(parent, template, 2);
        Assert.Equal(2, pool.objects.Count);
        Assert.All(pool.objects, o => Assert.False(o.ActiveSelf));
        Assert.All(pool.objects, o => Assert.Same(parent, o.Parent));

        var first = pool.Get();
        Assert.Same(pool.objects[0], first);
        // Asking twice without activating gives the same object twice, so a caller must activate a
        // copy before it asks for the next.
        Assert.Same(first, pool.Get());          // not activated by the pool: still the first free one
        first.SetActive(true);
        pool.Get().SetActive(true);
        var third = pool.Get();
        Assert.Equal(3, pool.objects.Count);
        Assert.Same(pool.objects[2], third);
        Assert.False(third.ActiveSelf);
        Assert.Same(parent, third.Parent);
        third.SetActive(true);
        // With three active copies this call has to make a fourth; growth is by one, not by
        // doubling.
        pool.Get();
        Assert.Equal(4, pool.objects.Count);

        // Reset only deactivates the copies, which makes the first one the next to be handed out
        // again.
        pool.Reset();
        Assert.All(pool.objects, o => Assert.False(o.ActiveSelf));
        Assert.Same(pool.objects[0], pool.Get());
    }

    [Fact]
    public void Pools_are_built_at_creation_except_for_the_pieces_made_one_by_one()
    {
        // Load creates the scene without starting a run, so the pools seen here exist before any
        // piece of line is laid.
        var s = DriveScene.Load();
        Assert.Equal(s.Main.objectsList.Count, s.Main.objStack.Count);
        Assert.All(s.Main.objStack, p => Assert.Equal(MainController.PoolSize, p.objects.Count));
        // A slot without a pool holds null, so code that walks roadStack has to allow for it.
        // Those slots are stations, signals and oncoming trains, which are instantiated and
        // destroyed one by one.
        Assert.Equal(12, s.Main.roadStack.Count);
        for (int i = 0; i < 12; i++)
            Assert.Equal(i is 4 or 5 or 6 or 8 or 9 or 10, s.Main.roadStack[i] == null);
        Assert.All(s.Main.objStack, p => Assert.Same(s.World, p.parent));
    }

    [Fact]
    public void The_first_station_stands_at_50_and_the_rails_of_its_stop_zone_are_green()
    {
        var s = DriveScene.Run(1);
        Assert.Equal(50f, s.Main.stationArray[0].Position.Z);
        Assert.Equal(2050f, s.Main.stationArray[1].Position.Z);
        Assert.Equal(-40f, s.Main.stationArray[0].Position.X);
        Assert.Equal(90f, s.Main.trafficLightArray[0].Position.Z);
        foreach (var rails in new[] { s.Main.allRails, s.Main.allRails2 })
        {
            Assert.Equal(50, rails.Count);
            foreach (var rail in rails)
            {
                // The zone runs from 50 before a station to 15 past it with both ends left out,
                // which gives 0 to 65 for the station at 50 and 2000 to 2065 for the one at 2050.
                float z = rail.Position.Z;
                bool inZone = (z > 0f && z < 65f) || (z > 2000f && z < 2065f);
                Assert.Equal(inZone ? Green : White, rail.GetComponent<SpriteRenderer>()!.Color);
            }
        }
        // Rails every 50 from −20 on: the one at 30 lies in the first zone, the one at 2030 in the second.
        Assert.Equal(2, s.Main.allRails.Count(r => r.GetComponent<SpriteRenderer>()!.Color == Green));
        // The camera starts inside that zone.
        Assert.InRange(s.CamZ, 0f, 65f);
    }

    /// <summary>
    /// Walks two full cycles of 40 blocks and the start of a third, comparing the lists before and
    /// after each addBlock to see what that single block added.
    /// </summary>
    [Fact]
    public void Blocks_1_38_and_39_add_nothing_and_a_station_block_adds_station_light_and_two_pieces()
    {
        var s = DriveScene.Load();
        s.StartRun(1);
        // The run has already laid its opening stretch; Reset empties the line so that the loop
        // starts at block 0.
        s.Main.Reset();
        // Without this a distant station would wait in the pending list and its block would add
        // nothing that the loop could see.
        s.Main.buildAhead = float.MaxValue;   // every station placed with its block, however far ahead
        for (int n = 0; n < 81; n++)
        {
            var lastBlock = s.Main.allBlocks.LastOrDefault();
            var lastPosition = lastBlock?.Position;
            int trains = s.Main.trainArray.Count, stations = s.Main.stationArray.Count, lights = s.Main.trafficLightArray.Count;
            s.Main.addBlock();
            int a = n % 40;
            if (a is 1 or 38 or 39)
            {
                Assert.Same(lastBlock, s.Main.allBlocks.LastOrDefault());
                Assert.Equal(lastPosition, s.Main.allBlocks.LastOrDefault()?.Position);
                Assert.Equal((trains, stations, lights), (s.Main.trainArray.Count, s.Main.stationArray.Count, s.Main.trafficLightArray.Count));
            }
            else if (a == 0)
            {
                Assert.Equal((stations + 1, lights + 1), (s.Main.stationArray.Count, s.Main.trafficLightArray.Count));
                Assert.Equal(50f + 50f * n, s.Main.stationArray[^1].Position.Z);
                // A station block appends the shelter first and the sign last, so they are the
                // last two entries. For block 40 they stand at 2050 and 1950, with the light at
                // 2090.
                Assert.Equal(50f + 50f * n, s.Main.allBlocks[^2].Position.Z);          // the shelter opposite
                Assert.Equal(50f + 50f * n - 100f, s.Main.allBlocks[^1].Position.Z);   // the sign before it
                Assert.Equal(50f + 50f * n + 40f, s.Main.trafficLightArray[^1].Position.Z);
            }
            else
            {
                // A scenery block may turn out to be an oncoming train, which goes into trainArray
                // instead of allBlocks; the place is worked out in the same way for both.
                bool oncoming = s.Main.trainArray.Count == trains + 1;
                var piece = oncoming ? s.Main.trainArray[^1] : s.Main.allBlocks[^1];
                Assert.True(oncoming || piece.ActiveSelf);
                // Scenery blocks are 40 apart, so block 41 stands at 1690, although the station of
                // block 40 is already at 2050. No frame runs in between, so a train still stands
                // where it was placed.
                Assert.Equal(50f + 40f * n, piece.Position.Z);
                Assert.Equal(stations, s.Main.stationArray.Count);
            }
        }
        // Blocks that add nothing still count, which keeps the cycle of 40 in step.
        Assert.Equal(81, s.Main.countObjects);
    }

    [Fact]
    public void Scenery_stands_on_the_ground_and_oncoming_trains_on_the_other_line()
    {
        SharedRandom.SetSeed(3);
        var s = DriveScene.Run(1);
        foreach (var piece in s.Main.allBlocks)
        {
            // The sprite's lower edge is measured in the world, so pieces of different height all
            // have to end at 0.
            var bounds = piece.GetComponent<SpriteRenderer>()!.WorldBounds;
            Assert.Equal(0f, bounds.Min.Y, 3);
        }
        foreach (var train in s.Main.trainArray) Assert.InRange(train.Position.X, -15f, -13f);
    }

    [Fact]
    public void Grass_every_20_rail_steps_carrying_its_rhythm_into_the_next_run()
    {
        var s = DriveScene.Run(1);
        // First run of the app: grass at the first rail step, then every 20th (50 steps: steps 1, 21, 41),
        // each piece one grass length (1000) past the one before, from the starting piece at −500.
        Assert.Equal(new[] { 500f, 1500f, 2500f }, s.Main.allGrass.Select(g => g.Position.Z).ToArray());
        // Starting a run takes 50 rail steps, and countGrass goes up by one at each of them.
        Assert.Equal(50, s.Main.countGrass);

        // Ending the run empties the line but leaves countGrass alone, so the grass of the next
        // run is shifted.
        s.Screen.Back();
        s.StartRun(1);
        // countGrass went on from 50: grass comes at the 11th and the 31st step of this run (60 and 80).
        Assert.Equal(100, s.Main.countGrass);
        Assert.Equal(new[] { 500f, 1500f }, s.Main.allGrass.Select(g => g.Position.Z).ToArray());
    }

    [Fact]
    public void Pillars_come_in_pairs_one_spacing_apart()
    {
        var s = DriveScene.Run(1);
        // Each of the 50 rail steps of the start adds a left and a right pillar, so the last pair
        // stands at 50 + 49 × 50 = 2500.
        Assert.Equal(100, s.Main.allPillar.Count);
        Assert.Equal(new Vector3(-26f, 7f, 50f), s.Main.allPillar[0].Position);
        Assert.Equal(new Vector3(15f, 7f, 50f), s.Main.allPillar[1].Position);
        Assert.Equal(2500f, s.Main.allPillar[^1].Position.Z);
    }

    /// <summary>
    /// Builds by hand with the cab always 400 behind the newest rail. destroyObjects is never
    /// called here, so the building steps must do the recycling themselves for the lists to stay
    /// short.
    /// </summary>
    [Fact]
    public void Live_lists_stay_bounded_over_100_km_of_line_and_end_with_the_piece_placed_last()
    {
        var s = DriveScene.Run(1);
        int max = 0;
        // 2000 blocks are 100 km of stations; a rail step per block keeps the rails level with them.
        for (int block = 0; block < 2000; block++)
        {
            s.Main.repeatRails();
            // The newest rail is the last in the list, and the cab is placed from it, so the
            // distance to the front stays the same for the whole line.
            float head = s.Main.allRails[^1].Position.Z;
            s.Camera.Position = s.Camera.Position with { Z = head - 400f };
            s.Main.addBlock();
            max = Math.Max(max, new[] { s.Main.allRails, s.Main.allRails2, s.Main.allRopes, s.Main.allRopes2, s.Main.allPillar, s.Main.allGrass, s.Main.allBlocks }.Max(l => l.Count));
        }
        // 2000 rail steps of 50 make 100 km; the margin covers the 400 the cab keeps behind.
        Assert.True(s.CamZ > 100_000f - 1000f, $"camera at {s.CamZ}");
        // The rails in view: 400 behind the head, recycled 50 behind the cab.
        Assert.InRange(s.Main.allRails.Count, 8, 12);
        Assert.True(max < 200, $"a live list reached {max} pieces");
        Assert.True(s.Main.stationArray.Count <= 2);
        // A pool grows when pieces are not given back in time, so its size shows a leak that the
        // live lists might not.
        Assert.All(s.Main.roadStack.Where(p => p != null), p => Assert.True(p!.objects.Count < 200, $"{p.template.Name}: {p.objects.Count}"));

        float lastRail = s.Main.allRails[^1].Position.Z;
        // The next rail is placed from the last entry, so that entry must also be the furthest; a
        // list in another order would build the line over itself.
        Assert.Equal(s.Main.allRails.Max(r => r.Position.Z), lastRail);
        s.Main.repeatRails();
        // Compared to two decimals, because near 100,000 neighbouring float values are almost
        // 0.008 apart.
        Assert.Equal(lastRail + 50f, s.Main.allRails[^1].Position.Z, 2);
        Assert.All(s.Main.allRails.Take(s.Main.allRails.Count - 1), r => Assert.True(r.ActiveSelf));
    }

    [Fact]
    public void Over_100_km_stations_are_placed_as_the_cab_nears_them_and_never_pile_up_ahead()
    {
        var s = DriveScene.Run(1);
        var placed = new List<float>();
        int maxStations = 0, maxPending = 0;
        // The cab moves on 10 units a step; the block chain builds whenever its front is within reach.
        for (float cam = s.CamZ; cam < 100_000f; cam += 10f)
        {
            // The order is that of driving: the cab moves, stations now within reach are placed,
            // and then blocks are built until the front is beyond buildAhead.
            s.Camera.Position = s.Camera.Position with { Z = cam };
            s.Main.PlaceDueStations();
            while (s.Main.BlocksAhead <= s.Main.buildAhead) s.Main.addBlock();
            foreach (var st in s.Main.stationArray)
                if (!placed.Contains(st.Position.Z)) placed.Add(st.Position.Z);
            maxStations = Math.Max(maxStations, s.Main.stationArray.Count);
            // 100 km of scenery takes 100,000 / 40 = 2500 blocks, which hold about 62 station
            // blocks, while only about 50 stations belong on that stretch; the other 12 or so
            // wait.
            maxPending = Math.Max(maxPending, s.Main.PendingStations);
            // At every stop zone the station and the next one stand in the scene (the doors need both).
            if (MainController.InStopZone(s.Main.stationArray[0].Position.Z, cam))
                Assert.True(s.Main.stationArray.Count >= 2, $"only one station at {cam}");
        }
        Assert.InRange(maxStations, 2, 3);
        // Comparing the whole sequence shows that no station is skipped, doubled or placed out of
        // order, even though its block was built long before.
        Assert.Equal(Enumerable.Range(0, placed.Count).Select(k => 50f + 2000f * k), placed);
        Assert.True(placed.Count >= 50, $"{placed.Count} stations");
        // Every station came within the look-ahead before the cab reached its stop zone.
        Assert.InRange(maxPending, 10, 14);   // one more block built per 8 km: the waiting list holds no objects
        Assert.True(s.Main.trafficLightArray.Count <= 3);
        // The shelter and the sign of each station come back to their pools.
        foreach (int piece in new[] { 7, 11 })
            Assert.True(s.Main.roadStack[piece]!.objects.Count <= MainController.PoolSize, $"piece {piece}: {s.Main.roadStack[piece]!.objects.Count}");
    }

    [Theory]
    [InlineData(1, 90f)]
    [InlineData(1, 160f)]
    [InlineData(3, 160f)]
    public void Driving_on_for_two_minutes_keeps_the_line_ahead_within_reach(int train, float lever)
    {
        var s = DriveScene.Run(train);
        s.Main.touchSlider();
        s.Lever.Value = lever;
        // Counted before driving, so that only the growth during the two minutes is judged and not
        // the size at the start.
        int pooled = PooledCount(s);
        DriveScene.Seconds(120f);
        Assert.True(s.CamZ > 10_000f, $"camera at {s.CamZ}");
        // The line reaches the cab's horizon and no further, however fast the chains run.
        Assert.InRange(s.Main.RailsAhead, 2000f, s.Main.buildAhead + 50f);
        // A step is added while the front is still within buildAhead, so the front can overshoot
        // by one step at most: 50 for rails and 40 for blocks.
        Assert.InRange(s.Main.BlocksAhead, 1000f, s.Main.buildAhead + 40f);
        Assert.InRange(s.Main.allRails.Count, 40, 65);
        Assert.True(s.Main.allBlocks.Count < 200, $"{s.Main.allBlocks.Count} blocks");
        Assert.True(PooledCount(s) < pooled + 200, $"pools grew from {pooled} to {PooledCount(s)}");
    }

    /// <summary>
    /// Counts active and inactive copies alike, so it rises only when a pool has to make a new one.
    /// Slots without a pool count as zero.
    /// </summary>
    private static int PooledCount(DriveScene s) =>
        s.Main.objStack.Sum(p => p.objects.Count) + s.Main.roadStack.Sum(p => p?.objects.Count ?? 0);

    [Fact]
    public void Pieces_fall_back_into_their_pools_behind_the_cab_and_stations_are_destroyed()
    {
        var s = DriveScene.Run(1);
        var station = s.Main.stationArray[0];
        var firstRail = s.Main.allRails[0];
        // 101 is just over 50 past the station at 50, so the station goes while the signal at 90
        // stays.
        s.Camera.Position = s.Camera.Position with { Z = 101f };
        s.Main.destroyObjects();
        Assert.True(station.IsDestroyed);
        Assert.Single(s.Main.stationArray);
        Assert.False(firstRail.ActiveSelf);                   // rail at 30: 101 > 30 + 50
        Assert.DoesNotContain(firstRail, s.Main.allRails);
        // A rail goes only when it is more than 50 behind; one exactly 50 behind is still kept.
        Assert.All(s.Main.allRails, r => Assert.True(r.Position.Z + 50f >= 101f));
        Assert.Equal(3, s.Main.allGrass.Count);               // grass goes only 500 behind
        Assert.False(s.Main.trafficLightArray[0].IsDestroyed); // the light at 90 + 50 is still ahead of 101 … until 141
    }

    [Fact]
    public void Oncoming_trains_move_at_their_own_speed_and_go_50_behind_the_cab_with_one_passing_sound()
    {
        var s = DriveScene.Run(1);
        // The run may have placed trains of its own; they are destroyed and taken off the list so
        // that the sounds counted below come only from the two made here.
        foreach (var t in s.Main.trainArray) SceneObject.Destroy(t);
        s.Main.trainArray.Clear();
        var template = s.Main.roadList[9];
        var near = SceneObject.Instantiate(template, new Vector3(-13f, 0f, s.CamZ + 200f), template.Rotation, s.World);
        var far = SceneObject.Instantiate(template, new Vector3(-13f, 0f, s.CamZ + 260f), template.Rotation, s.World);
        s.Main.trainArray.Add(near);
        s.Main.trainArray.Add(far);
        var device = (SilentAudioDevice)Audio.Device;

        // In this state the cab stands still, so the distances that follow change only through the
        // trains' own movement.
        MainController.trainState = TrainState.StopAll;     // paused: the oncoming trains still run
        Engine.RunFrame();
        // 100 units a second at 60 frames a second is about 1.67 a frame.
        float step = 100f / 60f;
        Assert.Equal(s.CamZ + 200f - step, near.Position.Z, 3);
        Assert.Equal(-13f, near.Position.X);

        // The near train sounds 100 before its end (at 50 ahead of the cab) and is gone at 50 behind,
        // after 250 units: 150 frames. The far one is in reach of the sound from frame 126 on, but
        // waits until the near one has gone.
        DriveScene.Frames(140);
        Assert.Equal(1, device.Played.Count(n => n == "train"));
        Assert.False(near.IsDestroyed);
        // startSoundTrain is off while a train has the sound and comes back on when that train is
        // gone, which makes the far train wait its turn.
        Assert.False(s.Main.startSoundTrain);
        DriveScene.Frames(10);
        Assert.True(near.IsDestroyed);
        Assert.Single(s.Main.trainArray);
        Assert.Equal(2, device.Played.Count(n => n == "train"));
        // The far train needs 310 units, or 186 frames, to reach 50 behind the cab; with these 40
        // the total is 191.
        DriveScene.Frames(40);
        Assert.Empty(s.Main.trainArray);
        Assert.True(far.IsDestroyed);
        Assert.True(s.Main.startSoundTrain);
    }

    [Fact]
    public void Building_chains_start_at_the_first_Move_frame_and_end_one_step_after_the_train_goes_idle()
    {
        var s = DriveScene.Run(1);
        int built = s.Main.countObjects;
        DriveScene.Seconds(2f);
        Assert.Equal(built, s.Main.countObjects);     // idle: nothing is built

        s.Main.touchSlider();
        s.Lever.Value = 30;
        DriveScene.Seconds(3f);
        Assert.True(s.Main.countObjects > built);
        Assert.False(s.Main.startRepeatAll);

        // Setting the state directly takes the train out of Move without a stop at a station. A
        // step already waiting still lays its block, and the chain then ends, hence exactly one
        // more.
        MainController.trainState = TrainState.None;
        int atStop = s.Main.countObjects;
        DriveScene.Seconds(3f);
        Assert.Equal(atStop + 1, s.Main.countObjects);
        DriveScene.Seconds(3f);
        Assert.Equal(atStop + 1, s.Main.countObjects);
    }

    [Fact]
    public void Run_end_clears_the_line_returns_the_cab_and_stops_a_pending_passenger_exchange()
    {
        var s = DriveScene.Run(1);
        int money = SettingsStore.Current.GetInt("allmoney");
        // Starts an exchange that would bring passengers and fares 1.5 s later, so that the end of
        // the run has something pending to stop.
        s.Main.closeDoors();
        s.Main.speedCamera = 3f;
        s.Camera.Position = s.Camera.Position with { Z = 60f };
        // Copied into a list of its own, because ending the run empties the three live lists and
        // the objects could not be checked afterwards.
        var created = s.Main.stationArray.Concat(s.Main.trafficLightArray).Concat(s.Main.trainArray).ToList();

        s.Screen.Back();
        Assert.Equal(WorldPieces.CameraStart, s.Camera.Position);
        Assert.All(created, o => Assert.True(o.IsDestroyed));
        Assert.Empty(s.Main.stationArray);
        Assert.Empty(s.Main.allRails);
        Assert.Empty(s.Main.allBlocks);
        // Pooled pieces are only switched off for the next run, unlike the stations, signals and
        // trains above, which are destroyed.
        Assert.All(s.Main.objStack.SelectMany(p => p.objects), o => Assert.False(o.ActiveSelf));
        Assert.All(s.Main.roadStack.Where(p => p != null).SelectMany(p => p!.objects), o => Assert.False(o.ActiveSelf));
        Assert.False(s.Cabins[1].ActiveSelf);
        Assert.Equal((TrainState.None, DoorState.Closed), (MainController.trainState, MainController.doorState));
        Assert.Equal(0f, s.Main.speedCamera);
        // These flags must be on again, or the next run would not treat its first station as the
        // first or start its building chains.
        Assert.True(s.Main.firstStation && s.Main.startGame && s.Main.startRepeatAll && s.Main.startBeep);

        // Waits past the whole 3 s of a door opening, so an exchange that was still running would
        // have shown up in the money, the passengers or the doors.
        DriveScene.Seconds(4f);
        Assert.Equal(money, SettingsStore.Current.GetInt("allmoney"));
        Assert.Equal(0, MainController.countpasstrain);
        Assert.Equal(DoorState.Closed, MainController.doorState);
    }
}
