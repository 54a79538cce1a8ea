// The loop and the game's singletons are process-wide, so every test runs in the assembly's one collection, one at a
// time; only the classes in ChildProcessCollection, which touch nothing in this process, run beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]
