using Qv.Client.App;

namespace Qv.Client.Missions;

/// <summary>Knows the mission being played, if any.</summary>
public sealed class MissionManager : SingletonBase<MissionManager>
{
    /// <summary>The running mission, or null outside missions.</summary>
    public RuntimeMission? Mission { get; private set; }

    /// <summary>Forgets the running mission, so that nothing counts as a mission.</summary>
    public void SetNoMission() => Mission = null;
}
