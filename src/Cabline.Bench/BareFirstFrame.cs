using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Cabline.Bench;

/// <summary>
/// The yardstick of the window's start: a bare MonoGame window of the game's size that clears its
/// first frame, prints the wall seconds from its process's start to that frame shown, and exits.
/// The benchmarks' program runs it as a child when <see cref="Variable"/> is set.
/// </summary>
internal sealed class BareFirstFrame : Microsoft.Xna.Framework.Game
{
    public const string Variable = "CABLINE_BARE_FIRST_FRAME";

    private readonly DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private bool shown;

    public BareFirstFrame()
    {
        _ = new Microsoft.Xna.Framework.GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredBackBufferWidth = RenderBench.Width,
            PreferredBackBufferHeight = RenderBench.Height,
        };
        Window.Title = "Cabline bench (bare first frame)";
    }

    public static int RunAndPrint()
    {
        using var game = new BareFirstFrame();
        game.Run();
        return 0;
    }

    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        GraphicsDevice.Clear(XnaColor.CornflowerBlue);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();   // the frame is presented here
        if (shown) return;
        shown = true;
        Console.WriteLine((DateTime.UtcNow - processStart).TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture));
        Exit();
    }
}
