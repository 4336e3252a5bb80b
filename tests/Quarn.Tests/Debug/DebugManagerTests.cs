/*
 * Drives the debug menu in a headless 450 by 800 world and checks its sliding panel, tab order,
 * row offsets, control callbacks and scroll list. Tests of the live menu build their own
 * MenuScene, whose menu already holds the HOME tab. Adding a control creates its tab on demand,
 * and FinishInitialize then settles the content sizes and the starting tab, so it has to follow
 * the last added row. Buttons are pressed by invoking OnClick directly, while the drag test sends
 * real pointer input and steps a frame. DebugManager.Instance is static, so the class shares the
 * ClassWideState collection and does not run beside that collection's other classes.
 */
using System.Numerics;
using Game;
using QuarnEngine;
using QuarnEngine.UI;
using QuarnFramework.Debug;

namespace QuarnTests.Debug;

/// <summary>The menu's panel, tabs and rows as they are laid out and switched.</summary>
[Collection(typeof(ClassWideState))]
public sealed class DebugManagerTests
{
    /// <summary>
    /// The panel is moved rather than resized: an anchored X of 250 puts it off to the side and 0
    /// brings it in. The root and the "Show" button are always in opposite states here, so that a
    /// closed menu still leaves one control to open it.
    /// </summary>
    [Fact]
    public void AfterInit_PanelIsHiddenBesideTheScreen_ShowAndXSwitchIt()
    {
        using var scene = new MenuScene();
        var menu = scene.Menu;
        Assert.Equal(new Vector2(250, 0), menu.debugPanelRt!.AnchoredPosition);
        Assert.False(menu.rootRt!.SceneObject.ActiveSelf);
        Assert.True(menu.showButtonRt!.SceneObject.ActiveSelf);
        Assert.Equal(100, menu.canvas!.SortingOrder);
        Assert.Equal(["HOME"], menu.TabNames);
        // hidden, the "Show" button lies just inside the right edge at mid-height
        var show = menu.showButtonRt.ScreenRect;
        // With a screen 450 wide the button's right edge must fall between 390 and 450. The
        // vertical check uses the button's centre, with two units allowed for rounding.
        Assert.InRange(show.X + show.Width, Screen.Width - 60, Screen.Width);
        Assert.InRange(show.Y + show.Height / 2, Screen.Height / 2 - 2, Screen.Height / 2 + 2);

        scene.Click("Button_Show");
        Assert.True(menu.isShow);
        Assert.Equal(Vector2.Zero, menu.debugPanelRt.AnchoredPosition);
        Assert.True(menu.rootRt.SceneObject.ActiveSelf);
        Assert.False(menu.showButtonRt.SceneObject.ActiveSelf);

        scene.Click("Button_X");
        Assert.False(menu.isShow);
        Assert.Equal(new Vector2(250, 0), menu.debugPanelRt.AnchoredPosition);
    }

    /// <summary>
    /// Rows hang downwards from 0, each one lower by the height of the row above plus 15. A button
    /// is 40 high and a slider 80, so the TIME rows lie at 0, -(40 + 15) = -55 and -55 - (80 + 15)
    /// = -150.
    /// </summary>
    [Fact]
    public void FirstControlOfANewTab_MakesItsButtonAtTheTopOfHome_AndRowsStackPaddingApart()
    {
        using var scene = new MenuScene();
        var menu = scene.Menu;
        menu.AddButton("One", () => { }, "TIME");
        menu.AddSlider("Two", _ => { }, 0, 1, 0, "TIME");
        menu.AddButton("Three", () => { }, "TIME");
        menu.AddButton("Other", () => { }, "UI");

        // HOME received no control of its own. Its two items are the buttons of the TIME and UI
        // tabs, in the order in which those tabs were first named.
        var home = menu.containerInfos["HOME"];
        Assert.Equal(["HOME", "TIME", "UI"], menu.TabNames);
        Assert.Equal(0, home.items[0].LocalPosition.Y);
        Assert.Equal("Button_TIME", home.items[0].SceneObject.Name);
        Assert.Equal(-55, home.items[1].LocalPosition.Y);
        var time = menu.containerInfos["TIME"];
        Assert.Equal(1, time.index);
        Assert.Equal([0f, -55f, -150f], time.items.Select(i => i.LocalPosition.Y));

        menu.FinishInitialize();
        // The padding is counted after the last row too, which makes TIME 205 high and HOME 2 *
        // (40 + 15) = 110. The shared container takes the size of the tab on display, HOME at this
        // point.
        Assert.Equal(40 + 15 + 80 + 15 + 40 + 15, time.size.Y);
        Assert.Equal(2 * 55, home.size.Y);
        Assert.Equal(0, menu.currentTab);
        Assert.Equal(home.size, menu.container!.SizeDelta);
    }

    /// <summary>
    /// From index 0 of three tabs, "&lt;" wraps to index 2 (UI) and "&gt;" goes to index 1 (TIME).
    /// With a single tab both arrows must land on HOME again instead of leaving the range.
    /// </summary>
    [Theory]
    [InlineData(new[] { "HOME", "TIME", "UI" }, "Button_<", "UI")]
    [InlineData(new[] { "HOME", "TIME", "UI" }, "Button_>", "TIME")]
    [InlineData(new[] { "HOME" }, "Button_<", "HOME")]
    [InlineData(new[] { "HOME" }, "Button_>", "HOME")]
    public void ArrowsFromHome_WrapAroundTheTabs(string[] tabs, string arrow, string expected)
    {
        using var scene = new MenuScene();
        foreach (var tab in tabs.Skip(1))
            scene.Menu.AddButton("Row", () => { }, tab);
        scene.Menu.FinishInitialize();

        // The panel is still hidden here. The click works because it invokes the button's event
        // directly, without a pointer or a visibility check.
        scene.Click(arrow);

        Assert.Equal(expected, scene.Menu.tabText!.Text);
        // Exactly one tab root may be active. A switch that forgot to turn off the previous tab
        // would leave two lists on top of each other, and the title check alone would not notice.
        foreach (var (name, info) in scene.Menu.containerInfos)
            Assert.Equal(name == expected, info.root.SceneObject.ActiveSelf);
    }

    [Fact]
    public void NextOnTheLastTab_GoesHome_AndATabButtonShowsItsTab()
    {
        using var scene = new MenuScene();
        scene.Menu.AddButton("Row", () => { }, "TIME");
        scene.Menu.AddButton("Row", () => { }, "UI");
        scene.Menu.FinishInitialize();

        scene.Click("Button_UI");
        Assert.Equal("UI", scene.Menu.tabText!.Text);
        scene.Click("Button_>");
        Assert.Equal("HOME", scene.Menu.tabText.Text);
        Assert.Equal(0, scene.Menu.currentTab);
    }

    [Fact]
    public void Controls_CallTheirCallbacks_AsTheirRowSays()
    {
        using var scene = new MenuScene();
        var menu = scene.Menu;
        var slid = new List<float>();
        var picked = new List<int>();
        var typed = new List<string>();
        int pressed = 0;
        // The range 2 to 10 with a start of 4 puts the handle at (4 - 2) / (10 - 2) = 0.25. Moving
        // it to 0.5 must report 2 + 0.5 * 8 = 6, so the callback receives mapped values and not
        // handle positions.
        menu.AddSlider("Speed", slid.Add, 2, 10, 4, "T");
        // The start index 5 lies past the three options and is brought down to the last one, 2.
        // Unlike the slider, the dropdown does not report its initial choice; only a later change
        // reaches the callback.
        menu.AddDropdown("Mode", picked.Add, ["a", "b", "c"], 5, "T");
        menu.AddInput("Amount", typed.Add, () => pressed++, ContentType.IntegerNumber, "T");

        // the slider tells its initial value once, from a position that maps back to it
        Assert.Equal([4f], slid);
        var slider = scene.Find("Speed").SceneObject.GetComponentInChildren<Slider>(true)!;
        Assert.Equal(0.25f, slider.Value, 4);
        slider.Value = 0.5f;
        Assert.Equal(6f, slid[^1], 4);
        Assert.Equal("Speed\n6.00", scene.Find("Speed").SceneObject.GetComponentInChildren<Label>(true)!.Text);

        var dropdown = scene.Find("Dropdown_Mode").SceneObject.GetComponent<Dropdown>()!;
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("c", dropdown.CaptionLabel!.Text);
        Assert.Empty(picked);
        dropdown.Value = 0;
        Assert.Equal([0], picked);

        var field = scene.Find("InputField_Amount").SceneObject.GetComponentInChildren<InputField>(true)!;
        // An emptied integer field reports "0", so a callback that parses the text gets a number
        // even when nothing was typed.
        field.OnEndEdit.Invoke("");
        field.OnEndEdit.Invoke("12");
        Assert.Equal(["0", "12"], typed);
        scene.Find("InputField_Amount").SceneObject.FindDeep("Button_Amount")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(1, pressed);
    }

    /// <summary>
    /// Update asks the inspector's function for its text on each call, with no regard to whether
    /// the panel is open. The menu is never shown in this test, yet the second Update must pick up
    /// the 7.
    /// </summary>
    [Fact]
    public void Inspectors_RefreshEveryFrame_AlsoWhileThePanelIsHidden()
    {
        using var scene = new MenuScene();
        int value = 1;
        scene.Menu.AddInspector("Count", () => value.ToString(System.Globalization.CultureInfo.InvariantCulture), "DATA");
        scene.Menu.FinishInitialize();
        Assert.False(scene.Menu.isShow);

        scene.Menu.Update();
        Assert.Equal("[Count]\n1", scene.Menu.inspectors[0].inspectorText.Text);
        value = 7;
        scene.Menu.Update();
        Assert.Equal("[Count]\n7", scene.Menu.inspectors[0].inspectorText.Text);
    }

    [Fact]
    public void NumberInspector_AllocatesNothingWhileItsValueStays_AndShowsEachNewValue()
    {
        using var scene = new MenuScene();
        long seconds = 1_700_000_000;
        int formatted = 0;
        // The formatter counts its own runs, which shows whether DebugNumberText reuses the text
        // it made for an unchanged number.
        var text = new DebugNumberText(t => { formatted++; return StringUtil.ToDateString(t, true); });
        scene.Menu.AddInspector("Now", () => text.For(seconds), "TIME");
        scene.Menu.FinishInitialize();
        // One Update before the measurement lets the first text be made and the code paths run
        // once, so that their one-time allocations stay out of the count.
        scene.Menu.Update();
        string first = scene.Menu.inspectors[0].inspectorText.Text;

        // The counter covers the current thread only, so work on other threads cannot disturb the
        // expected zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            scene.Menu.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, scene.Menu.inspectors[0].inspectorText.Text);

        seconds++;
        scene.Menu.Update();
        Assert.Equal($"[Now]\n{StringUtil.ToDateString(seconds, true)}", scene.Menu.inspectors[0].inspectorText.Text);
        // Two runs in total: one for the first value and one after seconds++. The hundred updates
        // in between add none, and the direct ToDateString call in the check above bypasses the
        // counter.
        Assert.Equal(2, formatted);
    }

    /// <summary>
    /// An empty option list leaves no index that could be selected. The exception carries the row's
    /// name, so a caller who adds many rows can tell which one was wrong.
    /// </summary>
    [Fact]
    public void DropdownWithoutOptions_IsRefusedWithItsName()
    {
        using var scene = new MenuScene();
        var e = Assert.Throws<ArgumentException>(() => scene.Menu.AddDropdown("Empty", _ => { }, [], 0, "T"));
        Assert.Contains("Empty", e.Message);
    }

    /// <summary>
    /// The position is (initial - min) / (max - min), as in (0 + 10) / 20 = 0.5 for the third row.
    /// An empty range, 5 to 5, must give 0 instead of dividing zero by zero, and 50 in a range up
    /// to 10 stops at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 5, 0.5f)]
    [InlineData(2, 10, 4, 0.25f)]
    [InlineData(-10, 10, 0, 0.5f)]
    [InlineData(5, 5, 5, 0f)]
    [InlineData(0, 10, 50, 1f)]
    public void SliderStart_IsThePositionThatGivesTheInitialValue(float min, float max, float initial, float position) =>
        Assert.Equal(position, DebugManager.SliderPosition(min, max, initial), 4);

    [Fact]
    public void ShowButton_FollowsThePointerWhileDragged_WithoutOpeningThePanel()
    {
        using var scene = new MenuScene();
        var show = scene.Menu.showButtonRt!;
        var r = show.ScreenRect;
        var from = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var to = new Vector2(200, 300);

        // The drag starts at the button's centre, so afterwards its centre should sit on the
        // target point. The move is split into eight steps, and releasing the pointer at the end
        // must not count as a click.
        scene.Host.Input.Drag(from, to, steps: 8);
        scene.Host.StepFrame();

        var moved = show.ScreenRect;
        Assert.InRange(moved.X + moved.Width / 2, to.X - 2, to.X + 2);
        Assert.InRange(moved.Y + moved.Height / 2, to.Y - 2, to.Y + 2);
        Assert.False(scene.Menu.isShow);

        // A plain click at the new place has to open the panel. This proves that the area that
        // takes clicks moved along with the picture, and that dragging did not leave the button
        // dead.
        scene.Host.Input.Click(to);
        scene.Host.StepFrame();
        Assert.True(scene.Menu.isShow);
    }

    [Fact]
    public void ALongTab_ScrollsWithABarBesideItsRows_ItsHandleInsideTheTrack()
    {
        using var scene = new MenuScene();
        var menu = scene.Menu;
        // twenty tabs give HOME twenty buttons, 1,100 units: more than the list shows
        for (int i = 0; i < 20; i++)
            menu.AddButton("Row", () => { }, "TAB" + i);
        menu.FinishInitialize();
        scene.Click("Button_Show");
        scene.Host.StepFrame();

        var bar = scene.Find("ScrollbarVertical");
        var track = bar.ScreenRect;
        var handle = bar.SceneObject.FindDeep("Handle")!.GetComponent<RectTransform>()!.ScreenRect;
        var row = menu.containerInfos["HOME"].items[0].ScreenRect;
        Assert.True(bar.SceneObject.ActiveInHierarchy, "a list longer than its view shows its scrollbar");
        Assert.InRange(handle.X, track.X - 0.01f, track.X + 0.01f);
        Assert.InRange(handle.Width, track.Width - 0.01f, track.Width + 0.01f);
        // The outer bounds keep the handle inside the track, with 0.01 for float error. The
        // stricter check on its height follows below, because a handle as tall as its track would
        // pass these bounds.
        Assert.InRange(handle.Y, track.Y - 0.01f, track.Y + track.Height);
        Assert.InRange(handle.Y + handle.Height, track.Y, track.Y + track.Height + 0.01f);
        Assert.True(handle.Height < track.Height, $"a handle of {handle.Height} in a track of {track.Height} shows how much is out of view");
        Assert.True(row.X + row.Width <= handle.X, $"the rows end at {row.X + row.Width}, the handle starts at {handle.X}");
    }
}
