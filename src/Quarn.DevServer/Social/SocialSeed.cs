/*
 * Fills the social tables and the leaderboard with made-up users, so that friend lists and
 * rankings have rows before anyone plays. Seed first writes a user row and a score row per sample,
 * then links neighbouring samples as friends. It commits nothing itself: Seeder opens a write
 * transaction on the same connection beforehand and commits after the other seeds have run.
 */
using System.Data.Common;
using QuarnDevServer.Storage;

namespace QuarnDevServer.Social;

/// <summary>Sample social users, who are friends of each other and of every player who logs in, with their scores.</summary>
internal static class SocialSeed
{
    /// <summary>
    /// Position matters as well as content: the friendship ring is built from neighbouring indexes,
    /// so reordering or inserting entries changes who is linked, while links already stored stay.
    /// </summary>
    public static readonly (string Id, string First, string Last, string Country, double Score)[] Samples =
    [
        ("1000000000000001", "Ayu", "Lestari", "ID", 982_000),
        ("1000000000000002", "Budi", "Santoso", "ID", 754_500),
        ("1000000000000003", "Clara", "Jensen", "DK", 640_250),
        ("1000000000000004", "Diego", "Alvarez", "MX", 512_000),
        ("1000000000000005", "Emma", "Walker", "US", 1_250_000),
        ("1000000000000006", "Farah", "Haddad", "ID", 330_100),
        ("1000000000000007", "Georg", "Weber", "DE", 205_000),
        ("1000000000000008", "Hana", "Sato", "JP", 99_900),
    ];

    /// <summary>The samples every new login is befriended with.</summary>
    public const int FriendsOfNewPlayers = 4;

    /// <summary>
    /// Can run at each start, because existing rows win over the samples; an edited sample
    /// therefore doesn't reach a database that already holds its Id. The time is in whole Unix
    /// seconds.
    /// </summary>
    public static void Seed(DbConnection db, long now)
    {
        // Users must all be stored before the friendship loops, since both columns of
        // social_friends reference social_users.
        foreach (var (id, first, last, country, score) in Samples)
        {
            db.Execute("INSERT INTO social_users (user_id, first_name, last_name, email) VALUES ($id, $first, $last, $email) " +
                       "ON CONFLICT (user_id) DO NOTHING",
                ("$id", id), ("$first", first), ("$last", last), ("$email", $"{first.ToLowerInvariant()}@example.com"));
            // The score row reuses the user's Id as facebook_id, which is what ties the two tables
            // together; world falls back to its default of 0.
            db.Execute("INSERT INTO leaderboard (facebook_id, country, score, display_name, updated_at) VALUES ($id, $country, $score, $name, $now) " +
                       "ON CONFLICT (facebook_id) DO NOTHING",
                ("$id", id), ("$country", country), ("$score", score), ("$name", $"{first} {last}"), ("$now", now));
        }
        // Going over all ordered pairs stores each friendship in both directions. With 8 samples,
        // index 0 gets 1 and 7 (difference 8 - 1), so 16 rows result.
        for (var i = 0; i < Samples.Length; i++)
        {
            for (var j = 0; j < Samples.Length; j++)
            {
                // A ring of friendships: each sample knows the two next to it.
                if (i != j && (Math.Abs(i - j) == 1 || Math.Abs(i - j) == Samples.Length - 1))
                    db.Execute("INSERT INTO social_friends (user_id, friend_id) VALUES ($a, $b) ON CONFLICT DO NOTHING",
                        ("$a", Samples[i].Id), ("$b", Samples[j].Id));
            }
        }
    }
}
