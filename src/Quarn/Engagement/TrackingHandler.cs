using Quarn.Engine;
using QuarnFramework.Core;

namespace Game;

/// <summary>
/// The game's analytics: owns the saved tracking record and counts play time. The events themselves go out
/// through the tracking service, which is not part of the boot.
/// </summary>
public class TrackingHandler
{
    public TrackingData trackingData = new();
    public float updateTick = 5;
    public float dtBuff;
    public long lastRecordedTime;

    /// <summary>Loads the tracking record (or starts one) and makes it the one the scene root saves.</summary>
    public void Init(Main inMain)
    {
        ArgumentNullException.ThrowIfNull(inMain);
        updateTick = 5;
        dtBuff = 0;
        lastRecordedTime = 0;
        var stored = inMain.SaveManager.GetData<TrackingData>(Parameter.TRACKINGDATA_KEY);
        if (stored != null)
        {
            trackingData = stored;
            trackingData.SetStartTime();
        }
        else
        {
            trackingData = new TrackingData();
            trackingData.Init(inMain.gameSupport?.nativeWrapper?.GetBundleAppVersion() ?? Device.AppVersion);
        }
        inMain.TrackingRecord = trackingData;
    }

    /// <summary>Adds the wall-clock time since the last tick to both play-time counts every 5 seconds of frames.</summary>
    public void Update(float dtSec)
    {
        dtBuff += dtSec;
        // Frame time only decides when to tick; the amount added comes from the clock below.
        if (dtBuff < updateTick)
            return;
        long now = trackingData.GetCurrentTime();
        // With a last tick at 1000 and a clock of 1006, 6 seconds are added. Without a base, as at
        // start or after OnResume, the fixed 5 stands in for the interval and should stay equal to
        // updateTick.
        int tick = lastRecordedTime != 0 ? (int)(now - lastRecordedTime) : 5;
        trackingData.playTimeActiveInSeconds += tick;
        trackingData.playTimeTotalInSeconds += tick;
        lastRecordedTime = now;
        dtBuff = 0;
    }

    public void TrackSessionStart()
    {
    }

    public void TrackGameplayReady()
    {
    }

    public void TrackSessionEnd()
    {
    }
}
