using QuarnDevServer.Storage;
using QuarnDevServer.Wire;

namespace QuarnDevServer.HouseAds;

/// <summary>
/// The ad network's behaviour in force: what "/admin/ads" last set, kept in the database so that every instance
/// answers alike, or else this instance's settings.
/// </summary>
internal sealed class HouseAdSettings(HouseAdOptions initial, Database database)
{
    public const string SettingKey = "houseads:behaviour";

    public HouseAdOptions Current
    {
        get
        {
            using var db = database.Open();
            var json = db.Scalar<string>("SELECT value FROM settings WHERE key = $key", ("$key", SettingKey));
            return !string.IsNullOrEmpty(json) && WireJson.TryRead<HouseAdBehaviour>(json, out var stored, out _)
                   && stored.ToOptions() is { } options && options.Problem() == null
                ? options
                : initial.Copy();
        }
        set
        {
            using var db = database.Open();
            db.Execute("INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
                ("$key", SettingKey), ("$value", WireJson.Write(HouseAdBehaviour.From(value))));
        }
    }

    /// <summary>Forgets what "/admin/ads" set: each instance goes back to its own settings.</summary>
    public void Reset()
    {
        using var db = database.Open();
        db.Execute("DELETE FROM settings WHERE key = $key", ("$key", SettingKey));
    }
}
