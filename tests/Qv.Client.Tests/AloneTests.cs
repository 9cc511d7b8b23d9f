namespace Qv.Client.Tests;

/// <summary>
/// Tests that measure what other threads of the process disturb (real-time bounds, the allocations of
/// the test's own thread) run here, after the parallel ones and one at a time. Every other test class
/// runs side by side with the others, each on a game state of its own.
/// </summary>
[CollectionDefinition(nameof(AloneTests), DisableParallelization = true)]
public sealed class AloneTests;
