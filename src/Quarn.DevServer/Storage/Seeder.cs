using QuarnDevServer.HouseAds;
using QuarnDevServer.LiveOps;
using QuarnDevServer.Promo;
using QuarnDevServer.RemoteConfig;
using QuarnDevServer.Social;

namespace QuarnDevServer.Storage;

/// <summary>
/// Fills the sample data; rows that exist are left alone, so a restart keeps what people changed. Inbox
/// samples are seeded per device when it first asks.
/// </summary>
internal static class Seeder
{
    public static void Seed(Database database, TimeProvider clock)
    {
        using var db = database.Open();
        // One transaction for speed; the seeds take the connection, not a transaction object, so it is opened in SQL.
        db.Execute(db.BeginWrite());
        var now = Hosting.WireTime.UnixNow(clock);
        PromoSeed.Seed(db);
        SocialSeed.Seed(db, now);
        LiveOpsSeed.Seed(db);
        RemoteConfigEndpoints.Seed(db);
        HouseAdEndpoints.Seed(db);
        db.Execute("COMMIT");
    }
}
