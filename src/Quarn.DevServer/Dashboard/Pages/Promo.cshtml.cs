/*
 * Saves a promo code from the form through PromoCodeEndpoints.Add and lists the stored codes with
 * their claim counts. A POST reads the list last, whether or not the save worked, so a new code
 * shows at once.
 */
using Microsoft.AspNetCore.Mvc;
using QuarnDevServer.Promo;
using QuarnDevServer.Wire;
using QuarnWire.Promo;

namespace QuarnDevServer.Dashboard.Pages;

/// <summary>Creates and changes promo codes, and lists them with their claims.</summary>
public sealed class PromoModel : DashboardPage
{
    [BindProperty] public string Code { get; set; } = "";
    [BindProperty] public string Reward { get; set; } = "";
    [BindProperty] public string ValidFrom { get; set; } = "";
    [BindProperty] public string ValidTo { get; set; } = "";
    [BindProperty] public int MaxClaims { get; set; }

    internal List<(PromoCodeSetting Code, int Claims)> Codes { get; private set; } = [];

    public void OnGet() => Codes = PromoCodeEndpoints.List(Database);

    public void OnPost()
    {
        // Text in the claims field would otherwise bind as 0, which means no limit, and an
        // open-ended code would be saved by mistake.
        if (!ModelState.IsValid)
            Problem = "claims in all must be a whole number, 0 for no limit";
        else
        {
            var saved = Outcome<PromoCodeSetting>(PromoCodeEndpoints.Add(WireBody<PromoCodeSetting>.Of(new PromoCodeSetting
            {
                code = Code,
                reward = Reward.Trim(),
                valid_from = ValidFrom.Trim(),
                valid_to = ValidTo.Trim(),
                max_claims = MaxClaims,
            }), Database).Result);
            // Null means the code was not accepted; the form then keeps what was typed.
            if (saved != null)
            {
                // Names the code as the endpoint returned it, not as it was typed.
                Notice = $"Promo code {saved.code} saved.";
                Code = Reward = ValidFrom = ValidTo = "";
                MaxClaims = 0;
            }
        }
        Codes = PromoCodeEndpoints.List(Database);
    }
}
