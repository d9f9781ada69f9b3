using Xunit;

// World tests share the engine's static state: run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
