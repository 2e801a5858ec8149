// Each window test runs its games on an X display of its own (VirtualDisplay), so test classes run side by side.
// A game drawn with software OpenGL takes about a core; three at a time keep timings close to a quiet machine's.
[assembly: CollectionBehavior(MaxParallelThreads = 3)]
