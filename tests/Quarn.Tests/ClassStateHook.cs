using QuarnTesting;

// The test classes run in parallel and touch no class-wide state, which each test's end checks; the classes that
// change it are in the ClassWideState collection, whose tests end with the class-wide state reset and fail when
// they left unowned state changed.
[assembly: ResetClassState(ParallelClasses = true)]
