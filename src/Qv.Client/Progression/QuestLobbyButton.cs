using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>
/// The lobby's way into the quest scene. It is shown only while quests are on and a season runs,
/// and carries the bubble about new daily quests.
/// </summary>
public sealed class QuestLobbyButton : Component
{
    public QuestsNewDailiesPopup? NewDailiesPopup;
    bool _decided;



    protected override void Start() => TryDecide();

    // The lobby can be built before the session has a model: decide once it has one.
    protected override void Update()
    {
        if (!_decided)
            TryDecide();
    }

    void TryDecide()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        _decided = true;
        if (player.GameConfig.BattlePassQuestSettings.Enabled && player.InApps.TryGetActiveBattlePassSeason(player, out _))
            NewDailiesPopup?.TryActivate(player);
        else
            Object.SetActive(false);
    }

    public void EnterQuestScene()
    {
        AnalyticsController.SendUIFlowEvent("quests");
        World.LoadScene(QuestScene.Name);
    }

    /// <summary>Builds the button with its popup under <paramref name="parent"/>.</summary>
    public static QuestLobbyButton Create(SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(parent);
        QuestLobbyButton? lobby = null;
        SceneObject o = TextButton(parent, "Quests", "quests_button", anchor, size, offset,
            Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.Parse("#0F2A00"), () => lobby?.EnterQuestScene(), 22f);
        lobby = o.AddComponent<QuestLobbyButton>();
        lobby.NewDailiesPopup = QuestsNewDailiesPopup.Create(o);
        return lobby;
    }
}
