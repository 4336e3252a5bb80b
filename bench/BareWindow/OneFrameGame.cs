using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BareWindow;

/// <summary>Clears the window once, says so on standard output (as the app does at its first frame), and exits.</summary>
public sealed class OneFrameGame : Game
{
    public const string FirstFrameLine = "First frame drawn";

    private bool drawn;

    public OneFrameGame()
    {
        // the app's window size, and no vertical sync, as the app runs
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 450,
            PreferredBackBufferHeight = 800,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(14, 23, 38));
        base.Draw(gameTime);
        if (drawn)
            return;
        drawn = true;
        Console.Out.WriteLine(FirstFrameLine);
        Console.Out.Flush();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (drawn)
            Exit();
    }
}
