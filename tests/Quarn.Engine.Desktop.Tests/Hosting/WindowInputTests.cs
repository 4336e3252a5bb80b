using System.Numerics;
using Microsoft.Xna.Framework.Input;

namespace Quarn.Engine.Desktop.Tests.Hosting;

/// <summary>The window's keyboard and mouse, as SDL reports them, reach the engine's input.</summary>
public sealed class WindowInputTests : IDisposable
{
    // SDL key codes
    private const int Escape = 27, LetterA = 'a', Backspace = 8;

    private readonly TestWindow window = new(windowInput: true);

    public void Dispose() => window.Dispose();

    private DesktopHost Host => window.Host;

    [Fact]
    public void EscapeKey_IsTheBackButton_ForOneFrame()
    {
        Host.RunOneFrame();

        SdlEvents.Key(Host, Escape, down: true);
        Host.RunOneFrame();
        Assert.True(Input.BackButtonPressed);
        Assert.True(Input.GetKey(Key.Escape));

        Host.RunOneFrame();
        Assert.False(Input.BackButtonPressed);
        SdlEvents.Key(Host, Escape, down: false);
        Host.RunOneFrame();
        Assert.True(Input.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void TypedText_AndEditingKeys_ArriveSeparately()
    {
        Host.RunOneFrame();

        SdlEvents.Key(Host, LetterA, down: true);
        SdlEvents.Text(Host, "aé");
        SdlEvents.Key(Host, Backspace, down: true);
        Host.RunOneFrame();

        Assert.Equal("aé", Input.TypedText);
        Assert.True(Input.GetKeyDown(Key.A));
        Assert.True(Input.GetKeyDown(Key.Backspace));
    }

    [Fact]
    public void MouseMotion_MovesThePointer()
    {
        Host.RunOneFrame();

        Native.Sdl.WarpMouseInWindow(Host.WindowHandle, 37, 91);
        Host.RunOneFrame();

        Assert.Equal(new Vector2(37, 91), Input.MousePosition);
    }

    [Fact]
    public void LosingTheFocus_ReleasesHeldKeys_UntilTheyArePressedAgain()
    {
        Host.RunOneFrame();
        SdlEvents.Key(Host, LetterA, down: true);
        Host.RunOneFrame();
        Assert.True(Input.GetKey(Key.A));

        SdlEvents.Window(Host, Native.Sdl.WindowEventFocusLost);
        Host.RunOneFrame();
        Assert.False(Input.GetKey(Key.A));
        SdlEvents.Window(Host, Native.Sdl.WindowEventFocusGained);
        Host.RunOneFrame();
        Assert.False(Input.GetKey(Key.A), "a key held through the focus loss is not pressed again by itself");

        SdlEvents.Key(Host, LetterA, down: false);
        Host.RunOneFrame();
        SdlEvents.Key(Host, LetterA, down: true);
        Host.RunOneFrame();
        Assert.True(Input.GetKeyDown(Key.A));
    }

    [Theory]
    [InlineData(Keys.OemMinus, Key.Minus)]
    [InlineData(Keys.Back, Key.Backspace)]
    [InlineData(Keys.OemTilde, Key.Backquote)]
    [InlineData(Keys.NumPad7, Key.NumPad7)]
    [InlineData(Keys.F12, Key.F12)]
    [InlineData(Keys.Add, Key.NumPadPlus)]
    [InlineData(Keys.LeftWindows, Key.None)]
    public void MonoGameKeys_MapToEngineKeys(Keys key, Key expected) => Assert.Equal(expected, WindowInput.Map(key));
}
