using QuarnApp;

namespace QuarnEndToEnd.Tests;

/// <summary>The C allocator's arena limit the app sets before its window starts.</summary>
public sealed class NativeHeapTests
{
    [Theory]
    // MALLOC_ARENA_MAX in the environment, whether the app's own limit is taken
    [InlineData(null, true)]
    [InlineData("4", false)]
    public void TheArenaLimit_IsTakenOnGlibc_UnlessTheEnvironmentSetsOne(string? environment, bool taken)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/lib/x86_64-linux-gnu/libc.so.6") && !File.Exists("/lib/aarch64-linux-gnu/libc.so.6"))
            Assert.Skip("the arena limit is glibc's");
        var before = Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX");
        Environment.SetEnvironmentVariable("MALLOC_ARENA_MAX", environment);
        try
        {
            Assert.Equal(taken, NativeHeap.LimitArenas());
        }
        finally
        {
            Environment.SetEnvironmentVariable("MALLOC_ARENA_MAX", before);
        }
    }

    [Fact]
    public void PagesFreedInTheArenas_AreGivenBack()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/lib/x86_64-linux-gnu/libc.so.6") && !File.Exists("/lib/aarch64-linux-gnu/libc.so.6"))
            Assert.Skip("the arenas are glibc's");
        // 16 MB in blocks the allocator takes from its arenas (under its 128 KB threshold for mappings of their own)
        var blocks = new IntPtr[1024];
        for (int i = 0; i < blocks.Length; i++)
        {
            blocks[i] = System.Runtime.InteropServices.Marshal.AllocHGlobal(16 * 1024);
            System.Runtime.InteropServices.Marshal.WriteByte(blocks[i], 0, 1);
        }
        for (int i = blocks.Length - 1; i >= 0; i--)
            System.Runtime.InteropServices.Marshal.FreeHGlobal(blocks[i]);

        Assert.True(NativeHeap.Trim());
    }
}
