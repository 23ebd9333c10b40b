using Cabline.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Cabline.Desktop.Backend;

/// <summary>
/// The window's size and full-screen state: taken from the settings at start, switched by the
/// shortcut, and remembered in the player's settings file when the player changes them.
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
        SetBackBuffer(fullscreen);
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
        Log.Info(full ? "Full screen" : $"Windowed {windowedWidth}x{windowedHeight}");
        if (!remember) return;
        settings.Set("fullscreen", full);
        save.Changed();
    }

    /// <summary>The player resized the window: the back buffer follows, and the size is remembered.</summary>
    public void ClientSizeChanged()
    {
        if (applying || graphics.IsFullScreen) return;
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

    private void SetBackBuffer(bool fullscreen)
    {
        if (fullscreen)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
        }
        else
        {
            graphics.PreferredBackBufferWidth = windowedWidth;
            graphics.PreferredBackBufferHeight = windowedHeight;
        }
    }
}
