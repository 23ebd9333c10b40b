using System.Numerics;
using Cabline.Desktop.Backend;
using Cabline.Game.Drive;
using Cabline.Platform;
using Cabline.Tests.Drive;

namespace Cabline.Desktop.Tests.Drive;

/// <summary>What the player sees through the windscreen when a run begins.</summary>
[Collection("Global state")]
public sealed class RunStartViewTests
{
    public RunStartViewTests()
    {
        DriveScene.ResetAll();
        DriveScene.SkipTutorial();
    }

    /// <summary>The part of the 1920 × 1080 reference screen every cab's windscreen shows (the narrowest of the three).</summary>
    private static readonly (float left, float top, float right, float bottom) Windscreen = (360f, 160f, 1560f, 610f);

    /// <summary>
    /// The share of a station's picture that shows through the windscreen from <paramref name="camZ"/>,
    /// sampled on a grid over the picture, with the game's field of view on a 16:9 screen.
    /// </summary>
    private static float ShareInView(SceneObject station, Vector3 camera)
    {
        var view = new CameraView(camera, Quaternion.Identity, WorldPieces.CameraFieldOfView, 0.3f, 3000f, 16f / 9f);
        Span<Vector3> c = stackalloc Vector3[4];
        station.GetComponent<SpriteRenderer>()!.GetWorldCorners(c);
        const int across = 40, down = 8;
        int seen = 0;
        for (int i = 0; i <= across; i++)
        for (int j = 0; j <= down; j++)
        {
            float u = i / (float)across, v = j / (float)down;
            var p = Vector3.Lerp(Vector3.Lerp(c[0], c[1], u), Vector3.Lerp(c[3], c[2], u), v);
            if (view.Depth(p) <= 0.3f || view.ToScreen(p, 1920f, 1080f) is not { } s) continue;
            if (s.X >= Windscreen.left && s.X <= Windscreen.right && s.Y >= Windscreen.top && s.Y <= Windscreen.bottom) seen++;
        }
        return seen / (float)((across + 1) * (down + 1));
    }

    [Fact]
    public void The_first_station_shows_through_the_windscreen_as_much_as_a_later_one_does_from_its_stop_zone()
    {
        var s = DriveScene.Run(1);
        var first = s.Main.stationArray[0];
        Assert.True(MainController.InStopZone(first.Position.Z, s.CamZ));

        float atStart = ShareInView(first, s.Camera.Position);
        Assert.True(atStart >= 0.2f, $"only {atStart:P0} of the first station's picture is in view at the start");

        // Arriving at the second station, the cab stops where its stop zone begins.
        var second = s.Main.stationArray[1];
        var arrival = s.Camera.Position with { Z = second.Position.Z - MainController.StopZoneBefore };
        Assert.Equal(ShareInView(second, arrival), atStart, 2);
    }
}
