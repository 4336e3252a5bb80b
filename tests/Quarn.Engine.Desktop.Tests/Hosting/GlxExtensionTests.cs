using QuarnEngine.Desktop.Native;

namespace QuarnEngine.Desktop.Tests.Hosting;

/// <summary>An extension counts as offered only when the display's list names it as a whole word.</summary>
public sealed class GlxExtensionTests
{
    [Theory]
    [InlineData("GLX_ARB_multisample GLX_MESA_copy_sub_buffer GLX_OML_swap_method", true)]
    [InlineData("GLX_MESA_copy_sub_buffer", true)]
    [InlineData("GLX_MESA_copy_sub_buffer ", true)]
    [InlineData("GLX_MESA_copy_sub_buffer_v2 GLX_EXT_buffer_age", false)]
    [InlineData("XGLX_MESA_copy_sub_buffer", false)]
    [InlineData("GLX_MESA_copy_sub", false)]
    [InlineData("", false)]
    public void HasExtension_MatchesWholeNamesOnly(string extensions, bool expected) =>
        Assert.Equal(expected, Glx.HasExtension(extensions, Glx.CopySubBufferExtension));
}
