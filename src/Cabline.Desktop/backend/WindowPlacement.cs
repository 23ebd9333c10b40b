using Cabline.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Cabline.Desktop.Backend;

/// <summary>
/// The window's size and full-screen state: taken from the settings at start, switched by the
/// shortcut or the settings screen (through the setting in force), and remembered in the game's state
/// file when the player changes them (the player's settings file is never written). A size
/// larger than the screen is shrunk to fit at start. Full screen is asked of the window manager;
/// where there is none (a bare X server, a kiosk) nobody would answer, so the game lays a
/// borderless window over the whole screen itself. Either way the picture follows the window's
/// real size.
/// </summary>
internal sealed class WindowPlacement
{
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    /// <summary>Frames a switch is given to take effect before the picture is matched to the window.</summary>
    public const int SettleFrames = 20;

    private readonly GraphicsDeviceManager graphics;
    private readonly GameWindow window;
    private readonly GameSettings settings;
    private readonly DeferredSave save;
    private readonly bool remember;
    // Whether full screen is done by hand: asked of the X server only once full screen is first wanted.
    private bool? byHandAnswer;
    private SdlWindowGeometry? geometry;
    private int windowedWidth;
    private int windowedHeight;
    private bool applying;
    private bool fullscreenByHand;
    private bool placePending;
    // Frames left before the window's size is checked against the picture's; -1 when settled.
    private int settleFrames = -1;

    public WindowPlacement(GraphicsDeviceManager graphics, GameWindow window, GameSettings settings, DeferredSave save, bool remember)
    {
        this.graphics = graphics;
        this.window = window;
        this.settings = settings;
        this.save = save;
        this.remember = remember;
        windowedWidth = Math.Max(MinWidth, settings.GetInt("windowWidth"));
        windowedHeight = Math.Max(MinHeight, settings.GetInt("windowHeight"));
    }

    /// <summary>
    /// Whether full screen must be laid over the screen by hand (no window manager to ask). A window
    /// is placed the same way either way, so a start in a window does not ask (the X server's answer
    /// and SDL's geometry calls cost the window's thread some ms before its device): the first
    /// switch to full screen, or a start in it, does.
    /// </summary>
    private bool ByHand
    {
        get
        {
            if (byHandAnswer is { } known) return known;
            if (!WindowManagerProbe.HasWindowManager())
            {
                geometry = SdlWindowGeometry.TryCreate();
                if (geometry != null) Log.Info("No window manager: full screen is a borderless window laid over the screen");
            }
            byHandAnswer = geometry != null;
            return geometry != null;
        }
    }

    public bool IsFullscreen => graphics.IsFullScreen || fullscreenByHand;

    /// <summary>Sets the back buffer before the device exists: the remembered size, or the whole display.</summary>
    public void PrepareStart(bool fullscreen)
    {
        graphics.HardwareModeSwitch = false;   // full screen as a borderless window: no display mode change
        var screen = DisplaySize();
        if (screen.Width > 0 && screen.Height > 0)
        {
            windowedWidth = Math.Clamp(windowedWidth, MinWidth, Math.Max(MinWidth, screen.Width));
            windowedHeight = Math.Clamp(windowedHeight, MinHeight, Math.Max(MinHeight, screen.Height));
        }
        if (fullscreen && ByHand)
        {
            graphics.IsFullScreen = false;
            fullscreenByHand = fullscreen;
            placePending = fullscreen;     // the window is placed once it exists, at the first frame
        }
        else graphics.IsFullScreen = fullscreen;
        SetBackBuffer(fullscreen);
        settleFrames = SettleFrames;
    }

    public void ToggleFullscreen()
    {
        bool full = !IsFullscreen;
        applying = true;
        try
        {
            bool byHand = ByHand;
            if (byHand) fullscreenByHand = full;
            else graphics.IsFullScreen = full;
            SetBackBuffer(full);
            graphics.ApplyChanges();
            if (byHand) PlaceByHand(full);
        }
        finally { applying = false; }
        settleFrames = SettleFrames;
        Log.Info(full ? "Full screen" : $"Windowed {windowedWidth}x{windowedHeight}");
        if (!remember) return;
        PlayerState.Set("fullscreen", full);
    }

    /// <summary>The player resized the window: the back buffer follows, and the size is remembered.</summary>
    public void ClientSizeChanged()
    {
        if (applying || IsFullscreen) return;
        var bounds = window.ClientBounds;
        if (bounds.Width < 1 || bounds.Height < 1) return;   // minimised
        if (bounds.Width == graphics.PreferredBackBufferWidth && bounds.Height == graphics.PreferredBackBufferHeight) return;
        FollowWindow(bounds.Width, bounds.Height);
        windowedWidth = Math.Max(MinWidth, bounds.Width);
        windowedHeight = Math.Max(MinHeight, bounds.Height);
        if (!remember) return;
        PlayerState.Set("windowWidth", windowedWidth, saveNow: false);
        PlayerState.Set("windowHeight", windowedHeight, saveNow: false);
        save.Changed();
    }

    /// <summary>
    /// Called once per frame: places a window that starts in full screen without a window manager,
    /// and once a switch has settled, makes the picture the window's real size (never a picture
    /// larger or smaller than the window).
    /// </summary>
    public void Settle()
    {
        // The settings screen asked for full screen or a window.
        if (remember && !applying && settings.GetBool("fullscreen") != IsFullscreen) ToggleFullscreen();
        if (placePending)
        {
            placePending = false;
            applying = true;
            try { PlaceByHand(true); }
            finally { applying = false; }
        }
        if (settleFrames < 0) return;
        if (settleFrames-- > 0) return;
        settleFrames = -1;
        var bounds = window.ClientBounds;
        if (bounds.Width < 1 || bounds.Height < 1) return;   // minimised
        if (bounds.Width == graphics.PreferredBackBufferWidth && bounds.Height == graphics.PreferredBackBufferHeight) return;
        Log.Info($"The window is {bounds.Width}x{bounds.Height}, the picture {graphics.PreferredBackBufferWidth}x{graphics.PreferredBackBufferHeight}: the picture follows the window");
        FollowWindow(bounds.Width, bounds.Height);
    }

    /// <summary>Full screen: borderless over the whole display; windowed: framed at the remembered size.</summary>
    private void PlaceByHand(bool full)
    {
        if (geometry == null) return;
        if (full)
        {
            var (w, h) = DisplaySize();
            geometry.Place(window.Handle, 0, 0, w, h, bordered: false);
        }
        else
        {
            var (w, h) = DisplaySize();
            geometry.Place(window.Handle, Math.Max(0, (w - windowedWidth) / 2), Math.Max(0, (h - windowedHeight) / 2), windowedWidth, windowedHeight, bordered: true);
        }
    }

    private void FollowWindow(int width, int height)
    {
        if (width == graphics.PreferredBackBufferWidth && height == graphics.PreferredBackBufferHeight) return;
        bool was = applying;
        applying = true;
        try
        {
            graphics.PreferredBackBufferWidth = width;
            graphics.PreferredBackBufferHeight = height;
            graphics.ApplyChanges();
        }
        finally { applying = was; }
    }

    private static (int Width, int Height) DisplaySize()
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return mode == null ? (0, 0) : (mode.Width, mode.Height);
    }

    private void SetBackBuffer(bool fullscreen)
    {
        var (w, h) = DisplaySize();
        bool screen = fullscreen && w > 0 && h > 0;
        graphics.PreferredBackBufferWidth = screen ? w : windowedWidth;
        graphics.PreferredBackBufferHeight = screen ? h : windowedHeight;
    }
}
