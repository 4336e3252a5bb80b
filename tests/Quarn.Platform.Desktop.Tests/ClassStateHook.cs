using QuarnTesting;

// Every test ends with the class-wide state reset, and fails when it left unowned state changed.
[assembly: ResetClassState]
