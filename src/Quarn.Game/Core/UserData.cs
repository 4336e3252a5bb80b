namespace Game;

/// <summary>
/// The player record. It is loaded once at start and shared by reference for the whole run: services keep
/// references to its nested records, so it is never replaced.
/// </summary>
public class UserData
{
    /// <summary>Set once a run's version differs from the stored one; never cleared afterwards.</summary>
    public bool updateUser;

    /// <summary>App version of the last run.</summary>
    public string lastVersion = "";

    /// <summary>The player bought ad removal.</summary>
    public bool adsRemoved;

    /// <summary>Referral identity.</summary>
    public ReferralData referralData = new();

    /// <summary>Game progress.</summary>
    public UserProgress progress = new();

    /// <summary>The template's placeholder balance: purchased currency is added to it.</summary>
    public int testVal;

    /// <summary>
    /// Completes the record for this run: a first run starts from a clean record; in both cases a version change
    /// marks the player as updated.
    /// </summary>
    public void Init(bool firstTimePlaying, string currentVersion)
    {
        if (firstTimePlaying)
        {
            adsRemoved = false;
            testVal = 0;
            referralData = new ReferralData();
            updateUser = false;
            lastVersion = currentVersion;
            progress = new UserProgress();
        }
        if (lastVersion != currentVersion)
            SetVersionStatus(true, currentVersion);
    }

    /// <summary>Keeps the referral or attribution data received for this install.</summary>
    public void SetReferralIds(string referralIds) => referralData.referralIds = referralIds;

    /// <summary>Keeps the backend's referral id and the player's links.</summary>
    public void SetReferralData(string userId, string[] links)
    {
        referralData.userId = userId;
        referralData.links = links;
    }

    private void SetVersionStatus(bool inUpdateUser, string currentVersion)
    {
        updateUser = inUpdateUser;
        lastVersion = currentVersion;
    }
}
