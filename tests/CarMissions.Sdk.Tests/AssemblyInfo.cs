// The engine keeps one current instance and the game keeps static state (singletons, flags):
// tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
