using QuarnEngine;
using QuarnFramework;
using QuarnFramework.Engagement;

namespace Game;

/// <summary>
/// The game's social-network flow: the read permissions, the internet and login checks before each action, the
/// player's profile and picture after login, and the login reported to the backend.
/// </summary>
public class FBHandler
{
    public Main? main;
    public GameSupport? gameSupport;
    public FBProfile profile = new();

    /// <summary>
    /// The online glue's social-consent update to the backend, run after every login; the hub points it at the
    /// online handler once that handler sends consent updates.
    /// </summary>
    public Action? SocialConsentUpdateHook { get; set; }

    private static FacebookManager Service => FacebookManager.Instance;

    public void Init(Main inMain)
    {
        ArgumentNullException.ThrowIfNull(inMain);
        main = inMain;
        gameSupport = inMain.gameSupport;
        profile = new FBProfile();
        Service.Init(OnInitComplete, ["public_profile", "user_friends", "email"]);
    }

    public void Login()
    {
        if (!CheckNetwork())
            return;
        Service.Login(OnLoginComplete);
    }

    /// <summary>Logs out and forgets the profile, so that nothing goes on sending the id of a player who left.</summary>
    public void Logout()
    {
        Service.Logout();
        profile = new FBProfile();
    }

    public void InviteFriends()
    {
        if (!CheckNetwork() || !CheckLogin())
            return;
        Service.InviteAppRequest("Test Invite Friends", OnInviteComplete);
    }

    public void Share(string url)
    {
        if (!CheckNetwork() || !CheckLogin())
            return;
        Service.Share(url, "", "Share Title", "Share Description", OnShareComplete);
    }

    public void GetProfile()
    {
        if (!CheckNetwork() || !CheckLogin())
            return;
        Service.API("/me?fields=first_name,last_name,email", SocialHttpMethod.GET, OnGetProfileComplete);
    }

    public void GetFriends()
    {
        if (!CheckNetwork() || !CheckLogin())
            return;
        Service.API("me/friends", SocialHttpMethod.GET, OnGetFriendsComplete);
    }

    public void GetProfilePictureFor(string userId)
    {
        if (!CheckNetwork() || !CheckLogin())
            return;
        Service.API(userId + "/picture?width=" + 125 + "&height=" + 125, SocialHttpMethod.GET, OnGetProfilePictureComplete);
    }

    public void GetFriendsProfilePicture()
    {
        if (!(main?.internetAvailable ?? false) || !IsLoggedIn())
            return;
        Service.API("/me/friends?fields=name,picture", SocialHttpMethod.GET, OnGetFriendsProfilePictureComplete);
    }

    public void ResetFBPermission()
    {
        if (!CheckNetwork() || !CheckLogin())
            return;
        Service.API("me/permissions", SocialHttpMethod.DELETE, OnRemovePermission);
    }

    public bool IsLoggedIn() => Service.IsLoggedIn();

    public bool IsProcessingFB() => Service.processingFB;

    public string GetUserFullName() => profile.firstName + " " + profile.lastName;

    /// <summary>A login kept from an earlier run: the profile takes its user id first, so the picture is the player's.</summary>
    public void OnInitComplete(bool isLoggedIn)
    {
        if (!isLoggedIn)
            return;
        if (profile.userID.Length == 0)
            profile.userID = Service.AccessTokenUserId;
        ProcessLogin();
    }

    public void OnLoginComplete(bool result, string userId)
    {
        if (!result)
            return;
        profile.userID = userId;
        ProcessLogin();
    }

    public void OnInviteComplete(bool result, int invitedCount)
    {
    }

    public void OnShareComplete(bool result)
    {
    }

    public void OnGetProfileComplete(SocialGraphResult result)
    {
        if (result.Error.Length > 0)
            return;
        var values = result.ResultDictionary;
        profile.firstName = Text(values, "first_name") ?? profile.firstName;
        profile.lastName = Text(values, "last_name") ?? profile.lastName;
        if (Text(values, "email") is { } email)
            profile.email = email;
    }

    public void OnGetFriendsComplete(SocialGraphResult result)
    {
    }

    public void OnGetFriendsProfilePictureComplete(SocialGraphResult result)
    {
    }

    public void OnRemovePermission(SocialGraphResult result)
    {
    }

    /// <summary>Writes the picture as "{userID}_.jpg" in the data folder; an id that is not a plain name writes nothing.</summary>
    public void OnGetProfilePictureComplete(SocialGraphResult result)
    {
        if (result.Error.Length > 0 || result.Texture == null)
            return;
        if (!IsPlainId(profile.userID))
        {
            Quarn.Log(QuarnLogType.GameFB, "Profile picture not saved: the user id is not a plain id");
            return;
        }
        byte[]? jpeg = ScreenCapture.EncodeToJpeg(result.Texture);
        if (jpeg == null)
            return;
        string folder = AppPaths.PersistentData;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, profile.userID + "_.jpg"), jpeg);
    }

    private void ProcessLogin()
    {
        GetProfile();
        GetProfilePictureFor(profile.userID);
        SocialConsentUpdateHook?.Invoke();
    }

    private bool CheckNetwork()
    {
        if (main?.internetAvailable ?? false)
            return true;
        gameSupport?.nativeWrapper?.ShowNoInternetPopUp();
        return false;
    }

    private bool CheckLogin()
    {
        if (IsLoggedIn())
            return true;
        gameSupport?.nativeWrapper?.ShowAlert("Not Logged In", "FB is not logged in");
        return false;
    }

    private static string? Text(IReadOnlyDictionary<string, object> values, string key) =>
        values.TryGetValue(key, out object? value) && value is string text ? text : null;

    // The id names a file: only digits and letters, so an answer cannot point the write elsewhere.
    private static bool IsPlainId(string id) => id.Length is > 0 and <= 64 && id.All(char.IsAsciiLetterOrDigit);
}
