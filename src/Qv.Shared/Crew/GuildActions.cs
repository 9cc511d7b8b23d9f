using Qv.Shared.Actions;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Crew;

/// <summary>
/// A deterministic change of a crew model. The invoking player travels beside the action in the
/// crew timeline, never inside it; the server sets it from the session.
/// </summary>
[MetaSerializable]
public abstract partial class CrewActionBase
{
    public EntityId InvokingPlayerId;

    public abstract MetaActionResult Execute(GuildModel guild, bool commit);
}

/// <summary>A crew action a member's client builds, dry-runs and queues; the server applies it after its own check.</summary>
[MetaSerializable]
public abstract partial class GuildClientAction : CrewActionBase
{
}

/// <summary>A crew action only the server issues.</summary>
[MetaSerializable]
public abstract partial class GuildServerAction : CrewActionBase
{
}

/// <summary>Results of the crew rules beside the shared ones.</summary>
public static class CrewActionResult
{
    /// <summary>A crew's public data that breaks the bounds of a name, tags, join type or requirement.</summary>
    public static readonly MetaActionResult InvalidCrewData = new("InvalidGuildData");

    /// <summary>A claim of more rewards at once than the rules ever grant.</summary>
    public static readonly MetaActionResult TooManyRewards = new("TooManyRewards");
}
