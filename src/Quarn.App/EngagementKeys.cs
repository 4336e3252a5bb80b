using Game;
using QuarnEngine;

namespace QuarnApp;

/// <summary>
/// Keys that open the engagement screens once the game is ready: F2 the support questions, F3 the support
/// conversation, F4 the social login, F5 the friend invitation (F1 is the debug menu's). The command line's
/// <c>--open</c> opens one of them at ready, or the game screen's settings.
/// </summary>
public sealed class EngagementKeys : Behaviour
{
    private Func<Main?> main = () => null;
    private string? openAtReady;

    public void Configure(Func<Main?> sceneRoot, string? open)
    {
        main = sceneRoot ?? throw new ArgumentNullException(nameof(sceneRoot));
        openAtReady = open;
    }

    protected override void Update()
    {
        var root = main();
        var support = root?.gameSupport;
        if (root == null || !root.gameReady || support == null)
            return;
        if (openAtReady is "settings")
        {
            // the game screen opens once the clock is in, a moment after ready
            if (root.serviceLocator?.GameScreen is { } game)
            {
                openAtReady = null;
                game.OpenSettings();
            }
        }
        else if (openAtReady is { } screen)
        {
            openAtReady = null;
            Open(support, screen);
        }
        if (Input.GetKeyDown(Key.F2))
            Open(support, "faqs");
        else if (Input.GetKeyDown(Key.F3))
            Open(support, "conversation");
        else if (Input.GetKeyDown(Key.F4))
            Open(support, "login");
        else if (Input.GetKeyDown(Key.F5))
            Open(support, "invite");
    }

    private static void Open(GameSupport support, string screen)
    {
        switch (screen)
        {
            case "faqs": support.trackingHandler?.ShowFAQs(); break;
            case "conversation": support.trackingHandler?.ShowConversations(); break;
            case "login": support.fbHandler?.Login(); break;
            case "invite": support.fbHandler?.InviteFriends(); break;
            default: Log.Warning($"--open knows faqs, conversation, login, invite and settings, not '{screen}'"); break;
        }
    }
}
