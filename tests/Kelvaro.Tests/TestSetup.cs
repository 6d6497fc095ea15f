using Xunit;

// The engine's state is static (one runtime per process), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
