/*
 * Fills the run controller's template lists and sprite fields in one pass, with pictures fetched
 * by name from the art kit. GameSceneBuilder calls it once the world pieces and interface layers
 * are built, before the controls are wired and its configure callback runs, so that callback can
 * still replace what is set here. Position carries meaning in the lists built here: trains are
 * stored from index 0, upgrade pictures by level.
 */
using Cabline.Game.Drive;
using Cabline.Kit.Art;
using Cabline.Game.Model;
using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>The line's templates and the pictures the run controller swaps in: trains, wagons, upgrade levels and locks.</summary>
public static class GameScenePictures
{
    /// <summary>Counter text colours per train, readable on the counter panel.</summary>
    private static readonly Color[] TrainTextColours =
    {
        new(0.86f, 0.93f, 1f),
        new(1f, 0.95f, 0.78f),
        new(1f, 0.9f, 0.9f),
    };

    public static void GiveTo(MainController main, WorldTemplates pieces, ArtKit art)
    {
        main.roadList = pieces.roadList;
        main.objectsList = pieces.objectsList;
        main.startList = pieces.startList;

        // A fresh list makes a repeated call replace the entries instead of appending three more.
        main.allTrainSprites = new List<Train.Sprites>();
        // Train n lands at index n - 1. The bound must not exceed the length of TrainTextColours,
        // or the colour lookup throws.
        for (int n = 1; n <= 3; n++)
        {
            // For n = 2 this takes choose2_lock, choose2_open, ic_km2 and TrainTextColours[1]. The
            // locked names follow no common pattern, hence the switch; train 1 uses its open
            // picture for both states.
            main.allTrainSprites.Add(new Train.Sprites
            {
                chooseLocked = art.Get(n switch { 1 => "choose1_open", 2 => "choose2_lock", _ => "choose3_locked" }),
                chooseOpen = art.Get($"choose{n}_open"),
                display = art.Get("counter_panel"),
                ic_passtravel = art.Get($"ic_passtravel{n}"),
                ic_passtrain = art.Get($"ic_passtrain{n}"),
                ic_km = art.Get($"ic_km{n}"),
                ic_wagons = art.Get($"ic_wagons{n}"),
                ic_money = art.Get($"ic_money{n}"),
                textColor = TrainTextColours[n - 1],
            });
        }
        main.wagonSprites = new Train.WagonSprite
        {
            wagonReserve = art.Get("wagon_reserve"),
            wagonCoupe = art.Get("wagon_coupe"),
            wagonSV = art.Get("wagon_sv"),
        };
        main.lockedSprites = new Train.LockedSprite
        {
            engineLocked = art.Get("engine_lock"), engineOpen = art.Get("engine_open"),
            stopLocked = art.Get("stop_lock"), stopOpen = art.Get("stop_open"),
            wagonLocked = art.Get("wagon_lock"), wagonOpen = art.Get("wagon_open"),
            brakeLocked = art.Get("brake_lock"), brakeOpen = art.Get("brake_open"),
        };
        // Range(0, 4) yields 0 to 3, so the index equals the number in the name: engineSprites[2]
        // is engine_lvl2.
        main.engineSprites = Enumerable.Range(0, 4).Select(i => (Sprite?)art.Get($"engine_lvl{i}")).ToList();
        main.stopSprites = Enumerable.Range(0, 4).Select(i => (Sprite?)art.Get($"stop_lvl{i}")).ToList();
        main.brakeSprites = Enumerable.Range(0, 4).Select(i => (Sprite?)art.Get($"brake_lvl{i}")).ToList();
    }
}
