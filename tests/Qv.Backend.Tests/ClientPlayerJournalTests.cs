using System.Runtime;
using Qv.Backend.Player;
using Qv.Backend.Protocol;

namespace Qv.Backend.Tests;

/// <summary>The client's journal of unconfirmed steps: the encodings it keeps and what keeping them costs.</summary>
public sealed class ClientPlayerJournalTests
{
    static byte[] Encoding(int length, byte seed) => Enumerable.Range(0, length).Select(i => (byte)(seed + i * 7)).ToArray();

    // The buffers are pooled and larger than what they hold: each step gives back exactly its own
    // encoding, also after a longer one's buffer was handed back and lent again.
    [Theory]
    [InlineData(new[] { 3000, 10 })]
    [InlineData(new[] { 0, 1, 2048 })]
    [InlineData(new[] { 4096, 4095, 17 })]
    public void Each_step_gives_back_exactly_its_encoding_after_buffers_are_reused(int[] lengths)
    {
        var journal = new ClientPlayerJournal(currentOperation: 5);
        byte seed = 1;
        foreach (int length in lengths)
        {
            byte[] encoding = Encoding(length, seed++);
            PlayerOperation step = journal.Append(new PlayerOperation { Kind = PlayerOperationKind.Tick }, encoding);
            PlayerOperation plain = journal.Append(new PlayerOperation { Kind = PlayerOperationKind.Tick });

            Assert.True(journal.TryGet(step.OperationIndex, out PlayerOperation found, out byte[]? kept));
            Assert.Same(step, found);
            Assert.Equal(encoding, kept);
            Assert.True(journal.TryGet(plain.OperationIndex, out _, out byte[]? none));
            Assert.Null(none);
            journal.PurgeUpTo(plain.OperationIndex);
            Assert.False(journal.TryGet(step.OperationIndex, out _, out _));
        }
        Assert.Equal(0, journal.UnconfirmedCount);
        Assert.Equal(5 + 2 * lengths.Length, journal.ConfirmedOperationIndex);
    }

    // A session journals a step with the model's encoding about once a second and the server
    // confirms it soon after: once the first steps have paid for the buffers, keeping one costs nothing.
    [Fact]
    public void Journaling_and_confirming_steps_with_their_encodings_allocates_nothing_after_the_first()
    {
        var journal = new ClientPlayerJournal(currentOperation: 0);
        byte[] encoding = Encoding(2200, 3);
        var steps = Enumerable.Range(0, 200).Select(_ => new PlayerOperation { Kind = PlayerOperationKind.Tick }).ToArray();
        for (int i = 0; i < 20; i += 2)
        {
            journal.Append(steps[i], encoding);
            journal.Append(steps[i + 1], encoding);
            journal.PurgeUpTo(steps[i + 1].OperationIndex);
        }

        Assert.True(GC.TryStartNoGCRegion(16 * 1024 * 1024));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 20; i < steps.Length; i += 2)
        {
            journal.Append(steps[i], encoding);
            journal.Append(steps[i + 1], encoding);
            journal.PurgeUpTo(steps[i + 1].OperationIndex);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            GC.EndNoGCRegion();

        Assert.Equal(0, bytes);
        Assert.Equal(steps[^1].OperationIndex, journal.ConfirmedOperationIndex);
    }
}
