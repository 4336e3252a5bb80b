/*
 * Reads, adds and changes the inbox_items rows that make up a device's inbox. List selects what a
 * device may see now and turns each row into an InboxItem through ToWire; Insert adds a row and
 * gives back its id; Apply carries out one player action inside the caller's transaction. Deleting
 * only sets is_deleted, and both List and Apply skip such rows. Times are Unix seconds, and a null
 * bound leaves that side of the validity window open.
 */
using System.Data.Common;
using QuarnFramework.Online;
using QuarnDevServer.Hosting;
using QuarnDevServer.Storage;

namespace QuarnDevServer.Inbox;

/// <summary>The inbox rows of SQLite and their wire form.</summary>
internal static class InboxStore
{
    /// <summary>
    /// ToWire looks these columns up by name, so a column it reads must be listed here. Insert
    /// keeps its own shorter list, which a new stored column needs too.
    /// </summary>
    private const string Columns =
        "info_id, device_id, pinned, status, title, message, reward_1, reward_2, reward_3, use_webview, is_claimed, " +
        "is_read, is_checked, url_scheme, link_url, video_url, image, survey_url, target_fb, os, valid_from, valid_to";

    /// <summary>
    /// An empty os or target_fb on a row addresses everyone; otherwise it must match the caller, os
    /// without regard to case. Both time bounds are inclusive: with valid_to 1000 an item is listed
    /// at 1000 and gone at 1001. Pinned items come first, then higher ids, and the limit cuts after
    /// that order.
    /// </summary>
    public static List<InboxItem> List(DbConnection db, string deviceId, string facebookId, string os, int limit, long now) =>
        db.Query(
            $"SELECT {Columns} FROM inbox_items WHERE device_id = $device AND is_deleted = 0 " +
            "AND (os = '' OR lower(os) = lower($os)) AND (target_fb = '' OR target_fb = $fb) " +
            "AND (valid_from IS NULL OR valid_from <= $now) AND (valid_to IS NULL OR valid_to >= $now) " +
            "ORDER BY pinned DESC, info_id DESC LIMIT $limit",
            ToWire,
            ("$device", deviceId), ("$os", os), ("$fb", facebookId), ("$now", now), ("$limit", limit));

    /// <summary>
    /// The validity window comes from the two parameters; the item's own valid_from and valid_to
    /// are not read. The claimed, read, checked and deleted flags are not written either, so they
    /// start at the column defaults.
    /// </summary>
    public static int Insert(DbConnection db, InboxItem item, long? validFrom, long? validTo, DbTransaction? transaction = null)
    {
        // RETURNING hands back the new id from the same statement, so no second query is needed to
        // find it.
        return (int)db.Scalar<long>(
            "INSERT INTO inbox_items (device_id, pinned, status, title, message, reward_1, reward_2, reward_3, use_webview, " +
            "url_scheme, link_url, video_url, image, survey_url, target_fb, os, valid_from, valid_to) VALUES ($device, $pinned, " +
            "$status, $title, $message, $r1, $r2, $r3, $webview, $scheme, $link, $video, $image, $survey, $fb, $os, $from, $to) " +
            "RETURNING info_id",
            transaction,
            ("$device", item.device_id), ("$pinned", item.pinned), ("$status", item.status), ("$title", item.title),
            ("$message", item.message), ("$r1", item.reward_1), ("$r2", item.reward_2), ("$r3", item.reward_3),
            ("$webview", item.use_webview), ("$scheme", item.url_scheme), ("$link", item.link_url), ("$video", item.video_url),
            ("$image", item.image), ("$survey", item.survey_url), ("$fb", item.target_fb), ("$os", item.os),
            ("$from", validFrom), ("$to", validTo));
    }

    /// <summary>Applies one action; the error code says why nothing could be done, affected whether anything changed.</summary>
    public static (int Affected, int Error) Apply(DbConnection db, DbTransaction transaction, string deviceId, int infoId,
        InboxAction action, long now)
    {
        // Matching on device_id makes another device's item look unknown. The updates below filter
        // by info_id alone and rely on this check having passed. The outer list tells "no row"
        // (empty) from "no end date" (one null entry).
        var found = db.Query("SELECT valid_to FROM inbox_items WHERE info_id = $id AND device_id = $device AND is_deleted = 0",
            transaction, r => r.IsDBNull(0) ? (long?)null : r.GetInt64(0), ("$id", infoId), ("$device", deviceId));
        // Deleting an item that is already gone is a success with nothing affected, so a repeated
        // delete does not fail; the other actions report the item as unknown.
        if (found.Count == 0)
            return (0, action == InboxAction.Delete ? 0 : InboxErrors.UnknownItem);
        // Only a claim is refused after the end date; reading, checking and deleting an expired
        // item still work. At now == validTo the claim is accepted, in line with List.
        if (action == InboxAction.Claim && found[0] is { } validTo && validTo < now)
            return (0, InboxErrors.Expired);
        // Each action only changes a flag not yet set, so sending it again (as pending actions are) changes nothing.
        var sql = action switch
        {
            InboxAction.Claim => "UPDATE inbox_items SET is_claimed = 1 WHERE info_id = $id AND is_claimed = 0",
            InboxAction.Delete => "UPDATE inbox_items SET is_deleted = 1 WHERE info_id = $id AND is_deleted = 0",
            InboxAction.Read => "UPDATE inbox_items SET is_read = 1 WHERE info_id = $id AND is_read = 0",
            _ => "UPDATE inbox_items SET is_checked = 1 WHERE info_id = $id AND is_checked = 0",
        };
        // The first claim of an item gives (1, 0) and a repeat gives (0, 0): no error, but
        // Affected shows that nothing new happened.
        return (db.Execute(sql, transaction, ("$id", infoId)), 0);
    }

    /// <summary>
    /// Null time bounds become empty strings on the wire. The row's device_id fills both
    /// target_device and device_id.
    /// </summary>
    private static InboxItem ToWire(DbDataReader r) => new()
    {
        info_id = r.Int("info_id"),
        pinned = r.Int("pinned"),
        status = r.Int("status"),
        title = r.Text("title"),
        message = r.Text("message"),
        reward_1 = r.Text("reward_1"),
        reward_2 = r.Text("reward_2"),
        reward_3 = r.Text("reward_3"),
        use_webview = r.Bool("use_webview"),
        is_claimed = r.Bool("is_claimed"),
        is_read = r.Bool("is_read"),
        is_checked = r.Bool("is_checked"),
        url_scheme = r.Text("url_scheme"),
        link_url = r.Text("link_url"),
        video_url = r.Text("video_url"),
        image = r.Text("image"),
        survey_url = r.Text("survey_url"),
        target_device = r.Text("device_id"),
        target_fb = r.Text("target_fb"),
        os = r.Text("os"),
        valid_from = r.IsDBNull(r.GetOrdinal("valid_from")) ? "" : WireTime.Format(r.Long("valid_from")),
        valid_to = r.IsDBNull(r.GetOrdinal("valid_to")) ? "" : WireTime.Format(r.Long("valid_to")),
        device_id = r.Text("device_id"),
    };
}
