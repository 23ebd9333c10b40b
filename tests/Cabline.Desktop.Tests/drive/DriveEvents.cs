using Cabline.Game.Drive;

namespace Cabline.Desktop.Tests.Drive;

/// <summary>
/// What an event of a drive changes (the odometer ticks over a kilometre, a station, light or
/// oncoming train is built, an oncoming train comes within hearing and its sound starts, a station
/// is passed or its notice starts or ends); equal readings at two frame ends mean a steady frame in
/// between. The garbage tests leave the other frames out.
/// </summary>
internal static class DriveEvents
{
    public static (string km, int stations, int lights, int trains, bool trainHeard, int passed, bool notice) Of(MainController main) =>
        (main.countAllKm.Text, main.stationArray.Count, main.trafficLightArray.Count, main.trainArray.Count, main.startSoundTrain,
         main.passedStationCount, main.currentTrain!.displayPassed.ActiveSelf);
}
