// The active player vehicle, the control scheme and Runtime.Current are process-wide, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
