/*
 * Feeds made-up SDL events to a real window host and checks what the engine's Input reports after
 * the next frame. Each test pushes events through SdlEvents, calls RunOneFrame to have them taken
 * in, and only then asserts, because Input describes the frame just run. The last test needs no
 * events and checks the scancode table directly.
 */
using System.Numerics;
using QuarnEngine.UI;

namespace QuarnEngine.Desktop.Tests.Hosting;

/// <summary>The window's keyboard and mouse, as SDL reports them, reach the engine's input in order.</summary>
public sealed class WindowInputTests : IDisposable
{
    // SDL scancodes
    private const int Escape = 41, LetterA = 4, Backspace = 42;

    private readonly TestWindow window = new(windowInput: true);

    /// <summary>
    /// The window field is initialised before this body runs, so the host exists here; one frame
    /// passes before a test sends its first event.
    /// </summary>
    public WindowInputTests() => Host.RunOneFrame();

    public void Dispose() => window.Dispose();

    private DesktopHost Host => window.Host;

    [Fact]
    public void EscapeKey_IsTheBackButton_ForOneFrame_AndRepeatsAreNoNewPress()
    {
        SdlEvents.Key(Host, Escape, down: true);
        Host.RunOneFrame();
        Assert.True(Input.BackButtonPressed);

        // A repeat arrives while the key is held: it must not raise BackButtonPressed again, yet
        // GetKey stays true until the release.
        SdlEvents.Key(Host, Escape, down: true, repeat: true);
        Host.RunOneFrame();
        Assert.False(Input.BackButtonPressed);
        Assert.True(Input.GetKey(Key.Escape));

        SdlEvents.Key(Host, Escape, down: false);
        Host.RunOneFrame();
        Assert.True(Input.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void TypedText_AndEditingKeys_ArriveSeparately()
    {
        SdlEvents.Key(Host, LetterA, down: true);
        // The text mixes characters of one, two and four UTF-8 bytes, the last a surrogate pair in
        // C#, so a cut or wrongly decoded character would show.
        SdlEvents.Text(Host, "a\u00e9\U0001F600");
        SdlEvents.Key(Host, Backspace, down: true);
        Host.RunOneFrame();

        Assert.Equal("a\u00e9\U0001F600", Input.TypedText);
        Assert.True(Input.GetKeyDown(Key.A));
        Assert.True(Input.GetKeyDown(Key.Backspace));
    }

    [Fact]
    public void QuickClickWithinOneFrame_StillClicksTheButtonUnderIt()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var rt = new SceneObject("Button", canvas.SceneObject).AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(100, 60);
        rt.SceneObject.AddComponent<Image>();
        int clicks = 0;
        rt.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // This frame runs with the button in place before the pointer arrives.
        Host.RunOneFrame();

        // the centre of a 240x320 screen; press and release both arrive before the next frame
        SdlEvents.Motion(Host, 120, 160);
        SdlEvents.Button(Host, 1, down: true, 120, 160);
        SdlEvents.Button(Host, 1, down: false, 120, 160);
        Host.RunOneFrame();
        // The press must be reported although its release was already queued in the same frame;
        // the click is counted after one more frame.
        Assert.True(Input.GetMouseButtonDown(MouseButton.Left));
        Host.RunOneFrame();

        Assert.Equal(new Vector2(120, 160), Input.MousePosition);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(-2f, false, -2f)]
    [InlineData(1.5f, false, 1.5f)]
    [InlineData(1f, true, -1f)]
    public void Wheel_GivesNotches_UpPositive_WhateverTheSystemFlip(float notches, bool flipped, float expected)
    {
        // A flipped wheel reports the opposite sign, so 1 notch with the flag set must come out as
        // -1.
        SdlEvents.Wheel(Host, notches, flipped);
        Host.RunOneFrame();

        Assert.Equal(expected, Input.MouseWheel.Y);
    }

    [Fact]
    public void LosingTheFocus_LetsGoOfEverythingHeld()
    {
        SdlEvents.Key(Host, LetterA, down: true);
        SdlEvents.Button(Host, 1, down: true, 10, 10);
        Host.RunOneFrame();
        Assert.True(Input.GetKey(Key.A));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);

        // No key or button release is sent, so the focus event alone must clear both; the touch
        // ends as Cancelled, not as a normal lift.
        SdlEvents.Window(Host, Native.Sdl.WindowEventFocusLost);
        Host.RunOneFrame();

        Assert.False(Input.GetKey(Key.A));
        Assert.False(Input.GetMouseButton(MouseButton.Left));
        Assert.Equal(TouchPhase.Cancelled, Input.GetTouch(0).Phase);
    }

    /// <summary>
    /// The rows sit at the edges of the scancode runs, such as 4 and 29 for A and Z, and 39 for D0,
    /// which follows D9 instead of preceding D1. Codes without a key, even far out of range, give
    /// None.
    /// </summary>
    [Theory]
    [InlineData(4, Key.A)]
    [InlineData(29, Key.Z)]
    [InlineData(30, Key.D1)]
    [InlineData(39, Key.D0)]
    [InlineData(40, Key.Enter)]
    [InlineData(53, Key.Backquote)]
    [InlineData(69, Key.F12)]
    [InlineData(80, Key.Left)]
    [InlineData(88, Key.NumPadEnter)]
    [InlineData(98, Key.NumPad0)]
    [InlineData(230, Key.RightAlt)]
    [InlineData(227, Key.None)]
    [InlineData(9999, Key.None)]
    public void Scancodes_MapToKeysByPosition(int scancode, Key expected) => Assert.Equal(expected, WindowInput.Map(scancode));
}
