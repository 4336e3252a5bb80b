using Game;
using Quarn.Engine;

namespace Quarn.App;

/// <summary>
/// The command line's ways of ending a run: after a number of real seconds, once the game is ready and its
/// clock synchronised, or once the first frame has been drawn (start-up timing). Both quit through the engine's normal quit path, with a screenshot first when asked.
/// </summary>
public sealed class AppControl : Behaviour
{
    private AppOptions options = AppOptions.Parse([]);
    private Func<Main?> main = () => null;
    private bool quitting;
    private bool announcedReady;
    private bool surveyShown;

    public void Configure(AppOptions appOptions, Func<Main?> sceneRoot)
    {
        options = appOptions ?? throw new ArgumentNullException(nameof(appOptions));
        main = sceneRoot ?? throw new ArgumentNullException(nameof(sceneRoot));
    }

    protected override void LateUpdate()
    {
        if (quitting)
            return;
        var root = main();
        // Ready for the command line also means the loading panel has finished fading out.
        bool ready = root?.serviceLocator?.IsFinished == true && root.gameReady && TimeManager.IS_TIME_ON_SYNC
            && (root.loadingPanel == null || !root.loadingPanel.SceneObject.ActiveSelf);
        if (ready && !announcedReady)
        {
            announcedReady = true;
            Log.Info($"Game ready, clock synchronised, after {World.Current?.RealNow ?? 0:0.00}s");
        }
        if (ready && options.Survey && !surveyShown)
        {
            // The development backend's survey, as an inbox item would open it.
            surveyShown = true;
            root!.gameSupport?.onlineHandler?.ShowWebView(QuarnFramework.Config.AppConfig.Instance.GetVendrelEndpoint() + "/survey");
        }
        bool timeUp = options.ExitAfterSeconds is { } limit && (World.Current?.RealNow ?? 0) >= limit;
        if ((options.ExitWhenReady && ready) || timeUp || options.ExitAfterFirstFrame)
        {
            quitting = true;
            StartRoutine(QuitAfterDrawing());
        }
    }

    // The screenshot is of a frame that has been drawn in full.
    private System.Collections.IEnumerator QuitAfterDrawing()
    {
        yield return Wait.EndOfFrame;
        if (options.ExitAfterFirstFrame)
            Log.Info($"First frame drawn, frame {Time.FrameCount}");
        if (options.ScreenshotPath is { } path)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (ScreenCapture.CaptureToFile(path))
                Log.Info($"Screenshot written to {path}");
            else
                Log.Warning($"No screenshot: this host draws nothing to capture ({path})");
        }
        Application.Quit();
    }
}
