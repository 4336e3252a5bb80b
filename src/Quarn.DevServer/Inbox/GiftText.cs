using System.Globalization;

namespace QuarnDevServer.Inbox;

/// <summary>
/// A reward as inbox items and promo codes carry it, "25,GEM": a whole positive amount and a kind the game knows.
/// Anything else the client would read as no gift, so a player would spend a claim on nothing.
/// </summary>
internal static class GiftText
{
    /// <summary>The kinds the game's inbox gives.</summary>
    public static readonly IReadOnlyList<string> Kinds = ["GEM", "MONEY", "TIMEWARP"];

    /// <summary>
    /// <paramref name="text"/> in the form the client reads ("25,GEM"; "" for an empty one), or null with
    /// <paramref name="problem"/> saying what is wrong.
    /// </summary>
    public static string? Normalize(string text, out string problem)
    {
        problem = "";
        var trimmed = text.Trim();
        if (trimmed.Length == 0)
            return "";
        var parts = trimmed.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 2)
        {
            problem = $"\"{trimmed}\" is not a gift: write an amount and a kind, such as 25,GEM";
            return null;
        }
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var amount) || amount <= 0)
        {
            problem = $"the amount of \"{trimmed}\" must be a whole number above 0";
            return null;
        }
        var kind = parts[1].ToUpperInvariant();
        if (!Kinds.Contains(kind))
        {
            problem = $"the kind of \"{trimmed}\" must be one of {string.Join(", ", Kinds)}";
            return null;
        }
        return amount.ToString(CultureInfo.InvariantCulture) + "," + kind;
    }

    /// <summary>Null when <paramref name="from"/> is before <paramref name="to"/> or either is open, else the reason.</summary>
    public static string? Unordered(long? from, long? to) =>
        from != null && to != null && from >= to ? "valid_from must be before valid_to" : null;
}
