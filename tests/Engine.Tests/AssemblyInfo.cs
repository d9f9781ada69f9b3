using Xunit;

// World tests share the engine's static state (the current world), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
