using System.Numerics;
using Qv.Client.App;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Leaderboards;

/// <summary>
/// A leaderboard button that lights up while a leaderboard reward of its mode waits (or, when asked,
/// a trophy-road reward): the rewards look and the highlight, else the plain look.
/// </summary>
public sealed class LeaderboardLobbyButton : Component
{
    public LogicGameMode gameMode = LogicGameMode.BattleArena;
    public Button? button;
    public ButtonLook normalSprite;
    public ButtonLook pressedSprite;
    public ButtonLook rewardsSprite;
    public ButtonLook rewardsPressedSprite;
    public SceneObject? highlight;
    public bool highlightTrophyRoad = true;

    public bool IsLit { get; private set; }

    /// <summary>
    /// Makes the button on <paramref name="o"/> a leaderboard button of <paramref name="mode"/>: its own
    /// look while nothing waits, gold with a glowing rim and a badge while rewards do.
    /// </summary>
    public static LeaderboardLobbyButton Attach(SceneObject o, LogicGameMode mode, bool highlightTrophyRoad)
    {
        ArgumentNullException.ThrowIfNull(o);
        Button target = o.GetComponent<Button>() ?? throw new ArgumentException("The object has no button.", nameof(o));
        Sprite? plain = o.GetComponent<UIImage>()?.Sprite;
        Vector2 size = o.GetComponent<RectLayout>()?.SizeDelta ?? new Vector2(200f, 56f);
        SceneObject glow = Node(o, "RewardsHighlight", new Vector2(0.5f, 0.5f), size + new Vector2(14f, 14f));
        Image(glow, Panel(new Color(0f, 0f, 0f, 0f), 34f, Color.Parse("#FFEB3B"), 5f), Color.White);
        SceneObject dot = Node(glow, "Badge", new Vector2(1f, 1f), new Vector2(26f, 26f), new Vector2(-10f, -10f));
        Image(dot, Sprite.Circle(13f, Color.Parse("#E53935")) with { OutlineWidth = 2f, Outline = Color.White }, Color.White);
        Label(dot, "Mark", "!", 20f, Color.White, new Vector2(26f, 26f));
        Sprite rewards = Pill(Color.Parse("#FFE082"), Color.Parse("#FFB300"), Ink);
        LeaderboardLobbyButton lobby = o.AddComponent<LeaderboardLobbyButton>();
        lobby.gameMode = mode;
        lobby.button = target;
        lobby.normalSprite = target.Normal with { Sprite = plain };
        lobby.pressedSprite = target.Pressed with { Sprite = plain };
        lobby.rewardsSprite = new ButtonLook(Color.White, rewards);
        lobby.rewardsPressedSprite = new ButtonLook(Color.Parse("#C8C8C8"), rewards);
        lobby.highlight = glow;
        lobby.highlightTrophyRoad = highlightTrophyRoad;
        lobby.Refresh();
        return lobby;
    }

    protected override void OnEnable() => Refresh();

    public void SetGameMode(LogicGameMode newGameMode)
    {
        gameMode = newGameMode;
        Refresh();
    }

    public void Refresh()
    {
        IsLit = IsLitFor(UserStateManager.TryGetPlayer(out var player) ? player : null, gameMode, highlightTrophyRoad);
        if (button != null)
        {
            button.Normal = IsLit ? rewardsSprite : normalSprite;
            button.Pressed = IsLit ? rewardsPressedSprite : pressedSprite;
        }
        highlight?.SetActive(IsLit);
    }

    /// <summary>Whether a reward of the mode's leaderboard waits, else (when asked) a claimable trophy-road reward.</summary>
    public static bool IsLitFor(PlayerModel? player, LogicGameMode mode, bool trophyRoad)
    {
        if (player == null)
            return false;
        if (player.LeaderboardModel.HasUncollectedAchievementReward(player, mode))
            return true;
        return trophyRoad && player.TrophyRoad.TryGetNextClaimableTrophyRoadReward(player, player.GetTotalTrophies(), out _);
    }
}
