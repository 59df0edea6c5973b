// The engine keeps its current world, time and sprite cache in statics, one set per process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
