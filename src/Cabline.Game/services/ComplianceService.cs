using Cabline.Game.I18n;
using Cabline.Platform;
using static Cabline.Game.UI.Layout.UiBuild;

namespace Cabline.Game.Services;

/// <summary>
/// Our stand-in for the publisher's compliance layer: while the app starts it shows a small loading
/// panel and an on-screen log of its own steps, both on a canvas of its own; the game scene hides
/// them when it starts. Class-wide state: the two flags and the lines; <see cref="Reset"/> clears them.
/// </summary>
public static class ComplianceService
{
    public const string RootName = "complianceCanvas";
    private const int ShownLines = 3;

    private static SceneObject? root;
    private static SceneObject? panel, logCanvas;
    private static UiText? logText;
    private static readonly List<string> noted = new();

    public static bool LoadingPanelShown { get; private set; }
    public static bool LogCanvasOn { get; private set; }

    /// <summary>The layer's own steps, oldest first.</summary>
    public static IReadOnlyList<string> Lines => noted;

    /// <summary>Shows the loading panel and the log (the ad service's initialisation does this).</summary>
    public static void Show()
    {
        Build();
        panel!.SetActive(true);
        logCanvas!.SetActive(true);
        LoadingPanelShown = true;
        LogCanvasOn = true;
        Note(UiCaptions.Of("隐私合规检查完成 · Privacy check done"));
        Note(UiCaptions.Of("广告服务加载中 · Ad services loading"));
    }

    /// <summary>A step of the layer: into the log, and onto the on-screen log while it is on.</summary>
    public static void Note(string line)
    {
        noted.Add(line);
        Log.Info("ComplianceService: " + line);
        if (logText != null) logText.Text = string.Join("\n", noted.Skip(Math.Max(0, noted.Count - ShownLines)));
    }

    /// <summary>Hides the loading panel; <paramref name="off"/> also switches the on-screen log off.</summary>
    public static void HideLoadingPanel(bool off)
    {
        AdRequestLog.Record("ComplianceService", "HideLoadingPanel", off ? "true" : "false");
        LoadingPanelShown = false;
        if (panel is { IsDestroyed: false }) panel.SetActive(false);
        if (off)
        {
            LogCanvasOn = false;
            if (logCanvas is { IsDestroyed: false }) logCanvas.SetActive(false);
        }
        Log.Info($"ComplianceService: loading panel hidden{(off ? ", log canvas off" : "")}");
    }

    public static void Reset()
    {
        root = panel = logCanvas = null;
        logText = null;
        noted.Clear();
        LoadingPanelShown = false;
        LogCanvasOn = false;
    }

    private static void Build()
    {
        if (root is { IsDestroyed: false } && root.Scene == SceneManager.PersistentScene && panel != null) return;
        var o = OverlayCanvas.Ensure(ref root, RootName, OverlayCanvas.ComplianceOrder, startActive: true);
        panel = PlateLabel(o, "compliance_loading", 660, 960, 600, 64, "广告服务加载中… Ad services", 32, Color.White, Navy with { A = 0.75f });
        UiCaptions.Attach(panel);
        panel.SetActive(false);
        logCanvas = Box(o, "compliance_log", 24, 24, 760, 156);
        Image(logCanvas, null, new Color(0f, 0f, 0f, 0.35f), catchesPointer: false);
        var lines = Box(logCanvas, "compliance_log_text", 40, 36, 728, 132);
        logText = Text(lines, "", 32, new Color(0.8f, 0.9f, 0.8f), TextAlign.TopLeft);
        logCanvas.SetActive(false);
    }
}
