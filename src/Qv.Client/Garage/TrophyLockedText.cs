using System.Globalization;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Garage;

/// <summary>The label of a locked mode: how many trophies open it, from the mode's configuration row.</summary>
public sealed class TrophyLockedText : Component
{
    public const string Key = "get_x_trophies_to_unlock";
    public const string LockedKey = "locked";

    public LogicGameMode _gameMode;

    protected override void Start()
    {
        if (GetComponent<UIText>() is not { } text)
            return;
        text.Text = !UserStateManager.TryGetPlayer(out PlayerModel? player)
            || !player.GameConfig.GameModeInfos.TryGetValue(_gameMode, out LogicGameModeInfo? row) ? ""
            // No trophies are asked for (the mode opens after the next battle): "get 0 trophies" would be nonsense.
            : row.NumTrophyRequirement <= 0 ? UIBuild.Text(LockedKey)
            : string.Format(CultureInfo.InvariantCulture, UIBuild.Text(Key), row.NumTrophyRequirement);
    }
}
