// Tests that run the game share its run state and the managers' instance pointers, so they sit in
// the WholeGame collection, which runs on its own; the rest run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
