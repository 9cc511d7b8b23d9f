using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>
/// Tells the player the pass level reached. The levels gained count for the pass-level quests where
/// the experience is given, not here.
/// </summary>
public sealed class BattlePassLevelUpDialog : QVDialog
{
    public UIText? _levelText;

    public string LevelText => _levelText?.Text ?? "";

    protected override void OnCreate()
    {
        if (_levelText == null)
            Build();
    }

    public void Setup(int oldExperience, int newExperience)
    {
        PlayerModel player = UserStateManager.RequirePlayer();
        LogicBattlePassSeason? season = World.FindComponent<BattlePassSeasonManager>()?.ActiveSeason;
        if (season == null && player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? current))
            season = current;
        if (season == null)
        {
            Close();
            return;
        }
        // The experience that raised the level counted it for the pass-level quests already, on both sides.
        int level = player.InApps.GetBattlePassLevel(player, season.SeasonId);
        _levelText!.Text = level.ToString(CultureInfo.InvariantCulture);
        PostCrewFeed(player, season, level);
    }

    /// <summary>Tells the crew of the new level, and of the pass completed when it is the season's last.</summary>
    public static void PostCrewFeed(PlayerModel player, LogicBattlePassSeason season, int level)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(season);
        if (CrewQuestView.Client is not { IsInActiveCrew: true } client)
            return;
        string name = player.PlayerName ?? "";
        client.Enqueue(new Qv.Shared.Crew.CrewCreateFeedMessage(player.PlayerId, Qv.Shared.Crew.FeedMessageType.LevelUp, [name]));
        if (player.InApps.IsLevelMaxBattlePassLevel(player, season.SeasonId, level))
            client.Enqueue(new Qv.Shared.Crew.CrewCreateFeedMessage(player.PlayerId, Qv.Shared.Crew.FeedMessageType.CompletedProPass,
                [name, string.Format(CultureInfo.InvariantCulture, "season_{0}", season.SeasonNumber)]));
    }

    void Build()
    {
        SceneObject root = Object;
        Label(root, "Title", Text("battle_pass_level_up_title"), 36f, Ink, new Vector2(460f, 56f), new Vector2(0f, 110f));
        SceneObject badge = Node(root, "Badge", new Vector2(0.5f, 0.5f), new Vector2(130f, 130f), new Vector2(0f, 10f));
        Image(badge, Panel(Gold, 65f, Color.Parse("#FB8C00"), 6f) with { GradientEnd = Color.Parse("#FFB300") }, Color.White);
        _levelText = Label(badge, "Level", "", 64f, Color.Parse("#3E2000"), new Vector2(130f, 130f));
        TextButton(root, "Ok", "ok", new Vector2(0.5f, 0f), new Vector2(200f, 64f), new Vector2(0f, 56f),
            Color.Parse("#4CD964"), Color.Parse("#2E9E45"), Color.White, Close);
    }
}
