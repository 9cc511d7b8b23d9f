using Qv.Client.Save;

namespace Qv.Client.App;

/// <summary>
/// The manager of what the client keeps about the player outside the server's model. Holds the
/// player's region, which decides regional content replacements.
/// </summary>
public sealed partial class PlayerDataManager : SingletonBase<PlayerDataManager>
{
    CountryCodes _playerRegion;
    PlayerDataObject? _playerData;

    /// <summary>The player's save record; null until the save has been read or created.</summary>
    public PlayerDataObject? PlayerData
    {
        get => _playerData;
        set => _playerData = value;
    }

    /// <summary>The player's level (the avatar's); 0 while no player model exists.</summary>
    public static int PlayerLevel => UserStateManager.TryGetPlayer(out var player) ? player.Avatar.Level : 0;

    /// <summary>False while no tutorial runner exists; else whether the player model runs no tutorial step.</summary>
    public static bool IsTutorialCompleted() => Presenters.Tutorial is { IsTutorialCompleted: true };

    /// <summary>The player's region; <see cref="CountryCodes.None"/> until the start-up has determined it.</summary>
    public CountryCodes PlayerRegion
    {
        get => _playerRegion;
        set => _playerRegion = value;
    }

    /// <summary>The developer tools' region button: takes the region for this session's regional content.</summary>
    public void SetPlayerRegion(CountryCodes region) => _playerRegion = region;
}
