namespace BareWindow;

/// <summary>A MonoGame window that draws one frame and exits: the floor for the app's start-up time.</summary>
public static class Program
{
    /// <summary>With <c>--stay</c> the window stays open, cleared at 60 frames a second.</summary>
    public static void Main(string[] args)
    {
        using var game = new OneFrameGame(stay: args.Contains("--stay"));
        game.Run();
    }
}
