using QuarnEngine;

namespace Game;

/// <summary>The saved analytics record: play time, counters and first-time marks. Saved beside the player record.</summary>
public class TrackingData
{
    /// <summary>Foreground play time counted by the play-time tick.</summary>
    public int playTimeActiveInSeconds;

    /// <summary>Play time plus the spans added at each start and resume.</summary>
    public int playTimeTotalInSeconds;

    /// <summary>Rewarded videos shown, ever.</summary>
    public int watchVideoCount;

    /// <summary>Interstitials shown, ever.</summary>
    public int watchInterstitialCount;

    /// <summary>Virtual-currency spending events, ever.</summary>
    public int virtualItemSpendCount;

    /// <summary>Active play time at the end of the first session, in minutes.</summary>
    public double playTimeFirstSessionInMinutes;

    /// <summary>Seconds since the Unix epoch when the current run started or resumed; 0 = not set.</summary>
    public long startingTime;

    /// <summary>Seconds since the Unix epoch when the record was created.</summary>
    public long installTime;

    /// <summary>Purchases granted so far.</summary>
    public int iapOrder;

    /// <summary>The first purchase has been tracked.</summary>
    public bool boughtFirstIAP;

    /// <summary>The first-session event has been sent.</summary>
    public bool sentFirstSession;

    /// <summary>Events sent to the analytics channel, ever.</summary>
    public int sendTrackEventOrder;

    /// <summary>App build version when the record was created.</summary>
    public string installBuildVersion = "";

    /// <summary>Whole seconds since the Unix epoch on the device clock.</summary>
    public long GetCurrentTime() => DeviceClock.UtcNow.ToUnixTimeSeconds();

    /// <summary>Adds the span since the last start to the total play time, then stamps the start as now.</summary>
    public void SetStartTime()
    {
        long now = GetCurrentTime();
        if (startingTime != 0)
            playTimeTotalInSeconds += (int)(now - startingTime);
        startingTime = now;
    }

    /// <summary>A fresh record for a new install of <paramref name="inInstallBuildVersion"/>.</summary>
    public void Init(string inInstallBuildVersion)
    {
        playTimeActiveInSeconds = 0;
        playTimeTotalInSeconds = 0;
        watchVideoCount = 0;
        watchInterstitialCount = 0;
        virtualItemSpendCount = 0;
        iapOrder = 0;
        sendTrackEventOrder = 0;
        boughtFirstIAP = false;
        sentFirstSession = false;
        playTimeFirstSessionInMinutes = 0;
        installBuildVersion = inInstallBuildVersion;
        installTime = GetCurrentTime();
        SetStartTime();
    }
}
