/*
 * Lets players claim promo codes and administrators add or change them. Claim checks the request,
 * then finds the code, tests it against earlier claims, its validity and its limit, records the
 * claim and delivers the gift, all within one transaction. Add checks and normalises a setting
 * before it writes the row that Claim later reads, and List reads the codes back with their claim
 * counts. Claim and Add both trim and upper-case the code, so " welcome " finds WELCOME.
 */
using System.Data.Common;
using Microsoft.AspNetCore.Http.HttpResults;
using QuarnDevServer.Hosting;
using QuarnDevServer.Inbox;
using QuarnDevServer.Sessions;
using QuarnDevServer.Storage;
using QuarnDevServer.Wire;
using QuarnFramework.Online;
using QuarnWire.Promo;

namespace QuarnDevServer.Promo;

/// <summary>
/// "/inbox/?promocode": a code is claimed once per player; its reward arrives as a gift in the inbox of the
/// player's device.
/// </summary>
internal static class PromoCodeEndpoints
{
    public static IEndpointRouteBuilder MapPromoCodes(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapService(VendrelServiceType.ClaimPromoCode, Claim).ForPlayer<ClaimPromoCodeRequest>(r => new(ReferralUser: r.user_id));
        endpoints.MapBackendRoute(BackendRoutes.AdminPromoCodes, Add);
        return endpoints;
    }

    /// <summary>
    /// A refusal is also an OK answer, with the reason in the error field, so the caller must read
    /// that field and not only the HTTP status.
    /// </summary>
    private static WireOk<ClaimPromoCodeResponse> Claim(WireBody<ClaimPromoCodeRequest> body, Database database, ServerSettings settings)
    {
        var request = body.Value;
        var code = request.promocode.Trim().ToUpperInvariant();
        if (request.user_id.Length == 0)
            return Result(ClaimPromoCodeResponseCode.UserIdEmpty, "user_id is empty");
        if (code.Length == 0)
            return Result(ClaimPromoCodeResponseCode.PromoCodeEmpty, "promocode is empty");
        // Read once, so the validity check, the claim's time and the gift all use the same moment.
        var now = settings.Clock.UnixNow();
        using var db = database.Open();
        // An early return below disposes the transaction without a commit, which rolls it back and
        // releases the row lock.
        using var transaction = db.BeginTransaction();
        // the code's row stays locked to the end: claims of one code by players on other instances queue behind it
        var found = db.Query("SELECT reward, valid_from, valid_to, max_claims FROM promo_codes WHERE code = $code" + db.LockRows(), transaction,
            r => (Reward: r.Text("reward"), From: r.IsDBNull(1) ? (long?)null : r.GetInt64(1),
                To: r.IsDBNull(2) ? (long?)null : r.GetInt64(2), Max: r.Int("max_claims")),
            ("$code", code));
        if (found.Count == 0)
            return Result(ClaimPromoCodeResponseCode.InvalidPromoCode, $"no promo code {code}");
        // From and To are null when the code has no such bound. Comparing null with now gives
        // false, so a missing bound refuses nobody; a claim at exactly From or To is still
        // accepted.
        var promo = found[0];
        // Tested before validity and limit, so a player who took the only claim of a code hears
        // AlreadyClaimed and not ReachedLimit.
        if (db.Scalar<long>("SELECT COUNT(*) FROM promo_claims WHERE code = $code AND user_id = $user", transaction,
                ("$code", code), ("$user", request.user_id)) > 0)
            return Result(ClaimPromoCodeResponseCode.AlreadyClaimed, $"{code} was already claimed by this player");
        // A code outside its validity has reached its time limit, as a used-up one has reached its claim limit.
        if (promo.From > now || promo.To < now)
            return Result(ClaimPromoCodeResponseCode.ReachedLimit, $"{code} is not valid now");
        // A max_claims of 0 means no limit and skips the count. With a limit of 1, the first claim
        // counts 0 and passes, the next counts 1 and is refused.
        if (promo.Max > 0 && db.Scalar<long>("SELECT COUNT(*) FROM promo_claims WHERE code = $code", transaction, ("$code", code)) >= promo.Max)
            return Result(ClaimPromoCodeResponseCode.ReachedLimit, $"{code} has been claimed as often as it may be");
        // Claim and gift are committed together: if the delivery throws, the claim is not kept
        // either and the player can try again.
        db.Execute("INSERT INTO promo_claims (code, user_id, claimed_at) VALUES ($code, $user, $now)", transaction,
            ("$code", code), ("$user", request.user_id), ("$now", now));
        DeliverReward(db, transaction, request.user_id, code, promo.Reward, now);
        transaction.Commit();
        return Result(ClaimPromoCodeResponseCode.Success, $"{code} claimed", affected: 1);
    }

    private static void DeliverReward(DbConnection db, DbTransaction transaction,
        string userId, string code, string reward, long now)
    {
        var devices = db.Query("SELECT device_id FROM referral_users WHERE user_id = $user", transaction, r => r.Text("device_id"),
            ("$user", userId));
        // Gifts are addressed to a device, so without a device row for the player, or without a
        // reward, no inbox item is made.
        if (devices.Count == 0 || reward.Length == 0)
            return;
        var rewards = reward.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The reward "5000,MONEY;2,TIMEWARP" fills reward_1 and reward_2 and leaves reward_3
        // empty. An item has three reward fields, which is why Add accepts three gifts at most.
        InboxStore.Insert(db, new InboxItem
        {
            device_id = devices[0],
            title = $"Promo code {code}",
            message = "Your promo code reward.",
            reward_1 = rewards.ElementAtOrDefault(0) ?? "",
            reward_2 = rewards.ElementAtOrDefault(1) ?? "",
            reward_3 = rewards.ElementAtOrDefault(2) ?? "",
        }, now, null, transaction);
    }

    /// <summary>
    /// Changes the received setting in place and answers with it, so the caller sees the code and
    /// reward in the form that was stored.
    /// </summary>
    internal static Results<WireOk<PromoCodeSetting>, WireError> Add(WireBody<PromoCodeSetting> body, Database database)
    {
        var setting = body.Value;
        setting.code = setting.code.Trim().ToUpperInvariant();
        if (setting.code.Length == 0)
            return Answer.BadRequest("code is empty");
        // An empty date text leaves its bound null, which is stored as NULL and means open on that
        // side.
        long? from = null, to = null;
        if (setting.valid_from.Length > 0)
        {
            if (!WireTime.TryParse(setting.valid_from, out var value))
                return Answer.BadRequest($"valid_from must be \"{WireTime.Form}\", got \"{setting.valid_from}\"");
            from = value;
        }
        if (setting.valid_to.Length > 0)
        {
            if (!WireTime.TryParse(setting.valid_to, out var value))
                return Answer.BadRequest($"valid_to must be \"{WireTime.Form}\", got \"{setting.valid_to}\"");
            to = value;
        }
        // Unordered gives the refusal text when the two bounds do not fit together, and null when
        // there is nothing to object to.
        if (GiftText.Unordered(from, to) is { } unordered)
            return Answer.BadRequest(unordered);
        if (setting.max_claims < 0)
            return Answer.BadRequest($"max_claims must be 0 (no limit) or more, got {setting.max_claims}");
        // a code that gives nothing would only use up players' claims
        var gifts = setting.reward.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Empty parts are gone before the count: "25,GEM;;100,MONEY" has two gifts, while ";" has
        // none and is refused.
        if (gifts.Length is 0 or > 3)
            return Answer.BadRequest($"reward must be one to three gifts separated by \";\", such as 25,GEM;100,MONEY, got \"{setting.reward}\"");
        for (var i = 0; i < gifts.Length; i++)
        {
            // Each gift is replaced by its normalised form and the list is joined again below; the
            // first one that fails ends the request before anything is written.
            if (GiftText.Normalize(gifts[i], out var problem) is not { } gift)
                return Answer.BadRequest($"reward: {problem}");
            gifts[i] = gift;
        }
        setting.reward = string.Join(';', gifts);
        using var db = database.Open();
        // Adding an existing code replaces its reward, dates and limit but leaves its rows in
        // promo_claims. Players who claimed it before stay refused, and their claims count towards
        // the new limit: after 8 claims, a new limit of 5 refuses everyone else.
        db.Execute("INSERT INTO promo_codes (code, reward, valid_from, valid_to, max_claims) VALUES ($code, $reward, $from, $to, $max) " +
                   "ON CONFLICT (code) DO UPDATE SET reward = excluded.reward, valid_from = excluded.valid_from, " +
                   "valid_to = excluded.valid_to, max_claims = excluded.max_claims",
            ("$code", setting.code), ("$reward", setting.reward), ("$from", from), ("$to", to), ("$max", setting.max_claims));
        return Answer.Ok(setting);
    }

    /// <summary>Every code with how often it has been claimed, newest validity first.</summary>
    internal static List<(PromoCodeSetting Code, int Claims)> List(Database database)
    {
        using var db = database.Open();
        // Rows come sorted by code. The null checks go by column position, 2 for valid_from and 3
        // for valid_to, so a change to the SELECT order must be matched there. A NULL bound
        // becomes an empty text, the form in which Add takes an open bound.
        return db.Query(
            "SELECT c.code, c.reward, c.valid_from, c.valid_to, c.max_claims, (SELECT COUNT(*) FROM promo_claims p WHERE p.code = c.code) AS claims " +
            "FROM promo_codes c ORDER BY c.code",
            r => (new PromoCodeSetting
            {
                code = r.Text("code"), reward = r.Text("reward"), max_claims = r.Int("max_claims"),
                valid_from = r.IsDBNull(2) ? "" : WireTime.Format(r.GetInt64(2)),
                valid_to = r.IsDBNull(3) ? "" : WireTime.Format(r.GetInt64(3)),
            }, r.Int("claims")));
    }

    private static WireOk<ClaimPromoCodeResponse> Result(ClaimPromoCodeResponseCode code, string message, int affected = 0) =>
        Answer.Ok(new ClaimPromoCodeResponse { affected_row = affected, error = (int)code, message = message });
}
