/*
 * Holds the SQL that builds the database schema and brings older databases up to date. A script's
 * place in the list is its version: index 0 takes an empty database to version 1, and the list's
 * length is the newest version. PostgresDatabase.Migrate runs the scripts from the stored version
 * onwards in one transaction, then stores the length, so a failing script undoes the whole
 * upgrade. It refuses a database whose version exceeds the length, so dropping a script locks out
 * databases that already ran it. The scripts use SQLite forms such as AUTOINCREMENT, and
 * PostgresSql.Schema converts them before they run on PostgreSQL.
 */
namespace QuarnDevServer.Storage;

/// <summary>
/// The schema, one script per version, applied in order and never edited once released: a change is a new
/// script at the end. Times are whole seconds since the Unix epoch (UTC).
/// </summary>
internal static class Migrations
{
    /// <summary>
    /// A database at version 3 runs only indexes 3 and 4, so a script inserted earlier would be
    /// skipped there and a later one run twice. Statement order counts too: script 3 adds
    /// occurred_at before filling it, and creates the health tables before summing old events into
    /// them. Days are whole divisions by 86400, so second 172805 falls on day 2. Those rebuilt days
    /// keep timed_sessions, session_seconds, purchases and revenue at 0, because the INSERT doesn't
    /// name them. In script 2 the unique index covers only rows with a client_id, so events stored
    /// before it, which have none, cannot collide.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
    [
        // 1: every service of the first release
        """
        CREATE TABLE cloudsave_previews (
            cloudsave_id INTEGER PRIMARY KEY AUTOINCREMENT,
            document_id TEXT NOT NULL,
            version_id TEXT NOT NULL,
            data TEXT NOT NULL,
            updated_at INTEGER NOT NULL);
        CREATE UNIQUE INDEX cloudsave_previews_version ON cloudsave_previews (document_id, version_id);

        CREATE TABLE referral_users (
            shorten_id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id TEXT NOT NULL UNIQUE,
            device_id TEXT NOT NULL,
            world TEXT NOT NULL,
            count_install INTEGER NOT NULL DEFAULT 0,
            referrer TEXT NOT NULL DEFAULT '',
            url_type TEXT NOT NULL DEFAULT '',
            UNIQUE (device_id, world));

        CREATE TABLE inbox_items (
            info_id INTEGER PRIMARY KEY AUTOINCREMENT,
            device_id TEXT NOT NULL,
            pinned INTEGER NOT NULL DEFAULT 0,
            status INTEGER NOT NULL DEFAULT 0,
            title TEXT NOT NULL DEFAULT '',
            message TEXT NOT NULL DEFAULT '',
            reward_1 TEXT NOT NULL DEFAULT '',
            reward_2 TEXT NOT NULL DEFAULT '',
            reward_3 TEXT NOT NULL DEFAULT '',
            use_webview INTEGER NOT NULL DEFAULT 0,
            is_claimed INTEGER NOT NULL DEFAULT 0,
            is_read INTEGER NOT NULL DEFAULT 0,
            is_checked INTEGER NOT NULL DEFAULT 0,
            is_deleted INTEGER NOT NULL DEFAULT 0,
            url_scheme TEXT NOT NULL DEFAULT '',
            link_url TEXT NOT NULL DEFAULT '',
            video_url TEXT NOT NULL DEFAULT '',
            image TEXT NOT NULL DEFAULT '',
            survey_url TEXT NOT NULL DEFAULT '',
            target_fb TEXT NOT NULL DEFAULT '',
            os TEXT NOT NULL DEFAULT '',
            valid_from INTEGER,
            valid_to INTEGER);
        CREATE INDEX inbox_items_device ON inbox_items (device_id);
        CREATE TABLE inbox_seeded (device_id TEXT PRIMARY KEY);

        CREATE TABLE promo_codes (
            code TEXT PRIMARY KEY,
            reward TEXT NOT NULL DEFAULT '',
            valid_from INTEGER,
            valid_to INTEGER,
            max_claims INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE promo_claims (
            code TEXT NOT NULL REFERENCES promo_codes (code),
            user_id TEXT NOT NULL,
            claimed_at INTEGER NOT NULL,
            PRIMARY KEY (code, user_id));

        CREATE TABLE leaderboard (
            facebook_id TEXT PRIMARY KEY,
            world INTEGER NOT NULL DEFAULT 0,
            country TEXT NOT NULL DEFAULT '',
            score REAL NOT NULL DEFAULT 0,
            display_name TEXT NOT NULL DEFAULT '',
            updated_at INTEGER NOT NULL);

        CREATE TABLE daily_events (
            event_id INTEGER PRIMARY KEY,
            world INTEGER NOT NULL DEFAULT 0,
            target_id INTEGER NOT NULL DEFAULT 0,
            val REAL NOT NULL,
            banner_image TEXT NOT NULL DEFAULT '',
            thumbnail_image TEXT NOT NULL DEFAULT '',
            result_image TEXT NOT NULL DEFAULT '',
            typed_name TEXT NOT NULL DEFAULT '',
            reward TEXT NOT NULL DEFAULT '');
        CREATE TABLE daily_progress (
            device_id TEXT NOT NULL,
            event_id INTEGER NOT NULL,
            day INTEGER NOT NULL,
            value INTEGER NOT NULL,
            rewarded INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (device_id, event_id, day));

        CREATE TABLE consent_analytics (
            swrve_id TEXT PRIMARY KEY,
            analytics_enabled INTEGER NOT NULL,
            helpshift_id TEXT NOT NULL,
            updated_at INTEGER NOT NULL);
        CREATE TABLE consent_facebook (
            fb_id TEXT PRIMARY KEY,
            facebook_enabled INTEGER NOT NULL,
            updated_at INTEGER NOT NULL);

        CREATE TABLE error_reports (
            report_id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id TEXT NOT NULL,
            version TEXT NOT NULL,
            error_name TEXT NOT NULL,
            stack_trace TEXT NOT NULL,
            os TEXT NOT NULL,
            received_at INTEGER NOT NULL);

        CREATE TABLE settings (
            key TEXT PRIMARY KEY,
            value TEXT NOT NULL);

        CREATE TABLE house_ads (
            creative_id INTEGER PRIMARY KEY,
            format TEXT NOT NULL,
            title TEXT NOT NULL,
            click_url TEXT NOT NULL,
            colour TEXT NOT NULL);

        CREATE TABLE collected_events (
            event_id INTEGER PRIMARY KEY AUTOINCREMENT,
            device_id TEXT NOT NULL,
            source TEXT NOT NULL,
            name TEXT NOT NULL,
            params TEXT NOT NULL,
            received_at INTEGER NOT NULL);
        CREATE INDEX collected_events_device ON collected_events (device_id);

        CREATE TABLE referral_clicks (
            click_id INTEGER PRIMARY KEY AUTOINCREMENT,
            shorten_id INTEGER NOT NULL,
            url_type TEXT NOT NULL,
            clicked_at INTEGER NOT NULL,
            claimed_by TEXT);
        CREATE TABLE attributions (
            device_id TEXT PRIMARY KEY,
            media_source TEXT NOT NULL,
            campaign TEXT NOT NULL,
            af_status TEXT NOT NULL,
            click_time INTEGER,
            install_time INTEGER NOT NULL);

        CREATE TABLE push_tokens (
            device_id TEXT PRIMARY KEY,
            token TEXT NOT NULL,
            updated_at INTEGER NOT NULL);
        CREATE TABLE push_messages (
            message_id INTEGER PRIMARY KEY AUTOINCREMENT,
            device_id TEXT NOT NULL,
            gift_id TEXT NOT NULL DEFAULT '',
            url TEXT NOT NULL DEFAULT '',
            gift TEXT NOT NULL DEFAULT '',
            title TEXT NOT NULL DEFAULT '',
            body TEXT NOT NULL DEFAULT '',
            subtitle TEXT NOT NULL DEFAULT '',
            origin TEXT NOT NULL DEFAULT '',
            delivered INTEGER NOT NULL DEFAULT 0,
            created_at INTEGER NOT NULL);
        CREATE INDEX push_messages_device ON push_messages (device_id, delivered);

        CREATE TABLE social_users (
            user_id TEXT PRIMARY KEY,
            device_id TEXT UNIQUE,
            first_name TEXT NOT NULL,
            last_name TEXT NOT NULL,
            email TEXT NOT NULL,
            granted INTEGER NOT NULL DEFAULT 1);
        CREATE TABLE social_friends (
            user_id TEXT NOT NULL REFERENCES social_users (user_id),
            friend_id TEXT NOT NULL REFERENCES social_users (user_id),
            PRIMARY KEY (user_id, friend_id));
        CREATE TABLE social_requests (
            request_id INTEGER PRIMARY KEY AUTOINCREMENT,
            from_id TEXT NOT NULL,
            to_id TEXT NOT NULL,
            message TEXT NOT NULL,
            created_at INTEGER NOT NULL);
        CREATE TABLE social_posts (
            post_id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id TEXT NOT NULL,
            link TEXT NOT NULL,
            created_at INTEGER NOT NULL);

        CREATE TABLE support_tickets (
            ticket_id INTEGER PRIMARY KEY AUTOINCREMENT,
            device_id TEXT NOT NULL,
            user_id TEXT NOT NULL,
            subject TEXT NOT NULL,
            message TEXT NOT NULL,
            metadata TEXT NOT NULL,
            status TEXT NOT NULL,
            created_at INTEGER NOT NULL);
        CREATE INDEX support_tickets_device ON support_tickets (device_id);
        """,
        // 2: events carry the sender's id so a batch sent twice is kept once; support conversations have replies
        """
        ALTER TABLE collected_events ADD COLUMN client_id TEXT;
        CREATE UNIQUE INDEX collected_events_client ON collected_events (device_id, client_id) WHERE client_id IS NOT NULL;

        CREATE TABLE support_replies (
            reply_id INTEGER PRIMARY KEY AUTOINCREMENT,
            ticket_id INTEGER NOT NULL REFERENCES support_tickets (ticket_id),
            author TEXT NOT NULL,
            message TEXT NOT NULL,
            created_at INTEGER NOT NULL);
        CREATE INDEX support_replies_ticket ON support_replies (ticket_id);
        """,
        // 3: events carry when they happened and the sender's platform; the health charts' rollups, filled from the events kept so far
        """
        ALTER TABLE collected_events ADD COLUMN occurred_at INTEGER;
        ALTER TABLE collected_events ADD COLUMN platform TEXT NOT NULL DEFAULT 'unknown';
        ALTER TABLE collected_events ADD COLUMN params_object INTEGER NOT NULL DEFAULT 0;
        UPDATE collected_events SET occurred_at = received_at;
        CREATE INDEX collected_events_name_time ON collected_events (source, name, occurred_at);

        CREATE TABLE health_devices (
            device_id TEXT PRIMARY KEY,
            platform TEXT NOT NULL,
            first_day INTEGER NOT NULL,
            session_started_at INTEGER);
        CREATE INDEX health_devices_first_day ON health_devices (first_day);
        CREATE TABLE health_days (
            device_id TEXT NOT NULL,
            day INTEGER NOT NULL,
            platform TEXT NOT NULL,
            events INTEGER NOT NULL DEFAULT 0,
            sessions INTEGER NOT NULL DEFAULT 0,
            timed_sessions INTEGER NOT NULL DEFAULT 0,
            session_seconds INTEGER NOT NULL DEFAULT 0,
            purchases INTEGER NOT NULL DEFAULT 0,
            revenue REAL NOT NULL DEFAULT 0,
            rewarded_ads INTEGER NOT NULL DEFAULT 0,
            interstitial_ads INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (device_id, day));
        CREATE INDEX health_days_day ON health_days (day, platform);
        CREATE TABLE health_tutorial (
            device_id TEXT NOT NULL,
            step INTEGER NOT NULL,
            step_name TEXT NOT NULL,
            day INTEGER NOT NULL,
            platform TEXT NOT NULL,
            PRIMARY KEY (device_id, step));
        CREATE INDEX health_tutorial_day ON health_tutorial (day);
        CREATE TABLE health_params (
            source TEXT NOT NULL,
            name TEXT NOT NULL,
            param TEXT NOT NULL,
            PRIMARY KEY (source, name, param));

        INSERT INTO health_devices (device_id, platform, first_day, session_started_at)
            SELECT device_id, 'unknown', MIN(received_at) / 86400, NULL FROM collected_events WHERE source = 'analytics' GROUP BY device_id;
        INSERT INTO health_days (device_id, day, platform, events, sessions, rewarded_ads, interstitial_ads)
            SELECT device_id, received_at / 86400, 'unknown', COUNT(*),
                SUM(CASE WHEN name = 'sessionStart' THEN 1 ELSE 0 END),
                SUM(CASE WHEN name = 'watchVideo' THEN 1 ELSE 0 END),
                SUM(CASE WHEN name = 'interstitialVideo' THEN 1 ELSE 0 END)
            FROM collected_events WHERE source = 'analytics' GROUP BY device_id, received_at / 86400;
        """,
        // 4: the dashboard's key ring (each key sealed), shared by every instance on the database
        """
        CREATE TABLE dashboard_keys (
            key_id INTEGER PRIMARY KEY AUTOINCREMENT,
            name TEXT NOT NULL,
            xml TEXT NOT NULL,
            created_at INTEGER NOT NULL);
        """,
        // 5: a device proves itself with the secret it chose at its first start; only a hash of it is kept
        """
        CREATE TABLE player_devices (
            device_id TEXT PRIMARY KEY,
            secret_hash TEXT NOT NULL,
            created_at INTEGER NOT NULL);
        """,
    ];
}
