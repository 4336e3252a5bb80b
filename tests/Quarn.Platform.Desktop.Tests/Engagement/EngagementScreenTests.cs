/*
 * Operates the consent dialog and the support screen as a player would, by clicking the centres of
 * laid-out controls and typing, and then checks the texts in the draw list. Both the layout and
 * the draw list come from stepped frames, so a frame is run after a change before anything is read
 * or clicked.
 */
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;
using QuarnPlatform.Desktop.Engagement;
using QuarnFramework.Engagement;

namespace QuarnPlatform.Desktop.Tests.Engagement;

[Collection(typeof(ClassWideState))]
public sealed class EngagementScreenTests
{
    private static List<string> DrawnTexts()
    {
        var texts = new List<string>();
        // Holds the commands of the latest frame, so a caller must step the host before it looks
        // for a change.
        foreach (ref readonly var c in UiSystem.Current!.DrawList.Commands)
        {
            if (c.Kind == DrawCommandKind.Text && c.Text != null)
                texts.Add(c.Text);
        }
        return texts;
    }

    private static System.Numerics.Vector2 CenterOf(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect.Center;

    [Theory]
    [InlineData("Confirm", true)]
    [InlineData("Cancel", false)]
    public void ConsentDialog_ListsThePermissions_AndItsButtonsAnswer(string button, bool loggedIn)
    {
        // Not composed, because the composed social network would use the preset dialog and not
        // the window under test.
        using var backend = new EngagementBackend(compose: false);
        var dialog = new WindowConsentDialog();
        var social = new DesktopSocialNetwork(backend.DataFolder, dialog,
            new EventCollector(Path.Combine(backend.DataFolder, "events.jsonl"), () => QuarnEngine.Device.UniqueId));
        SocialResult? result = null;

        social.LogInWithReadPermissions(["public_profile", "user_friends", "email"], r => result = r);
        backend.Host.StepFrame();
        var texts = DrawnTexts();
        Assert.Contains("Log in with Quarnbook", texts);
        Assert.Contains("• your friends who play", texts);
        Assert.Contains("• your e-mail address", texts);
        backend.Host.Input.Click(CenterOf(dialog.Open!.Find("Card/" + button)!));
        backend.Until(() => result != null, what: "the login answer");

        // Confirm gives loggedIn true and Cancelled false; Cancel gives the reverse.
        Assert.Equal(!loggedIn, result!.Cancelled);
        Assert.Equal(loggedIn, social.IsLoggedIn);
        Assert.Null(dialog.Open);
        // Without a new frame the draw list would still contain the closed dialog's title.
        backend.Host.StepFrame();
        Assert.DoesNotContain("Log in with Quarnbook", DrawnTexts());
    }

    [Fact]
    public void SupportScreen_TypedMessage_IsSentWithTheSendButton()
    {
        using var backend = new EngagementBackend();
        var screen = backend.Engagement.SupportDesk.Screen;
        screen.ShowConversation(new Dictionary<string, object>());
        backend.Host.StepFrame();
        var root = SceneObject.Find("SupportDesk")!.Find("Support")!;

        // The click gives the message field the focus, so the typed text that follows goes there.
        backend.Host.Input.Click(CenterOf(root.Find("Message")!));
        backend.Host.StepFrame();
        backend.Host.Input.Type("Where is my gift?");
        backend.Host.StepFrame();
        backend.Host.Input.Click(CenterOf(root.Find("Send")!));
        // Two rows are the player's message and the support answer to it.
        backend.Until(() => screen.Rows.Count == 2, what: "the conversation");

        Assert.Equal("You: Where is my gift?", screen.Rows[0]);
        Assert.Contains("You: Where is my gift?", DrawnTexts());
        backend.Host.Input.Click(CenterOf(root.Find("Close")!));
        backend.Host.StepFrame();
        Assert.Equal("", screen.Mode);
    }
}
