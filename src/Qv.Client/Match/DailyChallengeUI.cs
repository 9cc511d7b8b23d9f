using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Match;

/// <summary>
/// The match HUD's daily challenge panel. The HUD offers it on pause and on retry of a one-player
/// match outside missions while the save holds a challenge, and withdraws it on resume; the panel
/// itself has been retired and stays hidden: an old save's challenge is followed from the top bar.
/// </summary>
public sealed class DailyChallengeUI : Component
{
    public float timeToShow = 2f;
    public string _showParam = "show";
    public SceneObject? popUpAnimator;
    public UIText? progressText, challengeTitleText, challengeNameText, challengeDescriptionText, prizeText;
    public UIImage? prizeImage;
    public SceneObject? extraPopup;
    public bool _dailyChallengeUIVisible = true;

    /// <summary>Whether the HUD offers the panel: no mission, the computer drives player 2, a challenge held, not a boss hunt.</summary>
    public static bool IsOffered(MatchSettings? settings, GameMode mode) =>
        MissionManager.Instance?.Mission == null && (settings?.p2AIOn ?? false)
        && GameManager.Instance?.CurrentDailyChallenge != null && mode != GameMode.RaidBoss;

    /// <summary>Offered on pause and retry; the retired panel stays hidden.</summary>
    public void ShowPopup()
    {
    }

    /// <summary>Withdrawn on resume.</summary>
    public void HidePopup()
    {
    }

    /// <summary>The HUD's hidden panel with its texts.</summary>
    /// <summary>The popup's place on the screen, hidden and empty until <see cref="Fill"/>.</summary>
    public static SceneObject Place(SceneObject root)
    {
        SceneObject panel = Node(root, "DailyChallengeUI", new Vector2(0f, 1f), new Vector2(360f, 150f), new Vector2(200f, -160f));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Puts the popup's plate, texts and component in its hidden place.</summary>
    public static DailyChallengeUI Fill(SceneObject panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Image(panel, Panel(Ink.WithAlpha(0.85f), 18f, Gold), Color.White);
        DailyChallengeUI ui = panel.AddComponent<DailyChallengeUI>();
        ui.popUpAnimator = panel;
        ui.challengeTitleText = Label(panel, "Title", Text("daily_challenge"), 24f, Gold, new Vector2(340f, 30f), new Vector2(0f, 50f));
        ui.challengeNameText = Label(panel, "Name", "", 22f, Color.White, new Vector2(340f, 28f), new Vector2(0f, 18f));
        ui.challengeDescriptionText = Label(panel, "Description", "", 20f, Color.White, new Vector2(340f, 26f), new Vector2(0f, -12f));
        ui.progressText = Label(panel, "Progress", "", 20f, Color.White, new Vector2(160f, 26f), new Vector2(-80f, -45f));
        ui.prizeText = Label(panel, "Prize", "", 20f, Gold, new Vector2(160f, 26f), new Vector2(80f, -45f));
        return ui;
    }
}
