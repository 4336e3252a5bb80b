using System.Data.Common;
using QuarnDevServer.Hosting;
using QuarnDevServer.Storage;

namespace QuarnDevServer.Promo;

/// <summary>Sample codes: open, expired, and one a single player can claim.</summary>
internal static class PromoSeed
{
    public static void Seed(DbConnection db)
    {
        long springStart = Time("2020-03-01 00:00:00");
        long springEnd = Time("2020-06-01 00:00:00");
        Add(db, "WELCOME", "100,GEM", null, null, 0);
        Add(db, "GOLDRUSH", "5000,MONEY;2,TIMEWARP", null, null, 0);
        Add(db, "SPRING2020", "50,GEM", springStart, springEnd, 0);
        Add(db, "FIRSTONE", "500,GEM", null, null, 1);
    }

    // a seed date that does not parse would open the code from 1970 on
    private static long Time(string text) =>
        WireTime.TryParse(text, out var unixSeconds) ? unixSeconds : throw new FormatException($"seed date '{text}' is not a wire time");

    public static int Add(DbConnection db, string code, string reward, long? from, long? to, int maxClaims) =>
        db.Execute("INSERT INTO promo_codes (code, reward, valid_from, valid_to, max_claims) VALUES ($code, $reward, $from, $to, $max) " +
                   "ON CONFLICT (code) DO NOTHING",
            ("$code", code), ("$reward", reward), ("$from", from), ("$to", to), ("$max", maxClaims));
}
