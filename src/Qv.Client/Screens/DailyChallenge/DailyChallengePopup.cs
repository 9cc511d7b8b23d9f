using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using SaveChallenge = Qv.Client.Save.DailyChallenge;

namespace Qv.Client.Screens.DailyChallenge;

/// <summary>One row of the daily-challenge popup: name, description, progress, prize and a tick when done.</summary>
public sealed class DailyChallengeItem : Component
{
    public UIText? _missionName;
    public UIText? _missionDescription;
    public UIText? _progression;
    public UIText? _prize;
    public UIImage? _checkmark;

    public void Setup(string name, string description, string progression, string prize, bool completed)
    {
        UIBuild.SetText(_missionName, name);
        UIBuild.SetText(_missionDescription, description);
        UIBuild.SetText(_progression, progression);
        UIBuild.SetText(_prize, prize);
        if (_checkmark != null)
            _checkmark.Enabled = completed;
    }
}

/// <summary>
/// The popup of the save's daily challenge: its row is filled when the popup first shows; Play goes to
/// the mode select with a one-player classic match against the computer preset.
/// </summary>
public sealed class DailyChallengePopup : Component
{
    public const string PlayModeName = "classic-1p";

    /// <summary>The row's template, a resource path.</summary>
    public string _dailyChallengeItemPrefab = "";
    public Button? playButton;
    public Button? exitButton;
    public UIText? playLabel;

    /// <summary>The row made when the popup started; null before, or without a challenge.</summary>
    public DailyChallengeItem? Item { get; private set; }

    protected override void OnEnable()
    {
        if (playButton != null)
            playButton.Clicked += OnClickPlay;
        if (exitButton != null)
            exitButton.Clicked += OnClickExit;
    }

    protected override void OnDisable()
    {
        if (playButton != null)
            playButton.Clicked -= OnClickPlay;
        if (exitButton != null)
            exitButton.Clicked -= OnClickExit;
    }

    protected override void Start()
    {
        Transform.LocalScale = Vector2.One;
        Transform.LocalPosition = Vector2.Zero;
        UIBuild.SetText(playLabel, UIBuild.Text("play"));
        if (GameManager.Instance?.CurrentDailyChallenge is not { } challenge)
        {
            Log.Warning("DailyChallengePopup: the save holds no daily challenge");
            return;
        }
        if (World.GetSystem<AssetStore>()?.LoadResourceTemplate(_dailyChallengeItemPrefab) is not { } rowTemplate)
        {
            Log.Error("DailyChallengePopup: no row template " + _dailyChallengeItemPrefab);
            return;
        }
        SceneObject row = TemplateLoader.Instantiate(rowTemplate, World, Transform);
        row.Transform.LocalScale = Vector2.One;
        row.Transform.LocalPosition = Vector2.Zero;
        Item = row.GetComponent<DailyChallengeItem>();
        if (Item == null)
        {
            Log.Error("DailyChallengePopup: the row template carries no DailyChallengeItem");
            return;
        }
        (string name, string description, string progression, string prize, bool completed) = Texts(challenge, GameManager.Instance.GetRewardMultiplier());
        Item.Setup(name, description, progression, prize, completed);
    }

    /// <summary>The row's texts for <paramref name="challenge"/>, its coins times <paramref name="multiplier"/>.</summary>
    public static (string Name, string Description, string Progression, string Prize, bool Completed) Texts(SaveChallenge challenge, int multiplier)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        LocalizationManager? texts = LocalizationManager.Instance;
        string key = challenge.descriptionKey ?? "";
        string description = challenge.descriptionReplaceStrings is { Length: > 0 } values && texts != null
            ? texts.GetFormattedString(key, values, true)
            : texts?.GetString(key) ?? key;
        CultureInfo c = CultureInfo.InvariantCulture;
        // Only coins are paid: the prize names them, as the calendar's day card does.
        string prize = (challenge.CoinRewardAmount() * multiplier).ToString(c) + " " + (texts?.GetString("coins") ?? "coins");
        return (texts?.GetString("daily_challenge") ?? "daily_challenge", description,
            challenge.status.ToString(c) + "/" + challenge.requirement.ToString(c), prize, challenge.IsCompleted);
    }

    public void OnClickPlay()
    {
        if (MatchSettings.Instance is { } settings)
        {
            settings.p1AIOn = false;
            settings.p2AIOn = true;
            settings.coopOn = false;
            settings.randomObjectsEnabled = true;
            settings.gameModeName = PlayModeName;
        }
        if (GameManager.Instance is { } game)
            game.selectedGameMode = GameMode.Classic;
        // Opened from the mode select, the player is there already.
        if (AsyncMenuHandler.Instance is { } menus && menus.CurrentMenuType != LogicMenuType.ModeSelection)
            menus.OpenMenu(LogicMenuType.ModeSelection, null);
        Hide();
    }

    public void OnClickExit() => Hide();

    void Hide()
    {
        if (Object.GetComponent<Popup>() is { } popup)
            popup.Hide();
        else
            Object.SetActive(false);
    }
}
