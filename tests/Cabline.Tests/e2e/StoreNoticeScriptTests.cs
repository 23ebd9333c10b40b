using System.Diagnostics;
using Cabline.Game.UI;

namespace Cabline.Tests.E2E;

/// <summary>
/// The real game on a store it cannot write: the saved progress shows, the notice says on screen why
/// this session will not be saved, and the store on disk is left as it was.
/// </summary>
public sealed class StoreNoticeScriptTests
{
    private const string SaveProgress = "set allmoney 123456\nset tutor1 1\nquit\n";

    [Fact]
    public void A_second_copy_of_the_game_on_the_same_folder_shows_the_progress_and_says_another_copy_runs()
    {
        using var game = new GameProcess();
        Assert.Equal(0, game.RunScript(SaveProgress).ExitCode);

        // The first copy holds the folder while the second one starts and looks.
        using var first = Process.Start(GameProcess.StartInfo("--headless", "--data-dir", game.DataDir, "--script", "-"))!;
        var firstOut = new List<string>();
        using var held = new ManualResetEventSlim();
        first.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "held" || e.Data == null) held.Set();
        };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        first.StandardInput.Write("expect storemode == \"normal\"\necho held\nuntil clock > 150 max 1000000\n");
        first.StandardInput.Close();
        try
        {
            Assert.True(held.Wait(120_000) && !first.HasExited, "the first copy did not start");
            var second = game.RunScript(
                "expect storemode == \"locked\"\n" +
                "expect store.allmoney == 123456\n" +
                "expect label.chooseMenu/countmoney_choose == \"$ 123456\"\n" +
                "expect active.storeNotice/storeNotice_text == true\n" +
                $"expect label.storeNotice/storeNotice_text == \"{StoreNotice.otherCopyS[0]}\"\n" +
                "echo tag labels\nprint labels\n" +
                "set allmoney 5\n" +
                "expect store.allmoney == 5\n" +
                "expect log contains \"another copy of the game\"\n");
            Assert.True(second.ExitCode == 0, second.ToString());
            AssertOnScreen(second, StoreNotice.otherCopyS[0]);
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
        // What the second copy wrote stayed in its memory.
        var after = game.RunScript("expect storemode == \"normal\"\nexpect store.allmoney == 123456\nexpect active.storeNotice/storeNotice_text == false\n");
        Assert.True(after.ExitCode == 0, after.ToString());
    }

    [Fact]
    public void A_store_file_that_cannot_be_written_shows_the_progress_and_says_so()
    {
        using var game = new GameProcess();
        Assert.Equal(0, game.RunScript(SaveProgress).ExitCode);
        string store = Path.Combine(game.DataDir, "store.db");
        // chattr +i: a file even root cannot write. Where it is refused (root without the capability)
        // the game can only be shown to start normally on the writable file.
        bool immutable = Tool("chattr", "+i", store);
        try
        {
            var r = game.RunScript(immutable
                ? "expect storemode == \"readonly\"\n" +
                  "expect store.allmoney == 123456\n" +
                  "expect store.tutor1 == 1\n" +
                  "expect active.storeNotice/storeNotice_text == true\n" +
                  $"expect label.storeNotice/storeNotice_text == \"{StoreNotice.readOnlyS[0]}\"\n" +
                  "echo tag labels\nprint labels\n" +
                  "set allmoney 7\n"
                : "expect storemode == \"normal\"\nexpect store.allmoney == 123456\nexpect active.storeNotice/storeNotice_text == false\n");
            Assert.True(r.ExitCode == 0, r.ToString());
            if (immutable) AssertOnScreen(r, StoreNotice.readOnlyS[0]);
        }
        finally
        {
            if (immutable) Tool("chattr", "-i", store);
        }
        var after = game.RunScript("expect store.allmoney == 123456\n");
        Assert.True(after.ExitCode == 0, after.ToString());
    }

    /// <summary>The notice is among the texts on screen that the run printed after "tag labels".</summary>
    private static void AssertOnScreen(GameProcess.Result run, string text)
    {
        var lines = run.Stdout.Split('\n', StringSplitOptions.TrimEntries);
        int at = Array.IndexOf(lines, "tag labels");
        Assert.True(at >= 0 && at + 1 < lines.Length, run.ToString());
        var labels = System.Text.Json.Nodes.JsonNode.Parse(lines[at + 1])!.AsObject();
        Assert.Equal(text, (string?)labels[StoreNotice.TextName]);
    }

    private static bool Tool(string tool, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, UseShellExecute = false })!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
