using System.Globalization;
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Leaderboards;

/// <summary>
/// The results screen's leaderboard panel: how far the season high score has come towards the next
/// rage level, the level reached, and whether this run set a new high score.
/// </summary>
public sealed class LeaderboardUpdatedPopup : Component
{
    public const string highScoreLocKey = "high_score";
    public const string newHighScoreLocKey = "new_high_score";

    public UIImage? progressBar;
    public Qv.Client.Screens.ZaveVodeze.TimeAttackBadgeSwitcher? timeAttackBadgeSwitcher;
    public UIText? titleText;
    public UIText? currentScoreText;

    public string TitleKey { get; private set; } = highScoreLocKey;
    public int Level { get; private set; }

    /// <summary>Builds the panel's parts on <paramref name="o"/>.</summary>
    public static LeaderboardUpdatedPopup Build(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        LeaderboardUpdatedPopup popup = o.AddComponent<LeaderboardUpdatedPopup>();
        Image(o, Panel(Ink.WithAlpha(0.9f), 22f, Color.Parse("#FF7043")), Color.White);
        popup.titleText = Label(o, "Title", Text(highScoreLocKey), 26f, Gold, new Vector2(220f, 36f), new Vector2(44f, 34f));
        // The badge sits at the left edge and the bar to its right, inside the panel, so neither hides the other.
        // The rage level as the evolution badge the lobby and the run show.
        SceneObject badge = Node(o, "RageBadge", new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(16f, 0f));
        popup.timeAttackBadgeSwitcher = Qv.Client.Screens.ZaveVodeze.TimeAttackBadgeSwitcher.Build(badge, "Badge", new Vector2(0.5f, 0.5f), 64f, Vector2.Zero);
        SceneObject bar = Node(o, "Progress", new Vector2(1f, 0.5f), new Vector2(220f, 40f), new Vector2(-16f, -14f));
        Image(bar, Panel(Color.Parse("#2A3756"), 18f, Color.Parse("#4A5A80"), 2f), Color.White);
        popup.progressBar = Image(Fill(bar, "Fill"), Sprite.Rectangle(1f, 1f, Color.White, 16f), Color.Parse("#FF7043"));
        popup.currentScoreText = Label(bar, "Score", "", 16f, Color.White, new Vector2(250f, 40f));
        return popup;
    }

    public void SetProgress(float progress, int level, bool highScoreUpdated, int currentScore, int nextScore)
    {
        if (progressBar != null)
            progressBar.FillAmount = progress;
        Level = level;
        // A player who never raised the rage is at the first level.
        timeAttackBadgeSwitcher?.SetEvolution(Math.Max(1, level));
        TitleKey = highScoreUpdated ? newHighScoreLocKey : highScoreLocKey;
        if (titleText != null)
            titleText.Text = Text(TitleKey);
        if (currentScoreText != null)
            currentScoreText.Text = string.Format(CultureInfo.InvariantCulture, "{0} \n/ {1}", currentScore, nextScore);
    }
}
