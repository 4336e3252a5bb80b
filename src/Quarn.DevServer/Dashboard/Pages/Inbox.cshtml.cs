/*
 * Turns the posted form into one InboxItem. The gift texts are normalized first, then a wholly
 * empty message is turned away, and only then does InboxEndpoints.Add get the item. Each failure
 * returns early with the form values untouched, and success empties them all except the device,
 * ready for another message to it.
 */
using Microsoft.AspNetCore.Mvc;
using QuarnFramework.Online;
using QuarnDevServer.Inbox;
using QuarnDevServer.Wire;

namespace QuarnDevServer.Dashboard.Pages;

/// <summary>Composes an inbox message, with up to three gifts, for one device.</summary>
public sealed class InboxModel : DashboardPage
{
    [BindProperty(SupportsGet = true)]
    public string Device { get; set; } = "";

    [BindProperty] public string Title { get; set; } = "";
    [BindProperty] public string Message { get; set; } = "";
    [BindProperty] public string Reward1 { get; set; } = "";
    [BindProperty] public string Reward2 { get; set; } = "";
    [BindProperty] public string Reward3 { get; set; } = "";
    [BindProperty] public string ValidTo { get; set; } = "";
    [BindProperty] public string Link { get; set; } = "";
    [BindProperty] public bool Pinned { get; set; }

    public void OnGet()
    {
    }

    public void OnPost()
    {
        var typed = new[] { Reward1, Reward2, Reward3 };
        // Filled by the lambda below, one slot per gift, so a reason shares the index of its text.
        var problems = new string[typed.Length];
        // ToArray runs Normalize for all three at once; left lazy, the reasons would not be there
        // when they are read.
        var rewards = typed.Select((t, i) => GiftText.Normalize(t, out problems[i])).ToArray();
        // Null marks a gift that was refused, while an empty string is just a gift left out.
        var bad = Array.FindIndex(rewards, r => r == null);
        if (bad >= 0)
        {
            // Indexes start at 0, so a bad Reward2 is index 1 and is shown as "gift 2".
            Problem = $"gift {bad + 1}: {problems[bad]}";
            return;
        }
        // No entry can be null past the check above, which is what the null-forgiving marks here
        // and below rely on.
        if (Title.Trim().Length == 0 && Message.Trim().Length == 0 && rewards.All(r => r!.Length == 0))
        {
            Problem = "write a title, a message or a gift";
            return;
        }
        var item = Outcome<InboxItem>(InboxEndpoints.Add(WireBody<InboxItem>.Of(new InboxItem
        {
            device_id = Device.Trim(),
            title = Title,
            message = Message,
            reward_1 = rewards[0]!,
            reward_2 = rewards[1]!,
            reward_3 = rewards[2]!,
            valid_to = ValidTo.Trim(),
            link_url = Link.Trim(),
            pinned = Pinned ? 1 : 0,
        }), Database).Result);
        if (item == null)
            return;
        Notice = $"Sent to {item.device_id} as inbox item {item.info_id}; the game shows it at its next inbox sync.";
        Title = Message = Reward1 = Reward2 = Reward3 = ValidTo = Link = "";
        Pinned = false;
    }
}
