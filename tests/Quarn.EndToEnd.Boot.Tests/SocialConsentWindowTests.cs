using QuarnEngine;
using QuarnEngine.UI;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// The composed app in a window asks the player before the social network gets anything: the login, an invitation
/// of friends and a share each open the dialog, and its Cancel and confirm buttons, pressed where they are drawn,
/// decide.
/// </summary>
[Collection(typeof(InProcessGames))]
public sealed class SocialConsentWindowTests
{
    [Fact]
    public async Task LoginInviteAndShare_EachAskThePlayerFirst()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        using var app = new WindowApp(backend, 450, 800);
        app.RunUntil(() => app.FullyReady, "the ready game");
        app.CloseAlerts();
        var social = app.Main.gameSupport!.fbHandler!;

        social.Login();
        Answer(app, "Log in with Quarnbook", "Cancel");
        app.RunUntil(() => !social.IsProcessingFB(), "the cancelled login");
        Assert.False(social.IsLoggedIn());

        social.Login();
        Answer(app, "Log in with Quarnbook", "Confirm");
        app.RunUntil(() => social.IsLoggedIn(), "the login");
        app.CloseAlerts();

        social.InviteFriends();
        Answer(app, "Invite", "Cancel");
        app.RunUntil(() => !social.IsProcessingFB(), "the cancelled invitation");

        social.Share("https://example.com/game");
        Answer(app, "Share to your feed", "Cancel");
        app.RunUntil(() => !social.IsProcessingFB(), "the cancelled share");
        Assert.Null(SceneObject.Find("SocialConsent/Consent"));
    }

    // Waits for the dialog whose title starts with the words, checks it is drawn, and presses the button.
    private static void Answer(WindowApp app, string title, string button)
    {
        app.RunUntil(() => SceneObject.Find("SocialConsent/Consent") != null, $"the question \"{title}\"");
        app.Driver.Run(0.1f);
        var dialog = SceneObject.Find("SocialConsent/Consent")!;
        var card = dialog.Find("Card")!.GetComponent<RectTransform>()!;
        app.Driver.DrawFrame();
        var lines = app.Driver.LinesIn(card.ScreenRect);
        Assert.Contains(lines, l => l.StartsWith(title, StringComparison.Ordinal));
        app.Driver.Click(dialog.Find("Card/" + button)!.GetComponent<RectTransform>()!);
        app.RunUntil(() => SceneObject.Find("SocialConsent/Consent") == null, "the dialog closed");
    }
}
