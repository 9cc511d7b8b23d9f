using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;

namespace Qv.Backend.Crew;

/// <summary>Where a crew timeline stands: the crew's tick, and the actions run since that tick began.</summary>
public readonly record struct CrewJournalPosition(int Tick, int Operation, int Step)
{
    public override string ToString() => $"({Tick}, {Operation}, {Step})";
}

/// <summary>
/// The member's copy of its crew as the server confirmed it. Operations the server sends are
/// staged, then committed in order; the checksum after the last is compared with the server's.
/// </summary>
public sealed class ClientGuildModelJournal
{
    private readonly List<(CrewTimelineStep Step, uint? ExpectedChecksum)> _staged = new();
    private readonly int _logicVersion;

    public ClientGuildModelJournal(GuildModel model, int currentOperation, int logicVersion)
    {
        CommittedModel = model ?? throw new ArgumentNullException(nameof(model));
        _logicVersion = logicVersion;
        CommittedPosition = new CrewJournalPosition(model.CurrentTick, currentOperation, 0);
        StagedPosition = CommittedPosition;
    }

    public GuildModel CommittedModel { get; }

    public CrewJournalPosition CommittedPosition { get; private set; }

    public CrewJournalPosition StagedPosition { get; private set; }

    /// <summary>Every failing action's warning goes here.</summary>
    public Action<string>? Warn { get; set; }

    public void StageTick(uint? expectedChecksum)
    {
        _staged.Add((new CrewTimelineStep(null), expectedChecksum));
        StagedPosition = new CrewJournalPosition(StagedPosition.Tick + 1, 0, 0);
    }

    public void StageAction(CrewActionBase action, uint? expectedChecksum)
    {
        ArgumentNullException.ThrowIfNull(action);
        _staged.Add((new CrewTimelineStep(action), expectedChecksum));
        StagedPosition = StagedPosition with { Operation = StagedPosition.Operation + 1 };
    }

    /// <summary>Runs the staged steps on the committed model; the checksum is taken once, after the last step that expects one.</summary>
    public CrewCommitResult CommitUpTo(CrewJournalPosition position)
    {
        uint? expected = null;
        foreach ((CrewTimelineStep step, uint? checksum) in _staged)
        {
            if (step.Action == null)
            {
                CommittedModel.Tick();
            }
            else
            {
                MetaActionResult result = step.Action.Execute(CommittedModel, commit: true);
                if (!result.IsSuccess)
                    Warn?.Invoke($"Crew action {step.Action.GetType().Name} failed: {result}");
            }
            if (checksum != null)
                expected = checksum;
        }
        _staged.Clear();
        CommittedPosition = position;
        StagedPosition = position;
        if (expected == null)
            return new CrewCommitResult(false, 0, 0);
        uint actual = CrewWire.Checksum(CommittedModel, _logicVersion);
        return new CrewCommitResult(actual != expected.Value, expected.Value, actual);
    }

    /// <summary>
    /// Stages and commits one timeline update of the server; false (and nothing applied) when it does
    /// not start where the copy stands, false after a checksum mismatch. Both are logged.
    /// </summary>
    public bool ApplyUpdate(CrewTimelineUpdate message, SharedGameConfig config, ModelLog log)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(log);
        List<CrewTimelineOperation> operations = CrewWire.DecodeOperations(message.Operations, config, _logicVersion);
        var from = new CrewJournalPosition(message.StartTick, message.StartOperation, 0);
        if (StagedPosition != from)
        {
            log.Warning($"GuildTimelineUpdateMessage is out of sync. Journal was at {StagedPosition}, Update was for {from}");
            return false;
        }
        foreach (CrewTimelineOperation operation in operations)
        {
            if (operation.Action == null)
            {
                StageTick(message.FinalChecksum);
                continue;
            }
            operation.Action.InvokingPlayerId = operation.InvokingPlayerId;
            StageAction(operation.Action, message.FinalChecksum);
        }
        CrewJournalPosition end = StagedPosition;
        CrewCommitResult commit = CommitUpTo(end);
        if (!commit.HasChecksumMismatch)
            return true;
        string opList = string.Join(",", operations.Select(op => op.Action == null ? "Tick" : op.Action.GetType().Name));
        log.Warning($"Expected checksum {commit.ExpectedChecksum} but got {commit.ActualChecksum} when applying update from {from} to {end} with operations {opList}. Note that transaction finalizing actions are not shown here.");
        log.Error("Checksum mismatch while applying guild updates from server.");
        return false;
    }

    private readonly record struct CrewTimelineStep(CrewActionBase? Action);
}

public readonly record struct CrewCommitResult(bool HasChecksumMismatch, uint ExpectedChecksum, uint ActualChecksum);
