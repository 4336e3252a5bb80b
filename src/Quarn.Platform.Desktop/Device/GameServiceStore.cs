using QuarnFramework.Native;

namespace QuarnPlatform.Desktop.Device;

/// <summary>
/// The platform game service on the desktop: the local user's account, named saves, best scores and unlocked
/// achievements, kept in one JSON file. Save names are keys in that file, never paths.
/// </summary>
internal sealed class GameServiceStore(string path, string account)
{
    private readonly GameServiceState state = JsonFile.Read<GameServiceState>(path).Usable();

    public bool SignedIn => state.SignedIn;

    public string Account => state.Account;

    /// <summary>A silent sign-in only restores a session that was never signed out; a full one always signs in.</summary>
    public bool SignIn(bool silent)
    {
        if (silent)
            return state.SignedIn;
        state.SignedIn = true;
        state.Account = account;
        Persist();
        return true;
    }

    public void SignOut()
    {
        state.SignedIn = false;
        Persist();
    }

    public GoogleCloudSaveResponse Write(string name, string data, string savedAt)
    {
        if (!state.SignedIn)
            return Result(GoogleCloudSaveResponseType.UploadFailNoAccount);
        if (name.Length == 0)
            return Result(GoogleCloudSaveResponseType.UploadFailOpeningSnapshot);
        state.Saves.TryGetValue(name, out var previous);
        state.Saves[name] = new GameServiceSave { Data = data, SavedAt = savedAt };
        if (!TryPersist())
        {
            // keep memory as the file is, so a later load does not see what was never stored
            if (previous != null)
                state.Saves[name] = previous;
            else
                state.Saves.Remove(name);
            return Result(GoogleCloudSaveResponseType.UploadFailOpeningSnapshot);
        }
        return Result(GoogleCloudSaveResponseType.UploadSuccess);
    }

    public GoogleCloudSaveResponse Load(string name)
    {
        if (!state.SignedIn)
            return Result(GoogleCloudSaveResponseType.DownloadFailNoAccount);
        if (name.Length == 0)
            return Result(GoogleCloudSaveResponseType.DownloadFailOpeningSnapshot);
        return state.Saves.TryGetValue(name, out var save)
            ? Result(GoogleCloudSaveResponseType.DownloadSuccess, save.Data)
            : Result(GoogleCloudSaveResponseType.DownloadFailNoData);
    }

    /// <summary>Keeps the best score of each leaderboard; false when not signed in.</summary>
    public bool PostScore(string leaderboardId, long score)
    {
        if (!state.SignedIn || leaderboardId.Length == 0)
            return false;
        if (state.Leaderboards.TryGetValue(leaderboardId, out var best) && best >= score)
            return true;
        state.Leaderboards[leaderboardId] = score;
        Persist();
        return true;
    }

    public bool Unlock(string achievementId)
    {
        if (!state.SignedIn || achievementId.Length == 0)
            return false;
        if (!state.Achievements.Contains(achievementId))
        {
            state.Achievements.Add(achievementId);
            Persist();
        }
        return true;
    }

    public IReadOnlyDictionary<string, long> Leaderboards => state.Leaderboards;

    public IReadOnlyList<string> Achievements => state.Achievements;

    private static GoogleCloudSaveResponse Result(GoogleCloudSaveResponseType type, string data = "") => new() { type = (int)type, data = data };

    private void Persist()
    {
        if (!TryPersist())
            QuarnEngine.Log.Warning("game service state could not be kept; it lasts until the app closes");
    }

    private bool TryPersist()
    {
        try
        {
            JsonFile.Write(path, state);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            QuarnEngine.Log.Warning($"game service file: {e.Message}");
            return false;
        }
    }
}
