using System.Buffers;
using Qv.Backend.Protocol;

namespace Qv.Backend.Player;

/// <summary>
/// The client's operations that the server has not yet confirmed, in order, with their checksums
/// and, when consistency checks are on, the model's checksum encoding after each (to explain a mismatch).
/// </summary>
/// <remarks>
/// A session journals a step about once a second and the server confirms it soon after, so the
/// encodings are kept in pooled buffers handed back at the confirmation: a session's steady frames
/// then allocate none.
/// </remarks>
public sealed class ClientPlayerJournal
{
    private readonly List<(PlayerOperation Operation, byte[]? ModelAfter, int Length)> _unconfirmed = new();

    public ClientPlayerJournal(int currentOperation)
    {
        LastOperationIndex = currentOperation;
        ConfirmedOperationIndex = currentOperation;
    }

    public int LastOperationIndex { get; private set; }

    public int ConfirmedOperationIndex { get; private set; }

    public int UnconfirmedCount => _unconfirmed.Count;

    /// <summary>Journals <paramref name="operation"/> with no encoding of the model after it.</summary>
    public PlayerOperation Append(PlayerOperation operation) => Append(operation, null, 0);

    /// <summary>Journals <paramref name="operation"/> with a copy of <paramref name="modelAfter"/>.</summary>
    public PlayerOperation Append(PlayerOperation operation, ReadOnlySpan<byte> modelAfter)
    {
        byte[] copy = ArrayPool<byte>.Shared.Rent(Math.Max(1, modelAfter.Length));
        modelAfter.CopyTo(copy);
        return Append(operation, copy, modelAfter.Length);
    }

    private PlayerOperation Append(PlayerOperation operation, byte[]? modelAfter, int length)
    {
        operation.OperationIndex = ++LastOperationIndex;
        _unconfirmed.Add((operation, modelAfter, length));
        return operation;
    }

    /// <summary>Forgets every operation up to and including <paramref name="operationIndex"/>.</summary>
    public void PurgeUpTo(int operationIndex)
    {
        int count = 0;
        while (count < _unconfirmed.Count && _unconfirmed[count].Operation.OperationIndex <= operationIndex)
        {
            if (_unconfirmed[count].ModelAfter is { } buffer)
                ArrayPool<byte>.Shared.Return(buffer);
            count++;
        }
        _unconfirmed.RemoveRange(0, count);
        ConfirmedOperationIndex = Math.Max(ConfirmedOperationIndex, operationIndex);
    }

    /// <summary>The journaled operation <paramref name="operationIndex"/> and a copy of the encoding kept after it.</summary>
    public bool TryGet(int operationIndex, out PlayerOperation operation, out byte[]? modelAfter)
    {
        foreach ((PlayerOperation op, byte[]? after, int length) in _unconfirmed)
        {
            if (op.OperationIndex == operationIndex)
            {
                operation = op;
                modelAfter = after?.AsSpan(0, length).ToArray();
                return true;
            }
        }
        operation = null!;
        modelAfter = null;
        return false;
    }
}
