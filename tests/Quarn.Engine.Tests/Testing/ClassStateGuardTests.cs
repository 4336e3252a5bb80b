/*
 * Follows a static field through the guard: WatchedField.For decides whether it is watched,
 * ClassStateGuard.Capture records its value, and Changed later lists the fields whose value
 * differs, leaving out those whose owner registered a reset with ClassState. ResetAll then runs
 * the registered resets. The fields and the registry are shared by the whole process, so each test
 * that changes them puts them back or has ResetAll do it.
 */
using System.Collections.Concurrent;
using System.Reflection;
using QuarnEngine.Content;
using QuarnEngine.Networking;
using QuarnEngine.Video;

namespace QuarnEngine.Tests.Testing;

/// <summary>What the test hook counts as class-wide state left changed, and the registry of resets it runs.</summary>
[Collection(typeof(ProcessWideState))]
public sealed class ClassStateGuardTests
{
    /// <summary>
    /// One field for each kind the guard tells apart; no reset is registered for this type, so its
    /// changes are reported.
    /// </summary>
    private static class Unowned
    {
        public static int Number;
        public static string Text = "start";
        public static readonly List<int> Items = [];
        /// <summary>
        /// Not watched, although entries can be added; the List above is watched for the same kind
        /// of change.
        /// </summary>
        public static readonly ConcurrentDictionary<Type, int> Memo = new();
        public static readonly int[] Table = [1, 2];
#pragma warning disable CS0649 // only the guard reads them, by reflection
        /// <summary>
        /// Each thread has its own copy, so a reading by the guard would show only the copy of the
        /// thread it runs on.
        /// </summary>
        [ThreadStatic] public static int PerThread;
        [ProcessLifetime("a test of the guard")] public static int ForTheProcess;
#pragma warning restore CS0649
        /// <summary>
        /// GetField finds a constant among the public static fields too, so For receives it and has
        /// to turn it down.
        /// </summary>
        public const int Constant = 1;
    }

    private static class Owned
    {
        public static int Number;

        public static void Reset() => Number = 0;
    }

    /// <summary>
    /// Null means that the field is not watched. The name must be that of a public static field, as
    /// GetField gives null for anything else.
    /// </summary>
    private static WatchedField? Watch(Type type, string name) =>
        WatchedField.For(type.GetField(name, BindingFlags.Static | BindingFlags.Public)!);

    [Theory]
    [InlineData(nameof(Unowned.Number), true)]
    [InlineData(nameof(Unowned.Text), true)]
    [InlineData(nameof(Unowned.Items), true)]
    [InlineData(nameof(Unowned.Memo), false)]
    [InlineData(nameof(Unowned.Table), false)]
    [InlineData(nameof(Unowned.PerThread), false)]
    [InlineData(nameof(Unowned.ForTheProcess), false)]
    [InlineData(nameof(Unowned.Constant), false)]
    public void OnlyStateThatCanChange_IsWatched(string field, bool watched) =>
        Assert.Equal(watched, Watch(typeof(Unowned), field) != null);

    /// <summary>
    /// Two readings are compared, not the writes between them: Text is changed and put back, so it
    /// is not listed. A list is shown by its count, so adding one item to Items reads "(0 -&gt;
    /// 1)", although the field still holds the same list.
    /// </summary>
    [Fact]
    public void ChangedFields_AreNamedWithTheirValues_AndFieldsPutBackAreNot()
    {
        WatchedField[] fields = [Watch(typeof(Unowned), nameof(Unowned.Number))!, Watch(typeof(Unowned), nameof(Unowned.Text))!,
            Watch(typeof(Unowned), nameof(Unowned.Items))!];
        var before = ClassStateGuard.Capture(fields);
        try
        {
            Unowned.Number = 7;
            Unowned.Items.Add(1);
            Unowned.Text = "changed";
            Unowned.Text = "start";

            var changed = ClassStateGuard.Changed(fields, before);

            Assert.Equal(2, changed.Count);
            Assert.Contains(changed, c => c.EndsWith("Unowned.Number (0 -> 7)", StringComparison.Ordinal));
            Assert.Contains(changed, c => c.EndsWith("Unowned.Items (0 -> 1)", StringComparison.Ordinal));
        }
        finally
        {
            // these fields live in the test assembly, which the hook does not watch
            Unowned.Number = 0;
            Unowned.Items.Clear();
        }
    }

    /// <summary>
    /// The reset is registered after Capture, so Changed must take account of the owners known when
    /// it is called. Number went from 0 to 3 and is still not listed; ResetAll is what brings it
    /// back to 0.
    /// </summary>
    [Fact]
    public void StateWhoseOwnerRegisteredAReset_IsLeftToTheReset()
    {
        var field = Watch(typeof(Owned), nameof(Owned.Number))!;
        var before = ClassStateGuard.Capture([field]);
        ClassState.Register(typeof(Owned), Owned.Reset);
        Owned.Number = 3;

        Assert.Empty(ClassStateGuard.Changed([field], before));
        ClassState.ResetAll();
        Assert.Equal(0, Owned.Number);
    }

    [Fact]
    public void FailingReset_DoesNotStopTheOthers_AndIsReported()
    {
        bool ran = false;
        ClassState.Register(typeof(FailingOwner), () => throw new InvalidOperationException("broken reset"));
        ClassState.Register(typeof(LaterOwner), () => ran = true);
        try
        {
            var failure = Assert.Throws<AggregateException>(ClassState.ResetAll);
            // Single also requires that no other registered reset failed in this run.
            Assert.Contains("broken reset", failure.InnerExceptions.Single().Message);
            Assert.True(ran);
        }
        finally
        {
            // The registry outlives the test, and a failing reset left in it would make later
            // calls of ResetAll throw.
            ClassState.Unregister(typeof(FailingOwner));
            ClassState.Unregister(typeof(LaterOwner));
        }
    }

    /// <summary>
    /// This type and the next serve only as registry keys, so unregistering them cannot remove a
    /// real owner's reset.
    /// </summary>
    private sealed class FailingOwner;

    private sealed class LaterOwner;

    /// <summary>
    /// Needs no finally, because the ResetAll under test is itself the clean-up. Root is read
    /// before it is changed, as its usual value depends on where the tests run; for AppVersion it
    /// is enough that the value set here is gone.
    /// </summary>
    [Fact]
    public void EngineStateThatOutlivesAWorld_IsPutBackByTheReset()
    {
        Log.MinimumLevel = LogLevel.Error;
        Log.Output = null;
        FileDownloadClient.ServerCertificateValidation = (_, _, _) => true;
        VideoPlayer.FfmpegPath = "/nowhere/ffmpeg";
        Device.AppVersion = "9.9.9";
        var root = Resources.Root;
        Resources.Root = Path.GetTempPath();

        ClassState.ResetAll();

        Assert.Equal(LogLevel.Debug, Log.MinimumLevel);
        Assert.Same(Console.Out, Log.Output);
        Assert.Null(FileDownloadClient.ServerCertificateValidation);
        Assert.Null(VideoPlayer.FfmpegPath);
        Assert.NotEqual("9.9.9", Device.AppVersion);
        Assert.Equal(root, Resources.Root);
    }
}
