using System.Diagnostics;

namespace Cabline.Tests.E2E;

/// <summary>
/// scripts/english/tour.cabline visits every screen and checks that no visible label holds a Chinese
/// character. It holds with the shipped setting "textLanguage" set to "en", and the same tour in
/// the default Chinese fails at those checks (so they can fail).
/// </summary>
public sealed class EnglishTourTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-tour-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private GameProcess.Result RunTour(string? textLanguage)
    {
        var config = Path.Combine(folder, "config");
        Directory.CreateDirectory(Path.Combine(config, "Cabline"));
        if (textLanguage != null)
            File.WriteAllText(Path.Combine(config, "Cabline", "settings.json"), $"{{ \"textLanguage\": \"{textLanguage}\" }}\n");
        var script = Path.Combine(GameProcess.RepoRoot, "scripts", "english", "tour.cabline");
        var psi = GameProcess.StartInfo("--headless", "--data-dir", Path.Combine(folder, "data"), "--device-language", "English", "--script", script);
        psi.Environment["XDG_CONFIG_HOME"] = config;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardInput.Close();
        if (!p.WaitForExit(300_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the tour did not finish within 300 s");
        }
        return new GameProcess.Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void InEnglishEveryScreenIsFreeOfChinese()
    {
        var r = RunTour("en");
        Assert.True(r.ExitCode == 0, r.ToString());
    }

    [Fact]
    public void InChineseTheSameChecksFailAndNameTheLabels()
    {
        var r = RunTour(null);
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains("expect text.language == \"en\"", r.Stdout);
        Assert.Contains("path text.cjk: expected == \"\", actual \"", r.Stdout);
        Assert.Contains("shop_button_label: 商店", r.Stdout);
    }
}
