// Each window test runs its games on an X display of its own (VirtualDisplay), so test classes run side by side.
// A game drawn for a test draws at most ten frames a second (RunningDesktop.Sparse) and takes under a core; eight
// at a time keep the machine's cores busy without starving the games' clocks.
[assembly: CollectionBehavior(MaxParallelThreads = 8)]
[assembly: TestCollectionOrderer("Valkora.Window.Tests.LongRoadsFirst", "Valkora.Window.Tests")]
