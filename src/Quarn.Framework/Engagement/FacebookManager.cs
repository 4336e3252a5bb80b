/*
 * Runs social-network actions through the platform's SDK and reports each outcome to a stored
 * callback. Init must come first, since it picks the SDK and loads the saved invited friends.
 * Login, InviteAppRequest and Share each store their callback, mark the action in currentFBAction
 * and hand the SDK the same completion method, FBActionResult, which uses that mark to choose whom
 * to answer. API and LogPurchase stay outside this state and leave the mark and processingFB
 * alone.
 */
using QuarnFramework.Core;
using System.Globalization;

namespace QuarnFramework.Engagement;

/// <summary>
/// The social-network service: login and logout, invitations with the saved list of invited friends, feed share,
/// graph queries and purchase events. One action is in flight at a time; <see cref="processingFB"/> is up while it
/// runs. Reached as <c>Quarn.Facebook</c>; main thread only.
/// </summary>
public class FacebookManager : Singleton<FacebookManager>
{
    public Action<bool>? onFBInitComplete;
    public Action<bool, string>? onFBLoginComplete;
    public Action<bool, int>? onFBInviteComplete;
    public Action<bool>? onFBShareComplete;
    public List<string> loginPermissions = [];
    public FBActionType currentFBAction;
    public InvitedFriends invitedFriends = new();
    public bool processingFB;
    /// <summary>
    /// Says that Init has run, even on a platform without an SDK; SdkReady tells whether the SDK
    /// can be used.
    /// </summary>
    public bool initialized;
    public string invitedFriendsKey = "invitedFriends";
    private ISocialNetworkSdk? sdk;

    /// <summary>
    /// Looked up at each use, so a save manager that is set or replaced later is picked up.
    /// </summary>
    private static SaveDataManager Store => AppManager.Instance.saveManager ?? new SaveDataManager();

    public void Init(Action<bool>? inOnFBInitComplete, string[] permissions)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        onFBInitComplete = inOnFBInitComplete;
        invitedFriendsKey = "invitedFriends";
        // With nothing stored under the key the list starts empty, so invitedFriends is not null
        // after Init.
        invitedFriends = Store.GetData<InvitedFriends>(invitedFriendsKey) ?? new InvitedFriends();
        currentFBAction = FBActionType.Idle;
        // Raised before the SDK is called, because OnInitComplete lowers it and may run before
        // sdk.Init returns.
        processingFB = true;
        sdk = PlatformServices.Current.Engagement?.Social;
        loginPermissions = [.. permissions];
        initialized = true;
        if (sdk == null)
        {
            Quarn.Log(QuarnLogType.MgrFB, "No social-network SDK on this platform");
            processingFB = false;
            return;
        }
        sdk.Init(OnInitComplete, OnHideUnity);
    }

    private bool SdkReady => sdk != null && sdk.IsInitialized;

    public void Login(Action<bool, string>? callback)
    {
        if (!SdkReady)
            return;
        onFBLoginComplete = callback;
        // Must be set before the SDK call: the result carries no action kind, and FBActionResult
        // finds the login callback only through this field.
        currentFBAction = FBActionType.Login;
        processingFB = true;
        sdk!.LogInWithReadPermissions(loginPermissions, FBActionResult);
    }

    public void Logout()
    {
        if (SdkReady && sdk!.IsLoggedIn)
            sdk.LogOut();
    }

    public void InviteAppRequest(string inviteMsg, Action<bool, int>? callback)
    {
        onFBInviteComplete = callback;
        // Without an SDK the caller is answered at once with zero friends added, and the action
        // state is not touched.
        if (sdk == null)
        {
            callback?.Invoke(false, 0);
            return;
        }
        currentFBAction = FBActionType.InviteAppRequest;
        processingFB = true;
        sdk.AppRequest(inviteMsg, FBActionResult);
    }

    public void Share(string contentUrl, string photoUrl, string shareTitle, string contentDescription, Action<bool>? callback)
    {
        onFBShareComplete = callback;
        if (sdk == null)
        {
            callback?.Invoke(false);
            return;
        }
        currentFBAction = FBActionType.Share;
        processingFB = true;
        sdk.FeedShare(contentUrl, FBActionResult);
    }

    /// <summary>A graph query with no form data.</summary>
    public void API(string apiQuery, SocialHttpMethod method, Action<SocialGraphResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (sdk == null)
        {
            // A missing SDK is reported as an error result through the callback, so callers handle
            // it like a failed query.
            callback(new SocialGraphResult { Error = "no social-network SDK" });
            return;
        }
        sdk.Api(apiQuery, method, callback);
    }

    public bool IsLoggedIn() => sdk?.IsLoggedIn ?? false;

    public string AccessTokenUserId => sdk?.AccessTokenUserId ?? "";

    public void LogPurchase(string productID, decimal price, string currency)
    {
        if (!SdkReady)
            return;
        // The price is written with the invariant culture, so 4.99 is sent as "4.99" even on a
        // device whose language writes "4,99".
        var parameters = new Dictionary<string, object>
        {
            ["fb_currency"] = currency,
            ["fb_content_id"] = productID,
            ["fb_content_type"] = "IAP",
            ["price"] = price.ToString(CultureInfo.InvariantCulture),
        };
        sdk!.LogPurchase((float)price, currency, parameters);
        // Besides the purchase with its amount, an event named after the product is logged with
        // the value 1, carrying the same parameters.
        sdk.LogAppEvent(productID, 1, parameters);
    }

    /// <summary>The end of a login, invitation or share: the action's callback, then idle.</summary>
    public void FBActionResult(SocialResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        // The action is copied before the field goes back to idle, so callbacks already see Idle
        // while the switch still knows what ended. A result that arrives when the action is Idle
        // matches no case and calls nobody.
        var action = currentFBAction;
        currentFBAction = FBActionType.Idle;
        // A post id is what a successful share answers with; it does not make the share a failure.
        bool success = result.RawResult.Length > 0 && !result.Cancelled && result.Error.Length == 0;
        switch (action)
        {
            case FBActionType.InviteAppRequest:
                OnInviteResult(success, result);
                break;
            case FBActionType.Share:
                onFBShareComplete?.Invoke(success);
                break;
            case FBActionType.Login:
                if (success)
                    onFBLoginComplete?.Invoke(true, sdk?.AccessTokenUserId ?? "");
                else
                    onFBLoginComplete?.Invoke(false, "");
                break;
        }
        processingFB = false;
    }

    private void OnInviteResult(bool success, SocialResult result)
    {
        // The invited ids come as one comma-separated string under "to"; a missing entry or one of
        // another type counts as a failed invitation.
        if (!success || !result.ResultDictionary.TryGetValue("to", out object? toValue) || toValue is not string to)
        {
            onFBInviteComplete?.Invoke(false, 0);
            return;
        }
        int added = 0;
        // Counts only ids not yet in the saved list. With "15" already saved, "12, 15,,12" splits
        // into 12, 15 and 12; the first 12 is added, the other two are skipped, and the callback
        // gets 1.
        foreach (string id in to.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (invitedFriends.to.Contains(id))
                continue;
            invitedFriends.to.Add(id);
            added++;
        }
        // The whole list is written back before the callback runs, so the callback finds it
        // stored. An invitation that adds nobody new still reports success, with 0.
        Store.SetData(invitedFriendsKey, invitedFriends);
        onFBInviteComplete?.Invoke(true, added);
    }

    private void OnInitComplete()
    {
        if (sdk != null && sdk.IsInitialized)
        {
            // App activation is logged before the callback, which receives whether a user is
            // already logged in, not whether initialization succeeded.
            sdk.ActivateApp();
            onFBInitComplete?.Invoke(sdk.IsLoggedIn);
        }
        currentFBAction = FBActionType.Idle;
        processingFB = false;
    }

    /// <summary>
    /// Handed to sdk.Init as its second handler; nothing in this service depends on whether the
    /// game is shown.
    /// </summary>
    private static void OnHideUnity(bool isGameShown)
    {
    }
}
