namespace BareWindow;

/// <summary>A MonoGame window that draws one frame and exits: the floor for the app's start-up time.</summary>
public static class Program
{
    public static void Main()
    {
        using var game = new OneFrameGame();
        game.Run();
    }
}
