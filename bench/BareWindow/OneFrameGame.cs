using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BareWindow;

/// <summary>
/// Clears the window once, says so on standard output (as the app does at its first frame), and exits; or, staying,
/// goes on clearing it 60 times a second until it is closed (the floor for the running app's memory).
/// </summary>
public sealed class OneFrameGame : Game
{
    public const string FirstFrameLine = "First frame drawn";

    private readonly bool stay;
    private bool drawn;

    public OneFrameGame(bool stay = false)
    {
        this.stay = stay;
        // the app's window size, and no vertical sync, as the app runs
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 450,
            PreferredBackBufferHeight = 800,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = stay;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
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
        if (drawn && !stay)
            Exit();
    }
}
