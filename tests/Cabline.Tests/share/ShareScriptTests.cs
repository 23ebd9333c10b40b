/*
 * Runs the game as a separate headless process for each test and judges it by its exit code, the
 * JSON lines it prints and the files it leaves in its data folder. The script files in the share
 * folder carry their own expectations, while the inline scripts let the test open the PNG and the
 * outbox entry itself.
 */
using System.Text.Json.Nodes;
using Cabline.Platform;

namespace Cabline.Tests.Share;

/// <summary>The share card, its files, the outbox and the links, through the real game run headless.</summary>
public sealed class ShareScriptTests
{
    private static string Folder => Path.Combine(GameProcess.RepoRoot, "scripts", "share");

    /// <summary>
    /// Each script becomes a case of its own. The ordinal sort keeps their order the same whatever
    /// the culture or the file system's listing order.
    /// </summary>
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Folder, "*.cabline").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void ShareScriptHoldsEveryExpectation(string script)
    {
        using var game = new GameProcess();
        var r = game.RunScriptFile(Path.Combine(Folder, script), "--device-language", "English");
        Assert.True(r.ExitCode == 0, r.ToString());
    }

    /// <summary>
    /// Runs an inline script and returns its output, one JSON value per non-empty line. The exit
    /// code is checked first, so a failed script is reported with its own output rather than as a
    /// parsing error.
    /// </summary>
    private static List<JsonNode?> Printed(GameProcess game, string script)
    {
        var r = game.RunScript(script, "--device-language", "English");
        Assert.True(r.ExitCode == 0, r.ToString());
        return r.Stdout.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)).ToList();
    }

    [Fact]
    public void The_saved_card_is_a_png_of_the_square_card_in_the_data_folder()
    {
        using var game = new GameProcess();
        // The one frame is needed because the card is written at the end of a frame; without it
        // there would be no name to print.
        var printed = Printed(game, "share Save\nframes 1\nprint sharing.cards.last\n");
        string name = (string)printed[0]!;
        var png = File.ReadAllBytes(Path.Combine(game.DataDir, name));
        var picture = SkiaImages.DecodePng(png, name);
        // Only the top row of pixels is compared below, while the size is checked for the whole
        // picture.
        Assert.Equal((700, 700), (picture.Width, picture.Height));
        // Headless there is no renderer: the card's place is a blank, opaque picture.
        Assert.All(picture.GetPixels(0, 0, 700, 1), p => Assert.Equal(new Color32(0, 0, 0, 255), p));
    }

    [Fact]
    public void A_shared_card_leaves_its_message_and_picture_path_in_the_outbox()
    {
        using var game = new GameProcess();
        // A share needs three frames, so four leave one to spare. The printed file is relative to
        // the data folder, whereas the picture inside the entry is a full path.
        var printed = Printed(game, "share Share\nframes 4\nprint sharing.outbox.last.file\n");
        var entry = JsonNode.Parse(File.ReadAllText(Path.Combine(game.DataDir, (string)printed[0]!)))!;
        Assert.Equal("我是火车司机！在应用程序中Cabline #Cabline", (string?)entry["message"]);
        string picture = (string)entry["picture"]!;
        Assert.Equal(Path.GetFullPath(game.DataDir), Path.GetDirectoryName(picture));
        Assert.StartsWith("s_", Path.GetFileName(picture), StringComparison.Ordinal);
        Assert.Equal((700, 700), Size(SkiaImages.DecodePng(File.ReadAllBytes(picture), "shared")));
    }

    private static (int, int) Size(Texture t) => (t.Width, t.Height);
}
