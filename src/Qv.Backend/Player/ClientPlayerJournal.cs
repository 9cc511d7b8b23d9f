using Qv.Backend.Protocol;

namespace Qv.Backend.Player;

/// <summary>
/// The client's operations that the server has not yet confirmed, in order, with their checksums
/// and, when consistency checks are on, the model's checksum encoding after each (to explain a mismatch).
/// </summary>
public sealed class ClientPlayerJournal
{
    private readonly List<(PlayerOperation Operation, byte[]? ModelAfter)> _unconfirmed = new();

    public ClientPlayerJournal(int currentOperation)
    {
        LastOperationIndex = currentOperation;
        ConfirmedOperationIndex = currentOperation;
    }

    public int LastOperationIndex { get; private set; }

    public int ConfirmedOperationIndex { get; private set; }

    public int UnconfirmedCount => _unconfirmed.Count;

    public PlayerOperation Append(PlayerOperation operation, byte[]? modelAfter)
    {
        operation.OperationIndex = ++LastOperationIndex;
        _unconfirmed.Add((operation, modelAfter));
        return operation;
    }

    /// <summary>Forgets every operation up to and including <paramref name="operationIndex"/>.</summary>
    public void PurgeUpTo(int operationIndex)
    {
        int count = 0;
        while (count < _unconfirmed.Count && _unconfirmed[count].Operation.OperationIndex <= operationIndex)
            count++;
        _unconfirmed.RemoveRange(0, count);
        ConfirmedOperationIndex = Math.Max(ConfirmedOperationIndex, operationIndex);
    }

    public bool TryGet(int operationIndex, out PlayerOperation operation, out byte[]? modelAfter)
    {
        foreach ((PlayerOperation op, byte[]? after) in _unconfirmed)
        {
            if (op.OperationIndex == operationIndex)
            {
                operation = op;
                modelAfter = after;
                return true;
            }
        }
        operation = null!;
        modelAfter = null;
        return false;
    }
}
