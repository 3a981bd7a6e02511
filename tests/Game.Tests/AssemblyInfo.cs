// The game's singletons and class-level events are shared by every test in the assembly.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
