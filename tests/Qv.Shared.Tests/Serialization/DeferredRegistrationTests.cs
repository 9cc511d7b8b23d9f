/*
 * Checks that a registration put off until a lookup misses runs once, and that each thread looking
 * up meanwhile waits for its full result. Eight threads start together: four ask for a handler
 * first and trigger the miss, four wait until the registrations have begun and then ask by type.
 * All must end with the same handler, wire type and type code.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Tests.Serialization;

/// <summary>Registrations that wait until a lookup misses, asked for from several threads at once.</summary>
public class DeferredRegistrationTests
{
    /// <summary>
    /// The registry is static and shared by the process. These private types are registered nowhere
    /// else, so the first lookup for them is sure to miss.
    /// </summary>
    sealed class Deferred;

    sealed class DeferredDerived;

    [Fact]
    public async Task Threads_that_miss_together_all_find_what_the_deferred_registrations_make_and_those_run_once()
    {
        int runs = 0;
        using var started = new ManualResetEventSlim();
        MetaSerializerTypeRegistry.RegisterOnFirstMiss(() =>
        {
            // Counted atomically, because a broken registry could run this callback on several
            // threads at once, and a plain increment might hide that.
            Interlocked.Increment(ref runs);
            // Set before anything is registered, so the waiting threads look up types that are not
            // there yet.
            started.Set();
            // Long enough for the other threads to miss while these registrations are half done.
            Thread.Sleep(50);
            MetaSerializerTypeRegistry.Register(new MetaTypeHandler<Deferred>(WireDataType.VarInt,
                (ref MetaSerializationContext context, IOWriter writer, Deferred value) => writer.WriteVarInt(0),
                (ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out Deferred value) => value = new Deferred(),
                null));
            MetaSerializerTypeRegistry.RegisterTypeCode(typeof(DeferredDerived), 4711);
        });

        // All eight threads must arrive before any goes on. LongRunning asks for a dedicated
        // thread each, so blocked tasks don't hold up the thread pool.
        using var go = new Barrier(8);
        Task<(bool Handler, WireDataType Wire, int Code)>[] lookups = [.. Enumerable.Range(0, 8).Select(i => Task.Factory.StartNew(() =>
        {
            go.SignalAndWait();
            if (i % 2 == 1)
                return (MetaSerializerTypeRegistry.TryGetHandler<Deferred>() != null, MetaSerializerTypeRegistry.GetWireType(typeof(Deferred)), MetaSerializerTypeRegistry.GetTypeCode(typeof(DeferredDerived)));
            // The other half come in through the type tables while the registrations run.
            started.Wait();
            int code = MetaSerializerTypeRegistry.GetTypeCode(typeof(DeferredDerived));
            WireDataType wire = MetaSerializerTypeRegistry.GetWireType(typeof(Deferred));
            return (MetaSerializerTypeRegistry.TryGetHandler<Deferred>() != null, wire, code);
        }, TaskCreationOptions.LongRunning))];
        var found = await Task.WhenAll(lookups);

        Assert.All(found, lookup => Assert.Equal((true, WireDataType.VarInt, 4711), lookup));
        Assert.Equal(1, runs);
    }
}
