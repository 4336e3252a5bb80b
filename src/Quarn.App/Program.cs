namespace QuarnApp;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // before the window's renderer starts its threads, each of which would get an arena of its own
        NativeHeap.LimitArenas();
        var options = AppOptions.TryParse(args, Console.Out, Console.Error, out int exitCode);
        if (options == null)
            return exitCode;
        return await new AppComposition(options).RunAsync();
    }
}
