using Quarn.Engine;
using Quarn.Engine.Desktop;
using Quarn.Engine.Desktop.Audio;

namespace Quarn.App.ScreensDemo;

/// <summary>
/// <c>--screens-demo</c>: the game's screens in a window. Buttons open the general, no-internet and ad-multiplier
/// popups and an information panel, and queue a reward through the trigger queue; Escape is the back button.
/// With <c>--shots DIR</c> it plays a fixed tour instead, saving a screenshot at each stop, and quits.
/// <c>--data-dir DIR</c> keeps the player record (and so the buff) in DIR; otherwise a fresh folder is used.
/// </summary>
public static class ScreensDemoApp
{
    public static int Run(string[] args)
    {
        string? shots = Option(args, "--shots");
        string? kept = Option(args, "--data-dir");
        string data = kept ?? Path.Combine(Path.GetTempPath(), "quarn-screens-demo-" + Guid.NewGuid().ToString("N"));
        if (!DemoContent.Prepare(data, out var error))
        {
            Console.Error.WriteLine($"screens demo: {error}");
            if (kept == null)
                Forget(data);
            return 2;
        }
        DesktopHost host;
        try
        {
            host = new DesktopHost(new DesktopHostOptions
            {
                Title = "Quarn screens",
                Width = (int)DemoScene.Width,
                Height = (int)DemoScene.Height,
                DataDirectory = data,
                WindowInput = shots == null,
                ClearColor = new Color(0.09f, 0.14f, 0.23f),
            });
        }
        catch (DesktopUnavailableException e)
        {
            Console.Error.WriteLine($"screens demo: {e.Message}");
            if (kept == null)
                Forget(data);
            return 2;
        }
        using (host)
        {
            MonoGameAudioBackend.Install();
            var scene = DemoScene.Build();
            if (shots == null)
                host.Run();
            else
                new DemoTour(host, scene, shots).Play();
            scene.Main.Save();
        }
        if (kept == null)
            Forget(data);
        return 0;
    }

    private static void Forget(string folder)
    {
        Quarn.Engine.Storage.AppStore.Close();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"screens demo: could not remove '{folder}': {e.Message}");
        }
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
