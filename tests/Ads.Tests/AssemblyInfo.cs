// The SDK's options and its quiet-wait are process-wide, as a real SDK's are: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
