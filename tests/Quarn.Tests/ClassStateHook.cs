using Quarn.Testing;

// Every test ends with the class-wide state reset, and fails when it left unowned state changed. The check reads
// the state between two tests, so the tests of this project run one at a time.
[assembly: ResetClassState]
[assembly: CollectionBehavior(DisableTestParallelization = true)]
