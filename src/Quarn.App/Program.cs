namespace Quarn.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Quarn: the game boot arrives with the boot work; nothing to run yet.");
        return 0;
    }
}
