namespace Cabline.Desktop.Tests.Window;

/// <summary>
/// The real window on a test X server: the keyboard focus taken away during a drive pauses the
/// run behind its card; the focus given back leaves it paused; a real click resumes it.
/// </summary>
[Collection(XvfbCollection.Name)]
public sealed class FocusPauseWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-focus-" + Guid.NewGuid().ToString("N")[..12]);

    public FocusPauseWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static readonly string Script =
        string.Join("\n", Enumerable.Range(1, 10).Select(n => $"set tutor{n} 1")) + "\n" +
        "adtime instant\n" +
        "tap startScreen/start_button\ntap chooseMenu/choose1\n" +
        "press gameMenu/cabin1/doors\nwait 3.2\npress gameMenu/cabin1/doors\nwait 1.6\n" +
        "lever 100\nwait 2\n" +
        "echo DRIVING\n" +
        "until FocusPause.paused == true max 60\n" +
        "expect MainController.trainState == \"StopAll\"\n" +
        "expect active.focusPause == true\n" +
        "echo PAUSED\n" +
        // The test gives the focus back meanwhile: that alone resumes nothing.
        "wait 3\n" +
        "expect FocusPause.paused == true\n" +
        "expect MainController.trainState == \"StopAll\"\n" +
        "echo STILL\n" +
        "until FocusPause.paused == false max 60\n" +
        "expect MainController.trainState == \"Stop\"\n" +
        "expect active.focusPause == false\n" +
        "echo RESUMED\n";

    [Fact]
    public void A_focus_loss_during_a_drive_pauses_it_and_a_click_resumes_it()
    {
        using var display = XvfbDisplay.Start();
        using var game = new WindowGame(display, folder, Script);
        using var x = new XSession(display.Name);
        game.WaitFor("DRIVING");
        ulong window = x.FindWindow("Cabline");
        Assert.NotEqual(0UL, window);
        // The player is in the game's window, then goes to another one.
        x.Focus(window);
        Thread.Sleep(500);
        x.Focus(0);
        game.WaitFor("PAUSED");
        x.Focus(window);
        game.WaitFor("STILL");
        x.Click(640, 360);
        game.WaitFor("RESUMED");
        int exit = game.WaitForExit();
        Assert.True(exit == 0, $"exit {exit}\n{game.Output}");
    }
}
