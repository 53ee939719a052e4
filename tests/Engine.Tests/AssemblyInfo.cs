// Each test runs its own game on its own thread: Runtime.Current and the kept log lines are per
// thread of work, so the tests run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
