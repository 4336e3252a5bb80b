/*
 * Fills an opened database with sample rows: daily events and one settings row that holds the
 * store configuration as JSON. Both inserts do nothing when the key exists, so running it again
 * adds what is missing and leaves edited rows as they are.
 */
using System.Data.Common;
using QuarnFramework.Online;
using QuarnDevServer.Storage;

namespace QuarnDevServer.LiveOps;

/// <summary>Sample daily events, one of each kind, and the store configuration of the three products.</summary>
internal static class LiveOpsSeed
{
    public static void Seed(DbConnection db)
    {
        AddEvent(db, DailyEventType.MostUpgradeBuilding, 50, "Upgrade buildings 50 times", "50,GEM");
        AddEvent(db, DailyEventType.CatchXFlyingItem, 30, "Catch 30 flying crates", "2000,MONEY");
        AddEvent(db, DailyEventType.FriendRewardsValue, 1000, "Collect 1000 coins from friends", "1,TIMEWARP");
        db.Execute("INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO NOTHING",
            ("$key", StoreConfiguration.SettingKey), ("$value", StoreConfiguration.ToJson(StoreConfiguration.Sample())));
    }

    private static void AddEvent(DbConnection db, DailyEventType kind, double target, string name, string reward)
    {
        // The id follows from the kind, its number plus one, so kind 0 becomes event 1 with
        // event_1_banner. A second event of the same kind would meet the conflict and not be
        // stored.
        var id = (int)kind + 1;
        db.Execute(
            "INSERT INTO daily_events (event_id, world, target_id, val, banner_image, thumbnail_image, result_image, typed_name, reward) " +
            "VALUES ($id, 0, $target, $val, $banner, $thumb, $result, $name, $reward) ON CONFLICT (event_id) DO NOTHING",
            ("$id", id), ("$target", (int)kind), ("$val", target), ("$banner", $"event_{id}_banner"),
            ("$thumb", $"event_{id}_thumb"), ("$result", $"event_{id}_result"), ("$name", name), ("$reward", reward));
    }
}
