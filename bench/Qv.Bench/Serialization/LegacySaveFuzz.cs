/*
 * Feeds mutated copies of valid older saves to three readers and checks that each read ends in a
 * result or in an error the reader is allowed to raise. Run passes Case a source of originals, a
 * read function and the allowed exception types; Case does the mutating, counting and timing and
 * returns its number of other errors. Any such error in any case makes the exit code 1.
 */
using System.Diagnostics;
using System.Runtime.Serialization;
using Qv.Client.Save.Binary;
using Qv.Client.Save.Legacy;
using Qv.Client.Tests.Save;

namespace Qv.Bench.Serialization;

/// <summary>
/// The long mutation run of the older-save readers: the property-list reader, the keyed-archive
/// import and the remoting message reader each read COUNT mutated inputs (100,000 unless given).
/// Every read must end in a result or the reader's own errors; anything else is printed and the
/// run fails. Plain run: dotnet run -c Release --project bench/Qv.Bench -- legacy-save-fuzz [count] [seed]
/// </summary>
public static class LegacySaveFuzz
{
    /// <summary>
    /// Matched with IsInstanceOfType, so derived types are allowed too: an
    /// ArgumentOutOfRangeException counts as a refusal through ArgumentException.
    /// </summary>
    private static readonly Type[] GraphReaderErrors =
        [typeof(SerializationException), typeof(EndOfStreamException), typeof(ArgumentException), typeof(InvalidCastException)];

    internal const string Usage = "legacy-save-fuzz [count] [seed]";

    internal sealed record Options(int Count, int Seed);

    internal static Options Parse(ProbeArguments a) =>
        new(a.Count("count", 100_000), a.Plain() is { } seed ? ProbeArguments.Seed(seed) : 20261229);

    internal static int Run(Options o)
    {
        int count = o.Count;
        int seed = o.Seed;
        byte[] archive = LegacySaveFixtures.OlderSave();
        byte[][] messages = LegacySaveFixtures.RemotingMessages();
        int failures = 0;
        failures += Case("property list", count, seed, _ => archive, bytes => new NSCodingDeserializer().Deserialize(bytes), [typeof(LegacySaveFormatException)]);
        // Each case offsets the seed, so it draws its own random sequence, and that sequence does
        // not depend on how the cases before it went.
        failures += Case("keyed archive", count, seed + 1, _ => archive,
            bytes => new PlayerDataDeserializer { AppLog = _ => { } }.DeserializeBytes(bytes), [typeof(LegacySaveFormatException)]);
        // The run number cycles through the messages, so each one is mutated about equally often.
        failures += Case("remoting message", count, seed + 2, run => messages[run % messages.Length],
            bytes => new ZorvBinaryFormatter { Diagnostics = TextWriter.Null }.Deserialize(new MemoryStream(bytes)), GraphReaderErrors);
        return failures == 0 ? 0 : 1;
    }

    private static int Case(string name, int count, int seed, Func<int, byte[]> original, Func<byte[], object?> read, Type[] allowed)
    {
        // One generator serves the whole case, so the input of run N depends on the draws before
        // it. To see a failure again, keep the seed and use a count above N.
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        int results = 0, refused = 0, failures = 0;
        long worstBytes = 0;
        double worstMs = 0;
        for (int run = 0; run < count; run++)
        {
            byte[] bytes = LegacySaveFixtures.Mutate(original(run), random);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            try
            {
                read(bytes);
                results++;
            }
            catch (Exception error) when (allowed.Any(t => t.IsInstanceOfType(error)))
            {
                refused++;
            }
            catch (Exception error)
            {
                failures++;
                // Only the first ten failures are printed, but all are counted in the summary and
                // the result.
                if (failures <= 10)
                    Console.WriteLine($"{name}: run {run}: {error.GetType().Name}: {error.Message}");
            }
            // Taken after the catch blocks, so the cost of throwing and catching is part of an
            // input's figures. The allocation counter covers this thread only.
            worstBytes = Math.Max(worstBytes, GC.GetAllocatedBytesForCurrentThread() - before);
            worstMs = Math.Max(worstMs, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        Console.WriteLine($"{name}: {count} inputs in {clock.Elapsed.TotalSeconds:F1} s: {results} read, {refused} refused, {failures} other errors; "
            + $"at most {worstBytes / 1024} KiB and {worstMs:F1} ms for one input");
        return failures;
    }
}
