// The player's coach and the steering scheme belong to each test's own game, so the tests run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
