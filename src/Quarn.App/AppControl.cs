using Game;
using QuarnCli;
using QuarnEngine;
using QuarnFramework;
using QuarnFramework.Config;

namespace QuarnApp;

/// <summary>
/// The app's side of how a run ends and what a run with no player answers: ends the run once the game is ready
/// (<c>--exit-when-ready</c>) or, failing that by the deadline, says what it was still waiting for; answers the
/// consent panels as <c>--consent</c> says; names the option to check when the backend does not answer.
/// </summary>
public sealed class AppControl : Behaviour
{
    private AppOptions options = AppOptions.Parse([]);
    private Func<Main?> main = () => null;
    private RunControl? run;
    private bool announcedReady;
    private bool consentHandled;
    private bool backendReported;
    private bool firstFrameSeen;
    private bool surveyShown;
    private double nextTrimAt;
    private Task? trimming;

    // Real seconds between two trims of the C allocator's free pages once the game is ready.
    internal const double TrimEverySeconds = 10;

    /// <summary>Sets the options, the scene root to watch and the control that ends the run.</summary>
    public void Configure(AppOptions appOptions, Func<Main?> sceneRoot, RunControl runControl)
    {
        options = appOptions ?? throw new ArgumentNullException(nameof(appOptions));
        main = sceneRoot ?? throw new ArgumentNullException(nameof(sceneRoot));
        run = runControl ?? throw new ArgumentNullException(nameof(runControl));
    }

    /// <summary>
    /// Ready for the command line: the game is ready, its clock synchronised, and the loading panel and the splash
    /// gone (with the remote configuration in at once, the game can be ready while the splash still plays).
    /// </summary>
    public static bool IsReady(Main? root) =>
        root?.serviceLocator?.IsFinished == true && root.gameReady && TimeManager.IS_TIME_ON_SYNC
        && (root.loadingPanel == null || !root.loadingPanel.SceneObject.ActiveSelf)
        && (root.splashScreen == null || !root.splashScreen.SceneObject.ActiveInHierarchy);

    protected override void LateUpdate()
    {
        if (run == null || run.Quitting)
            return;
        var root = main();
        AnswerConsent(root);
        ReportBackend(root);
        bool ready = IsReady(root);
        double now = World.Current?.RealNow ?? 0;
        if (ready && !announcedReady)
        {
            announcedReady = true;
            Log.Info($"Game ready, clock synchronised, after {now:0.00}s");
            nextTrimAt = now;
        }
        if (announcedReady && now >= nextTrimAt && trimming?.IsCompleted != false)
        {
            // the start's buffers, and then what the threads freed since, go back to the system; on a worker, as the
            // trim walks every arena
            nextTrimAt = now + TrimEverySeconds;
            trimming = Task.Run(NativeHeap.Trim);
        }
        if (ready && options.Survey && !surveyShown)
        {
            // The development backend's survey, as an inbox item would open it.
            surveyShown = true;
            root!.gameSupport?.onlineHandler?.ShowWebView(QuarnFramework.Config.AppConfig.Instance.GetVendrelEndpoint() + "/survey");
        }
        if (options.ExitAfterFirstFrame && !firstFrameSeen)
        {
            firstFrameSeen = true;
            StartRoutine(AfterFirstFrame());
        }
        else if (options.ExitWhenReady && ready)
            run.RequestExit(ExitCodes.Ok);
        else if (options.ExitWhenReady && now >= options.ReadyTimeoutSeconds)
        {
            Log.Error($"Not ready after {options.ReadyTimeoutSeconds:0.##} s (--ready-timeout); still waiting for {WaitingFor(root)}. Quitting");
            run.RequestExit(ExitCodes.NotReady);
        }
    }

    protected override void OnQuit() => Log.Info("Quitting: the game saves its records");

    private System.Collections.IEnumerator AfterFirstFrame()
    {
        yield return Wait.EndOfFrame;
        Log.Info($"First frame drawn, frame {Time.FrameCount}");
        run?.RequestExit(ExitCodes.Ok);
    }

    /// <summary>What the boot still lacks, in the words a user can act on.</summary>
    public static string WaitingFor(Main? root)
    {
        if (root == null)
            return "the scene to be built";
        if (ConsentPanelsOpen())
            return "the consent choice (the consent panels are open; start with --consent accept or --consent decline)";
        string backend = AppConfig.Instance.GetVendrelEndpoint();
        if (!root.initialized)
            return $"the backend (endpoint discovery at {backend} has not answered)";
        var missing = new List<string>();
        if (AppManager.Instance.RetryTimes >= 3)
            missing.Add($"the backend (no answer from {backend}; check --backend)");
        if (root.serviceLocator == null || !root.gameReady)
        {
            bool failed = root.noInternetPopup != null && root.noInternetPopup.SceneObject.ActiveInHierarchy;
            missing.Add(failed
                ? "the content header (its download failed; the no-internet popup waits for a retry)"
                : "the content header and bundles (still downloading)");
        }
        else if (!TimeManager.IS_TIME_ON_SYNC)
            missing.Add("the clock (no server time yet)");
        else if (!IsReady(root))
            missing.Add("the loading panel to fade out");
        return missing.Count == 0 ? "nothing (ready in the last frame)" : string.Join(", ", missing);
    }

    private static bool ConsentPanelsOpen() =>
        Quarn.GDPR.gdprPrefab?.PanelsRoot is { } panels && panels.SceneObject.ActiveInHierarchy;

    private void AnswerConsent(Main? root)
    {
        if (consentHandled || root == null || !ConsentPanelsOpen())
            return;
        consentHandled = true;
        var panels = Quarn.GDPR.gdprPrefab!;
        switch (options.Consent)
        {
            case ConsentChoice.Accept:
                Log.Info("Consent: accepted (--consent accept)");
                panels.OnAcceptPressed();
                break;
            case ConsentChoice.Decline:
                Log.Info("Consent: declined, every switch off (--consent decline)");
                panels.UI_AnalyticsAdvertisingSupportSwitchPressed(false);
                panels.UI_SocialSwitchPressed(false);
                panels.OnClosePressed();
                break;
            default:
                Log.Info(options.Headless
                    ? "Consent: waiting for the player's choice, but a headless run has no window to answer in; start with --consent accept or --consent decline"
                    : "Consent: waiting for the player's choice in the window (or start with --consent accept or --consent decline)");
                break;
        }
    }

    private void ReportBackend(Main? root)
    {
        if (backendReported || root == null || AppManager.Instance.RetryTimes < 3)
            return;
        backendReported = true;
        string option = options.Backend != null ? "--backend" : "AppConfig:vendrelEndpoint";
        Log.Warning($"The backend at {AppConfig.Instance.GetVendrelEndpoint()} did not answer ({option}); the game goes on without it");
    }
}
