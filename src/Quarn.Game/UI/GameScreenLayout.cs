using System.Numerics;
using QuarnEngine;
using QuarnEngine.UI;

namespace Game;

/// <summary>
/// Reflows the game screen for a canvas smaller than its 450 x 800 design, which a very small window gets when its
/// canvas is held at the readable scale (<see cref="QuarnFramework.UI.ReadableScale"/>). Narrower: the column
/// takes the canvas's width, the action buttons share the bar in thirds and the reset button makes room for the
/// buy amount and the VIP badge, and the service buttons take two rows where one would leave their captions no
/// room. Shorter: the money bar stays at the top and the service bar at the foot; the goal strip and the tool row
/// before the businesses and the action bar after them scroll between the two, in the list's one scroll view (drag
/// or wheel). A canvas of the design size or larger gets the design layout back.
/// </summary>
public sealed class GameScreenLayout : Behaviour
{
    /// <summary>The design size of the game screen's column, in canvas units.</summary>
    public static readonly Vector2 Design = new(450, 800);

    /// <summary>Top of the list when the goal strip and tool row scroll with it: under the money bar.</summary>
    public const float COMPACT_LIST_TOP = 112;

    /// <summary>Height the goal strip and the tool row take at the top of the scrolling list.</summary>
    public const float LEAD_HEIGHT = 112;

    /// <summary>Narrowest service button that keeps the bar in one row; narrower, its five buttons take two rows.</summary>
    public const float MIN_SERVICE_BUTTON = 80;

    /// <summary>Height of the service bar in two rows.</summary>
    public const float TWO_ROW_BAR_HEIGHT = 108;

    private RectTransform? root, goal, tools, list, viewport, content, prestige, vip, services;
    private readonly List<(RectTransform Button, DesignPlacement Design)> actions = [], serviceButtons = [];
    private RectTransform? actionBar;
    private DesignPlacement servicesDesign, actionBarDesign;
    private float footExtra;
    private readonly TextFit names = new();
    private ScrollView? scroll;
    private RectTransform? page;
    private DesignPlacement rootDesign, goalDesign, toolsDesign, listDesign, prestigeDesign;
    private Vector2 laidOutFor = new(-1, -1);
    private float laidOutContent = -1;
    private bool laidOutVip;

    /// <summary>Whether the goal strip and tool row scroll with the list now.</summary>
    public bool Stacked { get; private set; }

    /// <summary>Whether the column is narrower than its design now.</summary>
    public bool Narrow { get; private set; }

    private static RectTransform? Part(SceneObject? from, string name) => from?.Find(name)?.GetComponent<RectTransform>();

    /// <inheritdoc />
    protected override void Awake()
    {
        root = SceneObject.GetComponent<RectTransform>();
        goal = Part(SceneObject, "Goal");
        tools = Part(SceneObject, "Tools");
        list = Part(SceneObject, "List");
        viewport = Part(list?.SceneObject, "Viewport");
        content = Part(viewport?.SceneObject, "Content");
        prestige = Part(tools?.SceneObject, "Prestige");
        vip = Part(tools?.SceneObject, "Vip");
        scroll = list?.SceneObject.GetComponent<ScrollView>();
        if (root == null || goal == null || tools == null || list == null || viewport == null || content == null || scroll == null)
        {
            Log.Warning("The game screen lacks a part its small-window layout moves; it keeps its design layout");
            Enabled = false;
            return;
        }
        (rootDesign, goalDesign, toolsDesign, listDesign) = (DesignPlacement.Of(root), DesignPlacement.Of(goal), DesignPlacement.Of(tools), DesignPlacement.Of(list));
        if (prestige != null)
            prestigeDesign = DesignPlacement.Of(prestige);
        actionBar = Part(SceneObject, "Actions");
        if (actionBar != null)
            actionBarDesign = DesignPlacement.Of(actionBar);
        Buttons(actionBar?.SceneObject, actions);
        services = Part(SceneObject, "Services");
        if (services != null)
        {
            servicesDesign = DesignPlacement.Of(services);
            Buttons(services.SceneObject, serviceButtons);
        }
    }

    private static void Buttons(SceneObject? bar, List<(RectTransform Button, DesignPlacement Design)> into)
    {
        foreach (var child in bar?.Children ?? [])
        {
            if (child.GetComponent<Button>() != null && child.GetComponent<RectTransform>() is { } r)
                into.Add((r, DesignPlacement.Of(r)));
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        Apply();
        names.Update();
    }

    /// <summary>
    /// Takes a business's row into the layout: its name kept on one line (smaller where the row is narrow) instead
    /// of running into the line under it, and on a narrow column a narrower buy button leaving its texts more room.
    /// </summary>
    public void AddRow(BusinessRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (row.nameText != null)
            names.Add(row.nameText);
        var parts = new List<(RectTransform Part, DesignPlacement Design)>();
        foreach (var name in RowParts)
        {
            if (Part(row.SceneObject, name) is { } r)
                parts.Add((r, DesignPlacement.Of(r)));
        }
        rowParts.Add(parts);
        laidOutFor = new Vector2(-1, -1);
    }

    /// <summary>Width of a business's buy button on a narrow column.</summary>
    public const float NARROW_BUY_WIDTH = 112;

    private static readonly string[] RowParts = ["BuyButton", "Name", "Info", "Milestone", "ManagerButton"];
    private readonly List<List<(RectTransform Part, DesignPlacement Design)>> rowParts = [];

    private void NarrowRows(bool narrow)
    {
        foreach (var parts in rowParts)
        {
            float gain = 0;
            foreach (var (part, design) in parts)
            {
                design.To(part);
                if (narrow && part.Name == "BuyButton")
                    gain = design.Size.X - NARROW_BUY_WIDTH;
            }
            if (gain <= 0)
                continue;
            foreach (var (part, design) in parts)
                part.SizeDelta = new Vector2(part.Name == "BuyButton" ? NARROW_BUY_WIDTH : design.Size.X + gain, design.Size.Y);
        }
    }

    /// <summary>Lays the screen out for the room it has now; does nothing when nothing it depends on changed.</summary>
    public void Apply()
    {
        if (!Enabled || root == null || content == null)
            return;
        var room = root.SceneObject.Parent?.GetComponent<RectTransform>()?.Rect.Size ?? Design;
        bool vipShown = vip != null && vip.SceneObject.ActiveSelf;
        if (room == laidOutFor && content.SizeDelta.Y == laidOutContent && vipShown == laidOutVip)
            return;
        laidOutFor = room;
        laidOutContent = content.SizeDelta.Y;
        laidOutVip = vipShown;
        Reflow(room.X < Design.X - 0.5f, room.X, vipShown);
        Restack(room.Y < Design.Y - 0.5f);
        names.Invalidate();
    }

    private void Reflow(bool narrow, float width, bool vipShown)
    {
        Narrow = narrow;
        var size = rootDesign.Size;
        root!.SizeDelta = new Vector2(narrow ? width : size.X, size.Y);
        for (int i = 0; i < actions.Count; i++)
        {
            var (button, design) = actions[i];
            design.To(button);
            if (!narrow)
                continue;
            float from = i / (float)actions.Count, to = (i + 1) / (float)actions.Count;
            button.SetAnchors(new Vector2(from, 0.5f), new Vector2(to, 0.5f));
            button.AnchoredPosition = Vector2.Zero;
            button.SizeDelta = new Vector2(-8, design.Size.Y);
        }
        NarrowRows(narrow);
        ServiceRows(narrow && (width + servicesDesign.Size.X) / Math.Max(1, serviceButtons.Count) < MIN_SERVICE_BUTTON);
        if (prestige == null)
            return;
        prestigeDesign.To(prestige);
        if (narrow)
        {
            // the reset keeps clear of the buy amount (and of the VIP badge when it shows)
            float row = width + toolsDesign.Size.X;
            float taken = vipShown ? 240 : 120;
            prestige.SizeDelta = new Vector2(MathF.Max(96, MathF.Min(prestigeDesign.Size.X, row - taken)), prestigeDesign.Size.Y);
        }
    }

    // the service buttons in two rows (three over two) where one row would make them too narrow for their captions
    private void ServiceRows(bool two)
    {
        footExtra = 0;
        if (services == null)
            return;
        servicesDesign.To(services);
        foreach (var (button, design) in serviceButtons)
            design.To(button);
        if (!two)
            return;
        services.SizeDelta = new Vector2(servicesDesign.Size.X, TWO_ROW_BAR_HEIGHT);
        footExtra = TWO_ROW_BAR_HEIGHT - servicesDesign.Size.Y;
        int top = (serviceButtons.Count + 1) / 2;
        for (int i = 0; i < serviceButtons.Count; i++)
        {
            var (button, design) = serviceButtons[i];
            bool upper = i < top;
            int at = upper ? i : i - top, of = upper ? top : serviceButtons.Count - top;
            button.SetAnchors(new Vector2(at / (float)of, upper ? 0.5f : 0), new Vector2((at + 1) / (float)of, upper ? 1 : 0.5f));
            button.AnchoredPosition = Vector2.Zero;
            button.SizeDelta = new Vector2(design.Size.X, -10);
        }
    }

    private void Restack(bool compact)
    {
        if (compact && page == null)
        {
            // one scrolling page under the viewport: the goal strip, the tool row, then the rows' own content
            page = new SceneObject("Page", viewport!.SceneObject).AddComponent<RectTransform>();
            page.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            page.Pivot = new Vector2(0.5f, 1);
            page.AnchoredPosition = Vector2.Zero;
            goal!.SceneObject.SetParent(page.SceneObject);
            tools!.SceneObject.SetParent(page.SceneObject);
            content!.SceneObject.SetParent(page.SceneObject);
            actionBar?.SceneObject.SetParent(page.SceneObject);
            scroll!.Content = page;
        }
        else if (!compact && page != null)
        {
            goal!.SceneObject.SetParent(SceneObject);
            tools!.SceneObject.SetParent(SceneObject);
            content!.SceneObject.SetParent(viewport!.SceneObject);
            // the goal strip and tool row go back in their design order, before the list, the action bar after it
            goal.SceneObject.SetSiblingIndex(list!.SceneObject.SiblingIndex);
            tools.SceneObject.SetSiblingIndex(list.SceneObject.SiblingIndex);
            if (actionBar != null)
            {
                actionBar.SceneObject.SetParent(SceneObject);
                actionBar.SceneObject.SetSiblingIndex(list.SceneObject.SiblingIndex + 1);
            }
            scroll!.Content = content;
            SceneObject.Destroy(page.SceneObject);
            page = null;
            content.AnchoredPosition = Vector2.Zero;
        }
        Stacked = compact;
        if (!compact)
        {
            goalDesign.To(goal!);
            toolsDesign.To(tools!);
            listDesign.To(list!);
            if (actionBar != null)
                actionBarDesign.To(actionBar);
            list!.AnchoredPosition += new Vector2(0, footExtra / 2);
            list.SizeDelta -= new Vector2(0, footExtra);
            return;
        }
        list!.SetAnchors(Vector2.Zero, Vector2.One);
        list.Pivot = new Vector2(0.5f, 0.5f);
        // the service bar goes down to where the action bar was, which scrolls after the businesses
        float foot = ListFoot() + footExtra;
        if (actionBar != null && services != null)
        {
            float down = servicesDesign.Position.Y - actionBarDesign.Position.Y;
            services.AnchoredPosition = new Vector2(servicesDesign.Position.X, actionBarDesign.Position.Y);
            foot -= down;
        }
        list.AnchoredPosition = new Vector2(listDesign.Position.X, (foot - COMPACT_LIST_TOP) / 2);
        list.SizeDelta = new Vector2(listDesign.Size.X, -(COMPACT_LIST_TOP + foot));
        // the strips stretch across the page as they did across the screen, less the list's own inset
        Strip(goal!, goalDesign, 0);
        Strip(tools!, toolsDesign, goalDesign.Size.Y + 8);
        var rows = content!;
        rows.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        rows.Pivot = new Vector2(0.5f, 1);
        rows.AnchoredPosition = new Vector2(0, -LEAD_HEIGHT);
        float end = LEAD_HEIGHT + rows.SizeDelta.Y;
        if (actionBar != null)
        {
            Strip(actionBar, actionBarDesign, end);
            end += actionBarDesign.Size.Y + 8;
        }
        page!.SizeDelta = new Vector2(0, end);
    }

    // the design list stretches over the screen with its top and foot kept clear: its centre offset is half their
    // difference and its height less the screen's is their sum, so the foot is the offset less half of that
    private float ListFoot() => listDesign.Position.Y - listDesign.Size.Y / 2;

    private static void Strip(RectTransform strip, DesignPlacement design, float fromTop)
    {
        strip.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        strip.Pivot = new Vector2(0.5f, 1);
        strip.AnchoredPosition = new Vector2(0, -fromTop);
        strip.SizeDelta = new Vector2(0, design.Size.Y);
    }
}
