// Managers, static events and the payment and promo-code layers are single-instance, as in the
// game: test classes that each run a game world take turns, so one world's answers never reach
// another's.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Qv.Client.Tests;

/// <summary>
/// Tests that measure what other threads of the process disturb (real-time bounds, the allocations of
/// the test's own thread) run here, after the parallel ones and one at a time.
/// </summary>
[CollectionDefinition(nameof(AloneTests), DisableParallelization = true)]
public sealed class AloneTests;
