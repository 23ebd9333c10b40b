using Cabline.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Cabline.Desktop.Backend;

/// <summary>
/// The window's size and full-screen state: taken from the settings at start, switched by the
/// shortcut, and remembered in the player's settings file when the player changes them. A size
/// larger than the screen is shrunk to fit at start. After a switch the window is watched for a
/// few frames: where no window manager carries the switch out, the window is placed by hand, and
/// the picture always follows the window's real size.
/// </summary>
internal sealed class WindowPlacement
{
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    private readonly GraphicsDeviceManager graphics;
    private readonly GameWindow window;
    private readonly GameSettings settings;
    private readonly DeferredSave save;
    private readonly bool remember;
    private int windowedWidth;
    private int windowedHeight;
    private bool applying;
    private SdlWindowGeometry? geometry;
    private bool geometryTried;
    // Frames left before the window's size is checked against the one asked for; -1 when settled.
    private int settleFrames = -1;
    private bool placedByHand;

    /// <summary>Frames a window manager is given to carry out a switch before the game does it itself.</summary>
    public const int SettleFrames = 20;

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

    public bool IsFullscreen => graphics.IsFullScreen;

    /// <summary>Sets the back buffer before the device exists: the remembered size, or the whole display.</summary>
    public void PrepareStart(bool fullscreen)
    {
        graphics.HardwareModeSwitch = false;   // full screen as a borderless window: no display mode change
        graphics.IsFullScreen = fullscreen;
        var screen = DisplaySize();
        if (screen.Width > 0 && screen.Height > 0)
        {
            windowedWidth = Math.Clamp(windowedWidth, MinWidth, Math.Max(MinWidth, screen.Width));
            windowedHeight = Math.Clamp(windowedHeight, MinHeight, Math.Max(MinHeight, screen.Height));
        }
        SetBackBuffer(fullscreen);
        settleFrames = SettleFrames;
    }

    public void ToggleFullscreen()
    {
        bool full = !graphics.IsFullScreen;
        applying = true;
        try
        {
            graphics.IsFullScreen = full;
            SetBackBuffer(full);
            graphics.ApplyChanges();
        }
        finally { applying = false; }
        settleFrames = SettleFrames;
        placedByHand = false;
        Log.Info(full ? "Full screen" : $"Windowed {windowedWidth}x{windowedHeight}");
        if (!remember) return;
        settings.Set("fullscreen", full);
        save.Changed();
    }

    /// <summary>The player resized the window: the back buffer follows, and the size is remembered.</summary>
    public void ClientSizeChanged()
    {
        if (applying || graphics.IsFullScreen || settleFrames >= 0) return;
        var bounds = window.ClientBounds;
        if (bounds.Width < 1 || bounds.Height < 1) return;   // minimised
        if (bounds.Width == graphics.PreferredBackBufferWidth && bounds.Height == graphics.PreferredBackBufferHeight) return;
        applying = true;
        try
        {
            graphics.PreferredBackBufferWidth = bounds.Width;
            graphics.PreferredBackBufferHeight = bounds.Height;
            graphics.ApplyChanges();
        }
        finally { applying = false; }
        windowedWidth = Math.Max(MinWidth, bounds.Width);
        windowedHeight = Math.Max(MinHeight, bounds.Height);
        if (!remember) return;
        settings.Set("windowWidth", windowedWidth);
        settings.Set("windowHeight", windowedHeight);
        save.Changed();
    }

    /// <summary>
    /// Called once per frame. While a switch settles nothing happens; then, if the window is not the
    /// size asked for, it is placed by hand once, and if it still is not, the picture takes the
    /// window's real size (never a picture larger or smaller than the window).
    /// </summary>
    public void Settle()
    {
        if (settleFrames < 0) return;
        if (settleFrames-- > 0) return;
        var bounds = window.ClientBounds;
        if (bounds.Width < 1 || bounds.Height < 1) return;   // minimised: look again when it is back
        var (wantW, wantH) = WantedSize();
        if (bounds.Width == wantW && bounds.Height == wantH)
        {
            FollowWindow(bounds.Width, bounds.Height);
            if (placedByHand) Log.Info($"Window placed by hand at {bounds.Width}x{bounds.Height}");
            settleFrames = -1;
            return;
        }
        if (!placedByHand && Geometry() is { } g)
        {
            Log.Info($"The window is {bounds.Width}x{bounds.Height}, not {wantW}x{wantH} (no window manager?): placing it by hand");
            g.Place(window.Handle, graphics.IsFullScreen ? 0 : Math.Max(0, window.Position.X), graphics.IsFullScreen ? 0 : Math.Max(0, window.Position.Y),
                wantW, wantH, bordered: !graphics.IsFullScreen);
            placedByHand = true;
            settleFrames = SettleFrames;
            return;
        }
        Log.Info($"The window stays {bounds.Width}x{bounds.Height}; the picture follows it");
        FollowWindow(bounds.Width, bounds.Height);
        settleFrames = -1;
    }

    private (int Width, int Height) WantedSize()
    {
        if (!graphics.IsFullScreen) return (windowedWidth, windowedHeight);
        var screen = DisplaySize();
        return screen.Width > 0 ? screen : (graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
    }

    private void FollowWindow(int width, int height)
    {
        if (width == graphics.PreferredBackBufferWidth && height == graphics.PreferredBackBufferHeight) return;
        applying = true;
        try
        {
            graphics.PreferredBackBufferWidth = width;
            graphics.PreferredBackBufferHeight = height;
            graphics.ApplyChanges();
        }
        finally { applying = false; }
    }

    private SdlWindowGeometry? Geometry()
    {
        if (!geometryTried)
        {
            geometryTried = true;
            geometry = SdlWindowGeometry.TryCreate();
        }
        return geometry;
    }

    private static (int Width, int Height) DisplaySize()
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return mode == null ? (0, 0) : (mode.Width, mode.Height);
    }

    private void SetBackBuffer(bool fullscreen)
    {
        if (fullscreen)
        {
            var (w, h) = DisplaySize();
            graphics.PreferredBackBufferWidth = w > 0 ? w : windowedWidth;
            graphics.PreferredBackBufferHeight = h > 0 ? h : windowedHeight;
        }
        else
        {
            graphics.PreferredBackBufferWidth = windowedWidth;
            graphics.PreferredBackBufferHeight = windowedHeight;
        }
    }
}
