using Qv.Shared.Model;

namespace Qv.Client.App;

/// <summary>The facade through which screens read the player's model.</summary>
public sealed class UserStateManager : SingletonBase<UserStateManager>
{
    /// <summary>The current player model; null until the session or the offline start delivers one.</summary>
    public PlayerModel? PlayerModel { get; set; }
}
