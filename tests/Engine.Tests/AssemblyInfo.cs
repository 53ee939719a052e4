// Runtime.Current and the engine log are process-wide, so engine tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
