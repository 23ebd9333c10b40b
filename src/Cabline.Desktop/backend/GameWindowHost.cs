using Cabline.Desktop.Audio;
using Cabline.Desktop.Text;
using Cabline.Platform;
using PlatformAudio = Cabline.Platform.Audio;
using Cabline.Platform.Automation;
using Microsoft.Xna.Framework;

namespace Cabline.Desktop.Backend;

/// <summary>How a window run behaves beyond the defaults of play.</summary>
public sealed record HostOptions
{
    /// <summary>As many frames as the machine draws, without vertical sync (benchmarks). Otherwise 60 per second.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Remember size and full-screen state in the game's state file.</summary>
    public bool RememberWindow { get; init; } = true;

    public bool Sound { get; init; } = true;

    public bool ReadInput { get; init; } = true;

    /// <summary>Close the window after this many drawn frames.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>Called after every drawn frame with the number of frames drawn so far.</summary>
    public Action<int>? FrameDrawn { get; init; }

    /// <summary>The font file setting; null reads "fontFile" from the settings.</summary>
    public string? FontFile { get; init; }

    /// <summary>
    /// Ends once the launch's settings are read (on a worker, while SDL makes the window): the
    /// window waits for it before it reads them. Null when they are read already.
    /// </summary>
    public Task? SettingsRead { get; init; }

    /// <summary>
    /// Ends once the game has booted (on a worker, while the window and its device are made): the
    /// window waits for it before anything of the game is touched; a boot that failed throws here.
    /// </summary>
    public Task? Booted { get; init; }

    /// <summary>Called on the window's thread once the game has booted, before the first frame (a script is attached here).</summary>
    public Action<GameWindowHost>? Started { get; init; }
}

/// <summary>
/// The game's window: one engine frame per update at a fixed 60 per second, then the frame drawn,
/// then the end of the engine frame. A slow machine slows the game down rather than skipping frames.
/// The window's own keys (full screen, mute, screenshot, help) are handled here.
/// </summary>
public sealed class GameWindowHost : Microsoft.Xna.Framework.Game
{
    private readonly HostOptions options;
    private readonly GraphicsDeviceManager graphics;
    private readonly GameSettings settings;
    private readonly DeferredSave save;
    private readonly WindowPlacement placement;
    private readonly InputBridge? input;
    private FrameRenderer? renderer;
    private ScreenshotWriter? screenshots;
    private Func<RectF, Cabline.Platform.Texture?>? captureProvider;
    private MonoGameAudioDevice? audio;
    private VolumeControl? volume;
    private ScriptDriver? script;
    private readonly QuitSignals quitSignals = QuitSignals.Listen();
    private bool wasActive = true;
    private bool stepPending;
    private bool killed;
    private bool finished;
    private int framesDrawn;
    private bool paced;
    private readonly StartupCompaction compaction = new();
    private readonly StartPageSchedule pageRelease = new();
    private readonly Task<FontSet> fontsAhead;
    // The sound library opened on a worker while the window is made (the device itself is made later, on the window's thread).
    private readonly Task? audioAhead;
    // The drive compiled while the loading and start screens are up: its first frame does not stop for the JIT.
    // Its list of types is made on a worker too, not on the thread that opens the window.
    private readonly Task<AheadCompile> ahead = Task.Run(() => AheadCompile.Start(
        new[] { typeof(Cabline.Game.GameSetup).Assembly, typeof(Engine).Assembly, typeof(GameWindowHost).Assembly },
        "Cabline.Game.Drive", "Cabline.Game.Model", "Cabline.Desktop.Backend", "Cabline.Game.UI"));

    public GameWindowHost(HostOptions options)
    {
        this.options = options;
        // What needs no settings is made while they are still being read.
        graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = Microsoft.Xna.Framework.Graphics.GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = Microsoft.Xna.Framework.Graphics.DepthFormat.Depth24Stencil8,
            SynchronizeWithVerticalRetrace = !options.Uncapped,
        };
        if (options.ReadInput) input = new InputBridge(Window);
        options.SettingsRead?.GetAwaiter().GetResult();
        settings = AppSettings.Current;
        // The font files are found and read while the window and its device are made.
        string? fontFile = options.FontFile ?? settings.GetString("fontFile");
        fontsAhead = Task.Run(() => FontLocator.Locate(fontFile));
        if (options.Sound) audioAhead = Task.Run(OpenSoundLibrary);
        save = new DeferredSave();
        placement = new WindowPlacement(graphics, Window, settings, save, options.RememberWindow);
        placement.PrepareStart(options.RememberWindow && settings.GetBool("fullscreen"));
        graphics.DeviceCreated += (_, _) => StartTimeline.Mark("device made");

        Window.Title = "Cabline";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => placement.ClientSizeChanged();
        IsMouseVisible = true;
        InactiveSleepTime = TimeSpan.Zero;   // keep the game's pace when the window is not focused
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / FrameClock.FramesPerSecond);
        // One update per tick at most: behind schedule, the game slows down instead of catching up.
        MaxElapsedTime = TargetElapsedTime;
        // Until the start screen has settled nothing can be played: the loading frames follow each other
        // as fast as they are made (the game counts frames, not seconds, so they stay the same frames).
        IsFixedTimeStep = false;
    }

    /// <summary>
    /// The first sound effect opens the sound library and its output (some 15 ms): done here, beside the
    /// window's making, the device made in <see cref="LoadContent"/> finds it open. A failure is left for
    /// the device's own making to tell.
    /// </summary>
    private static void OpenSoundLibrary()
    {
        try
        {
            using var probe = new Microsoft.Xna.Framework.Audio.SoundEffect(new byte[64], 22050, Microsoft.Xna.Framework.Audio.AudioChannels.Mono);
        }
        catch (Exception)
        {
            // told by MonoGameAudioDevice.TryCreate
        }
    }

    /// <summary>Frames at the pace of play (60 a second) from the moment the start screen has settled, unless uncapped.</summary>
    private void PaceOnceStarted()
    {
        if (paced || !Cabline.Platform.Automation.AutomationRegistry.StartupSettled()) return;
        paced = true;
        StartTimeline.Mark($"start screen settled at frame {FrameClock.FrameCount}");
        StartTimeline.End();
        if (!options.Uncapped) IsFixedTimeStep = true;
    }

    /// <summary>The process exit status once the window has closed (0 unless a script failed).</summary>
    public int ExitCode { get; private set; }

    /// <summary>Where a script's and the host's messages go.</summary>
    public TextWriter Out { get; init; } = Console.Out;

    public int FramesDrawn => framesDrawn;

    internal FrameRenderer? Renderer => renderer;

    /// <summary>Runs <paramref name="runner"/> in this window, one step before every engine frame.</summary>
    public void AttachScript(ScriptRunner runner) => script = new ScriptDriver(runner, HeadlessRun.MaxStartupFrames);

    /// <summary>Saves a PNG of the current frame at the window's size; false when it could not.</summary>
    public bool SaveScreenshot(string path)
    {
        if (screenshots == null) return false;
        var pp = GraphicsDevice.PresentationParameters;
        return screenshots.Write(path, pp.BackBufferWidth, pp.BackBufferHeight);
    }

    protected override void Initialize()
    {
        // From here on the game is wholly there: its boot ran beside SDL's window and the device.
        options.Booted?.GetAwaiter().GetResult();
        StartTimeline.Mark("booted");
        pageRelease.Booted();
        options.Started?.Invoke(this);
        base.Initialize();
    }

    protected override void LoadContent()
    {
        StartTimeline.Mark("load content");
        var fonts = fontsAhead.GetAwaiter().GetResult();
        StartTimeline.Mark("fonts located");
        renderer = new FrameRenderer(GraphicsDevice, fonts);
        StartTimeline.Mark("renderer made");
        screenshots = new ScreenshotWriter(GraphicsDevice, (w, h) => renderer.Render(w, h));
        var gameShots = new ScreenshotWriter(GraphicsDevice, (w, h) => renderer.Render(w, h, withOverlays: false));
        FrameCapture.Provider = captureProvider = rect => CaptureReferenceRect(gameShots, rect);
        if (options.Sound)
        {
            audioAhead?.Wait();
            audio = MonoGameAudioDevice.TryCreate();
            if (audio != null) PlatformAudio.Device = audio;
        }
        StartTimeline.Mark("audio opened");
        volume = new VolumeControl(settings);
        var pp = GraphicsDevice.PresentationParameters;
        Log.Info($"Window {pp.BackBufferWidth}x{pp.BackBufferHeight}{(placement.IsFullscreen ? " full screen" : "")}, {GraphicsDevice.Adapter.Description}");
        base.LoadContent();
    }

    /// <summary>
    /// A rectangle of the frame in reference pixels: the frame drawn once more at the reference size,
    /// where the interface maps one to one, without the window's own overlays.
    /// </summary>
    private Cabline.Platform.Texture CaptureReferenceRect(ScreenshotWriter writer, RectF rect)
    {
        var shot = FrameCapture.Crop(writer.Capture((int)UiRect.ReferenceWidth, (int)UiRect.ReferenceHeight), rect);
        // Switching render targets may discard the back buffer: draw this frame there again before it is shown.
        var pp = GraphicsDevice.PresentationParameters;
        renderer?.Render(pp.BackBufferWidth, pp.BackBufferHeight);
        return shot;
    }

    protected override void Update(GameTime gameTime)
    {
        if (quitSignals.TakeRequest())
        {
            // A polite stop: the quit notices run now, as when the window is closed.
            if (stepPending) Engine.EndFrame();
            stepPending = false;
            Engine.QuitNow();
            Finish();
            return;
        }
        if (stepPending)
        {
            // The last frame was not drawn (minimised window): end it before the next one starts.
            Engine.EndFrame();
            stepPending = false;
            if (Engine.HasQuit)
            {
                Finish();
                return;
            }
        }

        StartTimeline.Mark("update", framesDrawn);
        if (script != null && !script.BeforeFrame())
        {
            if (script.Runner.Outcome == ScriptOutcome.Kill) killed = true;
            else Engine.QuitNow();
            Finish();
            return;
        }

        PaceOnceStarted();
        placement.Settle();
        ReportFocus();
        if (input != null)
        {
            var pp = GraphicsDevice.PresentationParameters;
            var shortcuts = input.Poll(IsActive, pp.BackBufferWidth, pp.BackBufferHeight, LetterboxTransform.For(pp.BackBufferWidth, pp.BackBufferHeight));
            Handle(shortcuts);
        }

        Engine.Step();
        StartTimeline.Mark("stepped", framesDrawn);
        stepPending = true;

        volume?.Track();
        if (renderer != null) renderer.Overlays.Muted = volume?.Muted == true;
        audio?.Sweep();
        save.Tick();
        base.Update(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        StartTimeline.Mark("presented", framesDrawn);
    }

    protected override void Draw(GameTime gameTime)
    {
        var pp = GraphicsDevice.PresentationParameters;
        renderer!.Textures.FitTo(pp.BackBufferWidth, pp.BackBufferHeight);
        renderer.Render(pp.BackBufferWidth, pp.BackBufferHeight);
        StartTimeline.Mark("rendered", framesDrawn);
        base.Draw(gameTime);
        renderer.EndFrame();
        StartTimeline.Mark("ended", framesDrawn);
        framesDrawn++;

        if (stepPending)
        {
            stepPending = false;
            Engine.EndFrame();
        }
        options.FrameDrawn?.Invoke(framesDrawn);
        compaction.AfterFrame(renderer.Coverage.Idle);
        pageRelease.AfterFrame(framesDrawn, Cabline.Platform.Automation.AutomationRegistry.StartupSettled);
        if (Engine.HasQuit || (options.FrameLimit is { } limit && framesDrawn >= limit)) Finish();
    }

    /// <summary>Tells the game when the window loses or regains the keyboard focus.</summary>
    private void ReportFocus()
    {
        bool active = IsActive;
        if (active == wasActive) return;
        wasActive = active;
        Application.SetFocus(active);
    }

    private void Handle(WindowShortcut shortcuts)
    {
        if (shortcuts.HasFlag(WindowShortcut.ToggleFullscreen)) placement.ToggleFullscreen();
        if (shortcuts.HasFlag(WindowShortcut.ToggleMute)) volume?.ToggleMute();
        if (shortcuts.HasFlag(WindowShortcut.Screenshot) && AppPaths.HasDataFolder)
        {
            var path = Path.Combine(AppPaths.DataFolder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png");
            bool ok = SaveScreenshot(path);
            renderer?.Overlays.ShowNotice(ok ? $"Screenshot saved: {path}" : "The screenshot could not be saved (see the log)", FrameClock.FrameCount);
        }
    }

    private void Finish()
    {
        if (finished) return;
        finished = true;
        if (script != null) ExitCode = script.Finish(Out);
        Exit();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Closing the window is quitting the app normally; a script's "kill" ends it without the quit notices.
        if (!killed && !Engine.HasQuit) Engine.QuitNow();
        save.Flush();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            if (ReferenceEquals(FrameCapture.Provider, captureProvider)) FrameCapture.Provider = null;
            ahead.GetAwaiter().GetResult().Dispose();
            // A page release still reading the mappings ends before the libraries go away, and logs what it gave back.
            pageRelease.Wait(TimeSpan.FromSeconds(5));
            input?.Dispose();
            quitSignals.Dispose();
            renderer?.Dispose();
            renderer = null;
            if (audio != null)
            {
                if (ReferenceEquals(PlatformAudio.Device, audio)) PlatformAudio.Device = new SilentAudioDevice();
                audio.Dispose();
                audio = null;
            }
        }
        base.Dispose(disposing);
    }
}
