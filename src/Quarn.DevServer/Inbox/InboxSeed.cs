/*
 * Puts a fixed set of localized sample items into a device's inbox once. IsSeeded is only a cheap
 * look beforehand; the real decision falls in SeedDevice, which inserts a marker row in
 * inbox_seeded and stops if it was already there. Marker and items are written in the caller's
 * transaction, so they are kept or rolled back together, and nothing is stored until the caller
 * commits.
 */
using System.Data.Common;
using QuarnFramework.Online;
using QuarnDevServer.Storage;

namespace QuarnDevServer.Inbox;

/// <summary>The sample messages a device finds in its inbox the first time it asks: news, gifts, a link and a survey.</summary>
internal static class InboxSeed
{
    private const long Day = 86400;

    /// <summary>Whether the device has had its sample messages: a read, so a device seeded before takes no write lock.</summary>
    public static bool IsSeeded(DbConnection db, string deviceId) =>
        db.Scalar<long>("SELECT COUNT(*) FROM inbox_seeded WHERE device_id = $device", ("$device", deviceId)) > 0;

    /// <summary>Adds the sample messages inside <paramref name="transaction"/>, unless the device has them already.</summary>
    public static void SeedDevice(DbConnection db, DbTransaction transaction, string deviceId, string language, string selfAddress, long now)
    {
        // Execute gives the number of rows inserted. A device already marked hits the conflict and
        // yields 0, so of two overlapping seedings only one goes on to add items.
        if (db.Execute("INSERT INTO inbox_seeded (device_id) VALUES ($device) ON CONFLICT DO NOTHING", transaction, ("$device", deviceId)) == 0)
            return;
        // Only the exact code "ID", in either case, selects the Indonesian texts; another value,
        // such as "id-ID" or an empty one, gets English.
        var indonesian = language.Equals("ID", StringComparison.OrdinalIgnoreCase);
        string T(string english, string bahasa) => indonesian ? bahasa : english;

        InboxStore.Insert(db, new InboxItem
        {
            device_id = deviceId, pinned = 1,
            title = T("Welcome to Quarn", "Selamat datang di Quarn"),
            message = T("Build your first shop and watch the money roll in.", "Bangun toko pertamamu dan lihat uangmu bertambah."),
            image = "inbox_news",
        }, null, null, transaction);
        // The window opens a day before now, so the gift is already listed to a reader whose time
        // is slightly behind. Rewards are "amount,kind" strings.
        InboxStore.Insert(db, new InboxItem
        {
            device_id = deviceId,
            title = T("A welcome gift", "Hadiah selamat datang"),
            message = T("25 gems and 1000 coins to get you started.", "25 permata dan 1000 koin untuk memulai."),
            reward_1 = "25,GEM", reward_2 = "1000,MONEY", image = "inbox_gift",
        }, now - Day, now + 30 * Day, transaction);
        // The window ends 7 * 86400 = 604800 seconds after now; from the next second on, List
        // drops the item and a claim answers Expired.
        InboxStore.Insert(db, new InboxItem
        {
            device_id = deviceId,
            title = T("Skip ahead", "Lompat ke depan"),
            message = T("One time warp, valid for a week.", "Satu lompatan waktu, berlaku satu minggu."),
            reward_1 = "1,TIMEWARP", image = "inbox_gift",
        }, now - Day, now + 7 * Day, transaction);
        InboxStore.Insert(db, new InboxItem
        {
            device_id = deviceId,
            title = T("New in the store", "Baru di toko"),
            message = T("Have a look at this week's offers.", "Lihat penawaran minggu ini."),
            url_scheme = "quarn://openStore", link_url = selfAddress + "/",
        }, null, null, transaction);
        InboxStore.Insert(db, new InboxItem
        {
            device_id = deviceId,
            title = T("Tell us what you think", "Beri tahu pendapatmu"),
            message = T("Three questions, one minute.", "Tiga pertanyaan, satu menit."),
            use_webview = true, survey_url = selfAddress + "/survey",
        }, null, null, transaction);
    }
}
