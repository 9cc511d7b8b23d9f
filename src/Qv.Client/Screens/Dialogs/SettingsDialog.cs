/*
 * Shows a panel for switching ads and match recording, reopening the age questions and replacing
 * the publisher account. Open creates the object and its canvas, has Build lay out the rows and
 * registers an escape action, which OnDestroy removes. A switch writes 1 or 0 to the settings
 * store, saves at once and calls ShowStates, which reads the store back, so the labels keep no
 * state of their own. The deadline for confirming a new account is held in memory, not in the
 * store.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Services;

namespace Qv.Client.Screens.Dialogs;

/// <summary>
/// The player's settings over the profile: the two kinds of house ad can be switched off, the age
/// and consent questions asked again, and the desktop's publisher account replaced by a new one.
/// </summary>
public sealed class SettingsDialog : Component
{
    /// <summary>
    /// Open registers and OnDestroy unregisters under this id; if the two differed, the action
    /// would outlive its dialog.
    /// </summary>
    public const string EscapeActionId = "settings_dialog";
    public const int SortOrder = 25000;
    public const float AnotherAccountConfirmSeconds = 4f;

    public UIText? rewardedState;
    public UIText? interstitialState;
    public UIText? recordMatchesState;
    public UIText? notice;

    /// <summary>
    /// Real time up to which a second tap counts as confirmation. Negative infinity means not
    /// armed, since the clock is then past it.
    /// </summary>
    double _anotherAccountArmedUntil = double.NegativeInfinity;

    /// <summary>The device settings; the world's by default.</summary>
    public SettingsStore? Settings { get; set; }

    /// <summary>
    /// Null when neither source has a store: the switches then show their defaults and toggling
    /// does nothing. Open draws the labels before it returns, so a store assigned to Settings
    /// afterwards shows in them from the next toggle.
    /// </summary>
    SettingsStore? Store => Settings ?? World.GetSystem<SettingsStore>();

    public static SettingsDialog Open(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SceneObject root = world.CreateObject("Settings");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        SettingsDialog dialog = root.AddComponent<SettingsDialog>();
        dialog.Build();
        InputManager.Require().RegisterEscapeAction(new InputAction(EscapeActionId, () => { dialog.Close(); return true; }));
        return dialog;
    }

    public bool RewardedAdsEnabled => IsOn(HouseAdvertising.RewardedEnabledKey);

    public bool InterstitialAdsEnabled => IsOn(HouseAdvertising.InterstitialEnabledKey);

    public void ToggleRewardedAds() => Toggle(HouseAdvertising.RewardedEnabledKey);

    public void ToggleInterstitialAds() => Toggle(HouseAdvertising.InterstitialEnabledKey);

    /// <summary>Whether matches are recorded for their replay; off until the player switches it on.</summary>
    public bool RecordMatchesEnabled => (Store?.GetInt(Services.Video.VideoRecordingManager.RecordMatchesKey, 0) ?? 0) == 1;

    public void ToggleRecordMatches()
    {
        if (Store is not { } store)
            return;
        // Toggle would not fit here, because it reads a missing key as on: the first tap would
        // write 0 and leave recording off. RecordMatchesEnabled reads a missing key as 0, so the
        // first tap writes 1.
        store.SetInt(Services.Video.VideoRecordingManager.RecordMatchesKey, RecordMatchesEnabled ? 0 : 1);
        store.Save();
        ShowStates();
    }

    /// <summary>"Another account" replaces the publisher account, so a first tap only asks for a second.</summary>
    public void OnAnotherAccountClicked()
    {
        // A first tap at 10 s arms until 14 s. A second at 13 s goes through, while one at 15 s is
        // past the deadline and arms again until 19 s.
        if (Clock.RealTimeSinceStartup > _anotherAccountArmedUntil)
        {
            _anotherAccountArmedUntil = Clock.RealTimeSinceStartup + AnotherAccountConfirmSeconds;
            ShowNotice("another_account_confirm");
            return;
        }
        // Disarmed before the replacement runs, so the next tap has to ask again even if the call
        // throws.
        _anotherAccountArmedUntil = double.NegativeInfinity;
        SocialPlatformManager.Require().UseAnotherAccount();
        ShowNotice("another_account_done");
    }

    /// <summary>The nickname and age questions; an adult in Europe is asked about ads after them.</summary>
    public void OpenAgeGate() => DriversLisence.Open(World);

    public void Close()
    {
        // The escape action and the Close button both end here, so a call after the object is
        // destroyed does nothing.
        if (!Object.IsDestroyed)
            Object.Destroy();
    }

    /// <summary>
    /// Skips a missing input manager, where Open requires one.
    /// </summary>
    protected override void OnDestroy() => InputManager.Instance?.UnregisterEscapeAction(EscapeActionId);

    // The house ads read these keys at every load, so a change takes effect with the next ad.
    bool IsOn(string key) => (Store?.GetInt(key, 1) ?? 1) == 1;

    void Toggle(string key)
    {
        if (Store is not { } store)
            return;
        // A missing key reads as on, so the first tap writes 0. A stored value other than 1 reads
        // as off, and the tap writes 1.
        store.SetInt(key, IsOn(key) ? 0 : 1);
        store.Save();
        ShowStates();
    }

    void ShowStates()
    {
        SetState(rewardedState, RewardedAdsEnabled);
        SetState(interstitialState, InterstitialAdsEnabled);
        SetState(recordMatchesState, RecordMatchesEnabled);
    }

    static void SetState(UIText? label, bool on)
    {
        if (label == null)
            return;
        label.Text = Text(on ? "settings_on" : "settings_off");
        label.Color = on ? Color.Parse("#2E7D32") : Color.Parse("#C62828");
    }

    void ShowNotice(string key)
    {
        if (notice == null)
            return;
        notice.Text = Text(key);
        notice.Object.SetActive(true);
    }

    void Build()
    {
        SceneObject backdrop = Fill(Object, "Backdrop");
        Image(backdrop, null, Color.Black.WithAlpha(0.6f), raycast: true);
        SceneObject frame = Node(backdrop, "Frame", new Vector2(0.5f, 0.5f), new Vector2(680f, 640f), new Vector2(0f, 20f));
        Image(frame, Panel(Color.White, 26f, Ink), Color.White, raycast: true);
        Label(frame, "Title", Text("settings_title"), 36f, Ink, new Vector2(620f, 56f), new Vector2(0f, 278f));

        recordMatchesState = SwitchRow(frame, "RecordMatches", "settings_record_matches", new Vector2(0f, 220f), ToggleRecordMatches);
        rewardedState = SwitchRow(frame, "RewardedAds", "settings_rewarded_ads", new Vector2(0f, 140f), ToggleRewardedAds);
        interstitialState = SwitchRow(frame, "InterstitialAds", "settings_interstitial_ads", new Vector2(0f, 60f), ToggleInterstitialAds);
        TextButton(frame, "AgeGate", "settings_age_consent", new Vector2(0.5f, 0.5f), new Vector2(560f, 60f), new Vector2(0f, -30f),
            Color.Parse("#B3E5FC"), Color.Parse("#4FC3F7"), Ink, OpenAgeGate, 24f);
        TextButton(frame, "AnotherAccount", "another_account_button", new Vector2(0.5f, 0.5f), new Vector2(560f, 60f), new Vector2(0f, -110f),
            Color.Parse("#D1C4E9"), Color.Parse("#9575CD"), Ink, OnAnotherAccountClicked, 24f);
        notice = Label(frame, "Notice", "", 22f, Color.Parse("#5E35B1"), new Vector2(620f, 34f), new Vector2(0f, -166f));
        notice.Object.SetActive(false);
        TextButton(frame, "Close", "close", new Vector2(0.5f, 0f), new Vector2(240f, 62f), new Vector2(0f, 52f),
            Color.Parse("#CFD8DC"), Color.Parse("#90A4AE"), Ink, Close, 26f);
        // Has to follow the rows: SwitchRow leaves the state texts empty and SetState skips null
        // labels, so an earlier call would leave the switches blank.
        ShowStates();
    }

    /// <summary>
    /// Returns the text inside the pill, which Build keeps for ShowStates to update. The click
    /// handler is on the whole row, not just the pill.
    /// </summary>
    static UIText SwitchRow(SceneObject parent, string name, string key, Vector2 at, Action onClick)
    {
        SceneObject row = Node(parent, name, new Vector2(0.5f, 0.5f), new Vector2(560f, 60f), at);
        Image(row, Panel(Color.Parse("#ECEFF1"), 16f, Color.Parse("#B0BEC5"), 2f), Color.White, raycast: true);
        ClickButton(row, onClick);
        UIText label = Label(row, "Label", Text(key), 24f, Ink, new Vector2(400f, 50f), new Vector2(-70f, 0f));
        label.Alignment = Qv.Engine.Rendering.Text.TextAlignment.Left;
        SceneObject pill = Node(row, "State", new Vector2(1f, 0.5f), new Vector2(110f, 44f), new Vector2(-66f, 0f));
        Image(pill, Panel(Color.White, 20f, Color.Parse("#90A4AE"), 2f), Color.White);
        return Label(pill, "Text", "", 22f, Ink, new Vector2(110f, 44f));
    }
}
