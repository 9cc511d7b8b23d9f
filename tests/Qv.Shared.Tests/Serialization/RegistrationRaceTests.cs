/*
 * Races handler lookups against a registration that is still waiting to run, using a new probe
 * type per round because a type once registered cannot miss again. The test thread enlists one
 * registration, publishes the round number and meets eight askers at a barrier, once to start the
 * round and once to end it. The second test checks the same promise on one thread, with a miss
 * first.
 */
using System.Reflection;
using Qv.Shared.Serialization;

namespace Qv.Shared.Tests.Serialization;

/// <summary>
/// Lookups on several threads while one of them runs the registrations that wait: none may come back
/// empty-handed, nor remember a miss that a later registration fills.
/// </summary>
public class RegistrationRaceTests
{
    // One fresh declared type per round, so every round misses again.
    sealed class Probe<T>;

    /// <summary>
    /// Doubles the number of probe types that each type argument yields.
    /// </summary>
    sealed class OtherProbe<T>;

    /// <summary>
    /// Must not be registered anywhere else: the registry is static, and the second test needs a
    /// first miss.
    /// </summary>
    sealed class LateProbe;

    static bool Ask<T>() => MetaSerializerTypeRegistry.TryGetHandler<T>() is not null;

    static void Make<T>() where T : new() =>
        MetaSerializerTypeRegistry.Register(new MetaTypeHandler<T>(WireDataType.VarInt,
            (ref MetaSerializationContext context, IOWriter writer, T value) => writer.WriteVarInt(0),
            (ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out T value) => value = new T(),
            null));

    /// <summary>
    /// Reflection is done up front, so within a round the askers only call a ready delegate and
    /// start close together.
    /// </summary>
    static (Func<bool> Ask, Action Make) Round(Type probe)
    {
        MethodInfo ask = typeof(RegistrationRaceTests).GetMethod(nameof(Ask), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(probe);
        MethodInfo make = typeof(RegistrationRaceTests).GetMethod(nameof(Make), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(probe);
        return (ask.CreateDelegate<Func<bool>>(), make.CreateDelegate<Action>());
    }

    [Fact]
    public void Threads_that_ask_while_another_runs_the_waiting_registrations_all_find_the_handler()
    {
        const int threads = 8;
        (Func<bool> Ask, Action Make)[] rounds = [.. typeof(object).Assembly.GetExportedTypes()
            .Where(t => (t.IsClass || t.IsInterface) && !t.IsGenericTypeDefinition && !(t.IsAbstract && t.IsSealed))
            .SelectMany(t => new[] { typeof(Probe<>).MakeGenericType(t), typeof(OtherProbe<>).MakeGenericType(t) })
            .Take(4000)
            .Select(Round)];
        // Clears what already waits, leaving each round only its own registration.
        MetaSerializerTypeRegistry.RegisterEnlisted();

        int misses = 0;
        int round = -1;
        // One place more than the askers, for the test thread.
        using var go = new Barrier(threads + 1);
        Thread[] askers = [.. Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            while (true)
            {
                go.SignalAndWait();
                int r = Volatile.Read(ref round);
                if (r >= rounds.Length)
                    return;
                if (!rounds[r].Ask())
                    Interlocked.Increment(ref misses);
                // Holds the asker until all have asked; otherwise it could read the old round
                // number again.
                go.SignalAndWait();
            }
        }) { IsBackground = true })];
        foreach (Thread asker in askers)
            asker.Start();
        for (int r = 0; r < rounds.Length; r++)
        {
            // Enlisted like an assembly whose first code just ran: the first asker to miss runs it.
            MetaSerializerTypeRegistry.EnlistModule(rounds[r].Make);
            // Set after enlisting and before the barrier opens, so no asker sees a round whose
            // registration is not yet waiting.
            Volatile.Write(ref round, r);
            go.SignalAndWait();
            go.SignalAndWait();
        }
        // A number past the end tells the askers to quit; they return before the second meeting,
        // so one signal is enough.
        Volatile.Write(ref round, rounds.Length);
        go.SignalAndWait();
        foreach (Thread asker in askers)
            asker.Join();

        Assert.Equal(0, misses);
    }

    [Fact]
    public void A_miss_is_not_remembered_once_a_later_assembly_registers_the_type()
    {
        MetaSerializerTypeRegistry.RegisterEnlisted();
        // This lookup has to miss, or there would be nothing to remember wrongly.
        Assert.False(Ask<LateProbe>());

        MetaSerializerTypeRegistry.EnlistModule(Make<LateProbe>);

        Assert.True(Ask<LateProbe>());
    }
}
