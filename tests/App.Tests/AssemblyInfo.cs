// Each test runs the whole app in-process; the game's event table and single instances are
// process-wide, so two runs at once would hear each other's events.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
