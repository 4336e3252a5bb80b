using System.Numerics;
using System.Text.Json;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;
using QuarnPlatform.Desktop.Engagement.Wire;
using QuarnWire;
using QuarnWire.Support;

namespace QuarnPlatform.Desktop.Engagement;

/// <summary>
/// The support desk in the window: the questions and answers from the backend with a "Contact us" button, and
/// the player's conversation with support (what they wrote and the replies the backend keeps), with a field to
/// write. The conversation refreshes every <see cref="RefreshSeconds"/> while it is open. Main thread.
/// </summary>
public sealed class SupportScreen
{
    /// <summary>Above the game, below the social dialog and the device alerts.</summary>
    public const int CanvasOrder = 28000;

    /// <summary>Game seconds between two looks for new replies.</summary>
    public const double RefreshSeconds = 5;

    private Canvas? canvas;
    private SceneObject? view;
    private RectTransform? list;
    private Label? status;
    private InputField? input;
    private string metadataJson = "{}";
    private string userId = "";
    private SupportTicket? ticket;
    private double nextRefresh = double.MaxValue;
    private bool sending;

    /// <summary>What the screen shows now: "faqs", "conversation", or "" when closed.</summary>
    public string Mode { get; private set; } = "";

    /// <summary>The rows on screen, in order.</summary>
    public IReadOnlyList<string> Rows { get; private set; } = [];

    /// <summary>The line under the title: loading, an error, or empty.</summary>
    public string Status => status?.Text ?? "";

    /// <summary>Opens the questions and answers.</summary>
    public void ShowFaqs(IReadOnlyDictionary<string, object> config)
    {
        Build("faqs", config, "Help");
        SetStatus("Loading questions…");
        BackendCalls.Post<FaqList>(BackendRoutes.SupportFaqs.Path, null, ShowFaqList,
            reason => SetStatus("Questions could not be loaded. Check the connection and open Help again."));
    }

    /// <summary>Opens the conversation with support.</summary>
    public void ShowConversation(IReadOnlyDictionary<string, object> config)
    {
        Build("conversation", config, "Contact us");
        RefreshConversation();
    }

    /// <summary>Sends <paramref name="message"/> into the conversation, as the Send button does.</summary>
    public void Send(string message)
    {
        if (Mode != "conversation" || sending)
            return;
        string text = (message ?? "").Trim();
        if (text.Length == 0)
        {
            SetStatus("Write a message first.");
            return;
        }
        sending = true;
        SetStatus("Sending…");
        void Done()
        {
            sending = false;
            if (input != null)
                input.Text = "";
            RefreshConversation();
        }
        void Fail(string reason)
        {
            sending = false;
            // The text stays in the field, so nothing the player wrote is lost.
            SetStatus("Not sent. Check the connection and press Send again.");
        }
        if (ticket == null)
        {
            var open = new SupportTicket
            {
                device_id = QuarnEngine.Device.UniqueId, user_id = userId, subject = "Support request", message = text, metadata = metadataJson,
            };
            BackendCalls.Post<SupportTicket>(BackendRoutes.SupportOpenTicket.Path, open, _ => Done(), Fail);
        }
        else
        {
            var reply = new SupportReplyRequest { ticket_id = ticket.ticket_id, device_id = QuarnEngine.Device.UniqueId, message = text };
            BackendCalls.Post<SupportReply>(BackendRoutes.SupportReply.Path, reply, _ => Done(), Fail);
        }
    }

    public void Close()
    {
        if (view != null)
            SceneObject.Destroy(view);
        view = null;
        list = null;
        status = null;
        input = null;
        Mode = "";
        Rows = [];
        nextRefresh = double.MaxValue;
    }

    /// <summary>Once a frame: looks for new replies while the conversation is open.</summary>
    public void Tick(double now)
    {
        if (Mode != "conversation")
            return;
        if (nextRefresh == double.MaxValue)
            nextRefresh = now + RefreshSeconds;
        if (now < nextRefresh)
            return;
        nextRefresh = now + RefreshSeconds;
        RefreshConversation();
    }

    private void Build(string mode, IReadOnlyDictionary<string, object> config, string title)
    {
        Close();
        metadataJson = Metadata(config);
        userId = config.TryGetValue("hs-custom-metadata", out var meta) && meta is IDictionary<string, object> map &&
                 map.TryGetValue("UserID", out var id) ? id?.ToString() ?? "" : "";
        if (canvas is not { IsAttached: true })
            canvas = ScreenKit.Canvas("SupportDesk", CanvasOrder);
        var root = ScreenKit.Area(canvas.SceneObject, "Support", Vector2.Zero, Vector2.One);
        ScreenKit.Paint(root, ScreenKit.Card);
        ScreenKit.Text(root.SceneObject, "Title", title, 24, new Vector2(0.05f, 0.92f), new Vector2(0.8f, 0.99f), TextStyle.Bold, Alignment.MiddleLeft);
        ScreenKit.Button(root.SceneObject, "Close", "Close", new Vector2(0.78f, 0.93f), new Vector2(0.96f, 0.985f), ScreenKit.Shade, Close);
        status = ScreenKit.Text(root.SceneObject, "Status", "", 15, new Vector2(0.05f, 0.87f), new Vector2(0.95f, 0.92f), TextStyle.Italic,
            Alignment.MiddleLeft);
        status.Color = ScreenKit.Muted;
        if (mode == "faqs")
        {
            list = ScreenKit.ScrollList(root.SceneObject, "Faqs", new Vector2(0.04f, 0.13f), new Vector2(0.96f, 0.86f));
            ScreenKit.Button(root.SceneObject, "ContactUs", "Contact us", new Vector2(0.2f, 0.03f), new Vector2(0.8f, 0.1f), ScreenKit.Accent,
                () => ShowConversation(config));
        }
        else
        {
            list = ScreenKit.ScrollList(root.SceneObject, "Messages", new Vector2(0.04f, 0.14f), new Vector2(0.96f, 0.86f));
            input = ScreenKit.Input(root.SceneObject, "Message", "Write to us…", new Vector2(0.04f, 0.03f), new Vector2(0.72f, 0.11f));
            ScreenKit.Button(root.SceneObject, "Send", "Send", new Vector2(0.75f, 0.03f), new Vector2(0.96f, 0.11f), ScreenKit.Accent,
                () => Send(input.Text));
        }
        view = root.SceneObject;
        Mode = mode;
    }

    private void ShowFaqList(FaqList answer)
    {
        if (Mode != "faqs" || list == null)
            return;
        var rows = new List<string>();
        foreach (var faq in answer.faqs ?? [])
        {
            if (faq == null)
                continue;
            ScreenKit.Row(list, faq.question, 17, TextStyle.Bold);
            ScreenKit.Row(list, faq.answer, 15, color: ScreenKit.Muted);
            rows.Add(faq.question);
            rows.Add(faq.answer);
        }
        Rows = rows;
        SetStatus(rows.Count == 0 ? "No questions yet." : "");
    }

    private void RefreshConversation()
    {
        BackendCalls.Post<SupportTicketList>(BackendRoutes.SupportListTickets.Path, new SupportListRequest { device_id = QuarnEngine.Device.UniqueId },
            ShowConversationList,
            _ => SetStatus("Messages could not be loaded; trying again shortly."));
    }

    private void ShowConversationList(SupportTicketList answer)
    {
        if (Mode != "conversation" || list == null)
            return;
        ticket = (answer.tickets ?? []).FirstOrDefault(t => t != null && t.status == "open");
        foreach (var child in list.SceneObject.Children.ToArray())
            SceneObject.Destroy(child);
        var rows = new List<string>();
        if (ticket != null)
        {
            rows.Add("You: " + ticket.message);
            foreach (var reply in ticket.replies ?? [])
                rows.Add((reply.author == "player" ? "You: " : "Support: ") + reply.message);
        }
        foreach (string row in rows)
            ScreenKit.Row(list, row, 16, row.StartsWith("Support:", StringComparison.Ordinal) ? TextStyle.Bold : TextStyle.None);
        Rows = rows;
        // A failed send keeps its line until the player sends again.
        if (!sending && !Status.StartsWith("Not sent", StringComparison.Ordinal))
            SetStatus(rows.Count == 0 ? "Tell us what happened; we read every message." : "");
    }

    private void SetStatus(string text)
    {
        if (status != null)
            status.Text = text;
    }

    // The game's metadata and the issue fields, as the desk stores them with the conversation.
    private static string Metadata(IReadOnlyDictionary<string, object> config)
    {
        var picked = new Dictionary<string, object>();
        if (config.TryGetValue("hs-custom-metadata", out var meta) && meta != null)
            picked["metadata"] = meta;
        if (config.TryGetValue("hs-custom-issue-field", out var fields) && fields != null)
            picked["issue_fields"] = fields;
        try
        {
            return JsonSerializer.Serialize(picked);
        }
        catch (NotSupportedException)
        {
            return "{}";
        }
    }
}
