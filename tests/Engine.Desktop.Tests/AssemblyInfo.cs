using Xunit;

// World tests share the engine's static state, and there is one window at a time: run them one by one.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
