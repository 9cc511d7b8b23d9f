using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Leaderboards;

/// <summary>One leaderboard row: medal or rank, flag, name and score; also the player's own row.</summary>
public sealed class LeaderboardRowView : Component
{
    // Gold, silver, bronze and the plain look; the own row has its own greens.
    static readonly Color[] s_medals = [Color.Parse("#FFD54F"), Color.Parse("#CFD8DC"), Color.Parse("#D7A86E"), Color.Parse("#90A4AE")];
    static readonly Color[] s_backgrounds = [Color.Parse("#5D4A1A"), Color.Parse("#3E4A56"), Color.Parse("#4E3A2A"), Color.Parse("#2A3A55")];
    static readonly Color[] s_ownBackgrounds = [Color.Parse("#4E6B1F"), Color.Parse("#3F6B4A"), Color.Parse("#55602A"), Color.Parse("#2E5D3A")];

    UIImage? _background;
    UIImage? _medal;
    UIText? _rank;
    UIImage? _flag;
    UIText? _name;
    UIText? _score;

    public bool HasData { get; private set; }
    public bool IsCurrentPlayer { get; private set; }
    public int BackgroundSlot { get; private set; } = 3;
    public bool MedalShown => _medal?.Object.ActiveSelf ?? false;
    public string RankShown => _rank?.Text ?? "";
    public string ScoreShown => _score?.Text ?? "";
    public string NameShown => _name?.Text ?? "";
    public Sprite? FlagShown => _flag?.Sprite;

    public static LeaderboardRowView Build(SceneObject row, Color background)
    {
        LeaderboardRowView view = row.AddComponent<LeaderboardRowView>();
        view._background = Image(row, Panel(Color.White, 14f, Color.Black.WithAlpha(0.3f), 2f), background);
        SceneObject medal = Node(row, "Medal", new Vector2(0f, 0.5f), new Vector2(38f, 38f), new Vector2(40f, 0f), new Vector2(0.5f, 0.5f));
        view._medal = Image(medal, Sprite.Circle(1f, Color.White), s_medals[0]);
        view._rank = Label(row, "Rank", "", 24f, Color.White, new Vector2(70f, 40f), new Vector2(-400f, 0f));
        SceneObject flag = Node(row, "Flag", new Vector2(0f, 0.5f), new Vector2(45f, 30f), new Vector2(110f, 0f), new Vector2(0.5f, 0.5f));
        view._flag = Image(flag, null, Color.White);
        view._name = Label(row, "Name", "", 24f, Color.White, new Vector2(460f, 40f), new Vector2(-60f, 0f));
        view._score = Label(row, "Score", "", 26f, Gold, new Vector2(220f, 40f), new Vector2(320f, 0f));
        view.Clear();
        return view;
    }

    public void Setup(PlayerScore data, bool isCurrentPlayer, LogicGameMode gameMode)
    {
        Object.SetActive(true);
        HasData = true;
        IsCurrentPlayer = isCurrentPlayer;
        if (_name != null)
            _name.Text = data.PlayerName ?? "";
        if (_score != null)
            _score.Text = LeaderboardFormat.Score(data.Score);
        BackgroundSlot = LeaderboardFormat.RankSlot(data.Rank);
        bool medal = data.Rank is >= 1 and <= 3;
        if (_medal != null)
        {
            _medal.Object.SetActive(medal);
            _medal.Color = s_medals[BackgroundSlot];
        }
        if (_rank != null)
        {
            _rank.Text = LeaderboardFormat.RankText(data.Rank);
            _rank.Color = medal ? Ink : Color.White;
        }
        if (_background != null)
            _background.Color = (isCurrentPlayer ? s_ownBackgrounds : s_backgrounds)[BackgroundSlot];
        if (_flag != null)
        {
            _flag.Sprite = FlagSpriteUtility.GetFlagSprite(FlagSpriteUtility.CodeFor(data.Country));
            _flag.Object.SetActive(_flag.Sprite != null);
        }
    }

    /// <summary>A row without data: no rank, "-" for rank and score.</summary>
    public void Clear()
    {
        HasData = false;
        _medal?.Object.SetActive(false);
        if (_rank != null)
        {
            _rank.Text = "-";
            _rank.Color = Color.White;
        }
        if (_score != null)
            _score.Text = "-";
        if (_name != null)
            _name.Text = "";
        _flag?.Object.SetActive(false);
        BackgroundSlot = 3;
    }

    public void Hide()
    {
        Clear();
        Object.SetActive(false);
    }
}
