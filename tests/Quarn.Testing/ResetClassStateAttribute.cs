using System.Reflection;
using Xunit.v3;

namespace QuarnTesting;

/// <summary>
/// The test hook of class-wide state. Apply it once per test project: <c>[assembly: ResetClassState]</c>.
/// At the end of every test it fails the test when the test left a static field changed that no registered reset
/// owns, then runs every reset registered with <see cref="QuarnEngine.ClassState"/>, so that the next test starts
/// from the state of a new process. xunit runs this hook after the test class is made and before it is disposed,
/// which is why the reset runs at the end of one test rather than at the start of the next: a fixture's
/// constructor may hand the test its settings. The tests of a project that applies it run one at a time, unless
/// it sets <see cref="ParallelClasses"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method, AllowMultiple = false)]
public sealed class ResetClassStateAttribute : BeforeAfterTestAttribute
{
    /// <summary>Takes the first picture of the class-wide state, before any test class is made.</summary>
    public ResetClassStateAttribute() => ClassStateGuard.EnsureBaseline();

    /// <inheritdoc/>
    public override void Before(MethodInfo methodUnderTest, IXunitTest test) => ClassStateGuard.EnsureBaseline();

    /// <summary>
    /// The project runs its test classes in parallel: only the tests of a collection that disables parallelization
    /// (which run alone, after the others) are checked and reset as above. Every other test touches no class-wide
    /// state, which the hook checks instead: it fails when any class-wide state, owned by a reset or not, differs
    /// from the picture taken before the parallel tests began.
    /// </summary>
    public bool ParallelClasses { get; set; }

    /// <inheritdoc/>
    public override void After(MethodInfo methodUnderTest, IXunitTest test)
    {
        ArgumentNullException.ThrowIfNull(test);
        if (ParallelClasses && !test.TestCase.TestCollection.DisableParallelization)
            ClassStateGuard.EndOfParallelTest();
        else
            ClassStateGuard.EndOfTest();
    }
}
