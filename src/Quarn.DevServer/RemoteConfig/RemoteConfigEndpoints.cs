/*
 * Keeps remote-configuration values as prefixed rows of the settings table and serves them to
 * clients. Seed puts in two defaults where none are stored, Set replaces or deletes one value, and
 * Fetch returns them all with the prefix taken off. Seed and Set both write through Put, which
 * adds the prefix, so callers pass bare keys.
 */
using System.Data.Common;
using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using QuarnDevServer.LiveOps;
using QuarnDevServer.Storage;
using QuarnDevServer.Wire;
using QuarnWire.RemoteConfig;

namespace QuarnDevServer.RemoteConfig;

/// <summary>"/remoteconfig/": the remote-configuration values, "adsConfig" and "iapConfigs" among them.</summary>
internal static class RemoteConfigEndpoints
{
    /// <summary>
    /// Sets these rows apart from others in settings. Fetch repeats the text in its LIKE pattern,
    /// so the two must change together.
    /// </summary>
    private const string Prefix = "remote:";

    public static IEndpointRouteBuilder MapRemoteConfig(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapBackendRoute(BackendRoutes.RemoteConfigFetch, Fetch);
        endpoints.MapBackendRoute(BackendRoutes.AdminRemoteConfig, Set);
        return endpoints;
    }

    /// <summary>
    /// With replace false an existing value stays as it is, so running this again does not undo an
    /// edit made through Set.
    /// </summary>
    public static void Seed(DbConnection db)
    {
        var ads = new AdsConfigValue
        {
            footerBannerAdsEnabled = true,
            interstitialAdsEnabled = true,
            watchVideoEnabled = true,
            watchVideoDurationDelay = 300,
            watchVideoQuantityInOneDay = 10,
            watchVideoReward = 50,
        };
        Put(db, "adsConfig", WireJson.Write(ads), replace: false);
        Put(db, "iapConfigs", StoreConfiguration.ToJson(StoreConfiguration.Sample()), replace: false);
    }

    internal static WireOk<RemoteConfigResponse> Fetch(WireBody<RemoteConfigRequest> body, Database database)
    {
        using var db = database.Open();
        // The stored key "remote:adsConfig" goes out as "adsConfig".
        var values = db.Query("SELECT key, value FROM settings WHERE key LIKE 'remote:%' ORDER BY key",
            r => new RemoteConfigValue { key = r.Text("key")[Prefix.Length..], value = r.Text("value") });
        return Answer.Ok(new RemoteConfigResponse { values = values.ToArray() });
    }

    internal static Results<WireOk<RemoteConfigValue>, WireError> Set(WireBody<RemoteConfigValue> body, Database database)
    {
        var setting = body.Value;
        if (setting.key.Length == 0)
            return Answer.BadRequest("key is empty");
        // Undefined stands for a key with no required shape, whose value is stored unchecked.
        var expected = setting.key switch
        {
            "adsConfig" => JsonValueKind.Object,
            "iapConfigs" => JsonValueKind.Array,
            _ => JsonValueKind.Undefined,
        };
        // KindOf also gives Undefined for text that is not JSON, so broken JSON is refused for the
        // two checked keys. Empty text skips the check because it means delete.
        if (expected != JsonValueKind.Undefined && setting.value.Length > 0 && KindOf(setting.value) != expected)
            return Answer.BadRequest($"{setting.key} must be a JSON {(expected == JsonValueKind.Object ? "object" : "array")}");
        using var db = database.Open();
        if (setting.value.Length == 0)
            db.Execute("DELETE FROM settings WHERE key = $key", ("$key", Prefix + setting.key));
        else
            Put(db, setting.key, setting.value, replace: true);
        return Answer.Ok(setting);
    }

    private static void Put(DbConnection db, string key, string value, bool replace) =>
        db.Execute("INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO " +
                   (replace ? "UPDATE SET value = excluded.value" : "NOTHING"),
            ("$key", Prefix + key), ("$value", value));

    private static JsonValueKind KindOf(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.ValueKind;
        }
        catch (JsonException)
        {
            return JsonValueKind.Undefined;
        }
    }
}
