using QuarnEngine.UI;
using QuarnFramework.Utilities;

namespace Game;

/// <summary>
/// The ad-multiplier popup: the buff's remaining time and a watch button that starts the buff or adds to it.
/// The timer text is refreshed by a scheduler updater that outlives the popup's visibility and removes itself
/// when the buff has ended.
/// </summary>
public class AdMultiplierPopup : UIPopup
{
    /// <summary>The remaining time.</summary>
    public RichLabel? timerText;

    /// <summary>Starts or extends the buff.</summary>
    public Button? watchButton;

    /// <summary>Closes the popup.</summary>
    public Button? closeButton;

    /// <summary>The buff manager, set by <see cref="SetBuffManager"/>.</summary>
    protected BuffManager? buffManager;

    /// <summary>Where the rewarded video comes from; without one the watch button starts the buff at once.</summary>
    protected GameSupport? gameSupport;

    private Button? wiredWatch;
    private Button? wiredClose;

    /// <summary>Keeps the buff manager.</summary>
    public void SetBuffManager(BuffManager buffManager) => this.buffManager = buffManager ?? throw new ArgumentNullException(nameof(buffManager));

    /// <summary>Keeps the handler hub whose ad flow shows the rewarded video; null leaves the button without an ad.</summary>
    public void SetGameSupport(GameSupport? support) => gameSupport = support;

    /// <summary>
    /// While no buff runs, the timer shows the time a watch would give ("+02:00"), so its pill is never empty;
    /// otherwise it shows the time left and the updater is registered (once: registering again only cancels a
    /// pending removal).
    /// </summary>
    public virtual void SetPopup()
    {
        var buff = Buff;
        if (!buff.buffProgress.isAdMultiplierActive)
        {
            if (timerText != null)
            {
                timerText.SceneObject.SetActive(true);
                timerText.Text = "+" + TimeUtil.TimeToString(BuffManager.AD_MULTIPLIER_DURATION);
            }
            return;
        }
        timerText?.SceneObject.SetActive(true);
        SetTimerText();
        buff.scheduleManager.RegisterUpdater(UpdateTimer);
    }

    /// <summary>Every updater tick: refreshes the text while the buff runs, else unregisters itself (the text keeps its last value).</summary>
    public void UpdateTimer()
    {
        var buff = Buff;
        if (buff.buffProgress.isAdMultiplierActive)
            SetTimerText();
        else
            buff.scheduleManager.UnregisterUpdater(UpdateTimer);
    }

    /// <summary>Writes the buff timer's time left.</summary>
    public virtual void SetTimerText()
    {
        if (timerText != null)
            timerText.Text = Buff.buffProgress.adMultiplierTimer.GetString();
    }

    /// <summary>
    /// Watch: the OK sound, then a rewarded video; watched to the end it gives a new buff or 120 s more (up to the
    /// cap) and the timer. With no video ready the player is told so and nothing is given. The popup stays open.
    /// Without an ad flow (no handler hub) the buff starts at once.
    /// </summary>
    public void OnClickWatchNow()
    {
        SoundManager.PlaySFX(SoundManager.SFX.OKButton);
        var ads = gameSupport?.adsHandler;
        if (ads == null)
        {
            OnVideoWatched();
            return;
        }
        if (ads.IsShowingAds())
            return;
        if (!ads.IsAdsAvailable(QuarnFramework.Monetization.AdsType.RewardedVideo))
        {
            gameSupport!.nativeWrapper?.ShowAlert("No video right now", "There is no video to watch at the moment. Please try again in a little while.");
            return;
        }
        ads.ShowRewardedVideo(RewardSource, OnVideoWatched, null);
    }

    /// <summary>The source named to the ad flow for this popup's videos.</summary>
    public const string RewardSource = "AdMultiplier";

    private void OnVideoWatched()
    {
        Buff.ActivateAdMultiplier(null);
        // the popup may have been closed while the video played; the buff counts anyway
        SetPopup();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        wiredWatch = watchButton;
        wiredClose = closeButton;
        wiredWatch?.OnClick.AddListener(OnClickWatchNow);
        wiredClose?.OnClick.AddListener(OnCloseClick);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        wiredWatch?.OnClick.RemoveListener(OnClickWatchNow);
        wiredClose?.OnClick.RemoveListener(OnCloseClick);
        base.OnDestroy();
    }

    private BuffManager Buff => buffManager ?? throw new InvalidOperationException($"popup '{Name}' has no buff manager; open it through the UI manager");
}
