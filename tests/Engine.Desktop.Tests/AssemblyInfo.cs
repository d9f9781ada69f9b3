// World tests share the engine's static state, and the native audio device is one per process:
// this assembly runs its tests one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
