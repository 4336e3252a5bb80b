using System.Globalization;

namespace QuarnFramework.Online;

/// <summary>
/// The inbox item's own operations. The record itself is the backend's wire form and lives with the other wire
/// records, which carry no behaviour; these read as members of it wherever the framework is in scope.
/// </summary>
public static class InboxItemOperations
{
    private const string DateForm = "yyyy-MM-dd HH:mm:ss";

    extension(InboxItem item)
    {
        /// <summary>Start of validity, or null when the text is not a full date and time.</summary>
        public DateTime? ValidFrom => ParseDate(item.valid_from);

        /// <summary>End of validity, or null when the text is not a full date and time.</summary>
        public DateTime? ValidTo => ParseDate(item.valid_to);

        /// <summary>Reads one reward text, an amount, a comma and a kind word, into <see cref="InboxItem.gift"/>.</summary>
        public void ParseGift(string? reward)
        {
            if (string.IsNullOrEmpty(reward))
                return;
            var pieces = reward.Split(',');
            item.gift ??= new InboxGift();
            // An amount that is not a whole number is no reward rather than a crash of the inbox.
            if (pieces.Length >= 2 && int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
                item.gift.ParseData(amount, pieces[1]);
            else
                Quarn.Log(QuarnLogType.MgrOnline, "Inbox item {0}: the reward \"{1}\" is not an amount and a kind; it gives nothing", item.info_id, reward);
        }
    }

    private static DateTime? ParseDate(string? text)
    {
        if (text == null || text.Length <= 18)
            return null;
        // A text of full length that is not of the form is no date, as a short one is.
        return DateTime.TryParseExact(text, DateForm, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
            ? date
            : null;
    }
}
