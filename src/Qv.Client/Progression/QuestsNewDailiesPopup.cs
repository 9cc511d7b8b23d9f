using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Localization;
using Qv.Client.UI.Characters;
using Qv.Client.UI.Effects;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>
/// The bubble over the lobby's quest button that tells how many new daily quests arrived. It shows
/// once per generated batch, stays a few seconds and fades out.
/// </summary>
public sealed class QuestsNewDailiesPopup : Component
{
    const float FadeSeconds = 0.4f;
    const float RiseHeight = 14f;
    public const string NewDailiesSound = "New Item";

    UIText? _countText;
    LabelAlphaFade? _countFade;
    CanvasGroup? _fade;
    Routine? _closing;
    PlayerModel? _player;

    public string CountText => _countText?.Text ?? "";
    public bool IsShown => Object.ActiveSelf;
    public float Alpha => _fade?.Alpha ?? 1f;
    public float CountAlpha => _countText?.Color.A ?? 1f;

    /// <summary>The number of new dailies a batch brings: the normal ones, and the premium ones with the pass.</summary>
    public static int NewQuestCount(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        LogicBattlePassQuestSettings settings = player.GameConfig.BattlePassQuestSettings;
        int count = settings.NormalDailyQuestCount;
        if (player.InApps.HasActiveBattlePassPremium(player))
            count += settings.PremiumDailyQuestCount;
        return count;
    }

    public void TryActivate(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // During the tutorial the flag stays set, so the popup shows once the tutorial is over.
        if (!player.Quests.NewDailyQuestsGeneratedThisSession || player.Tutorial.IsTutorialRunning())
        {
            Object.SetActive(false);
            return;
        }
        Setup(player);
    }

    public void Setup(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        _player = player;
        Build();
        string count = NewQuestCount(player).ToString(CultureInfo.InvariantCulture);
        _countText!.Text = LocalizationManager.Instance?.GetFormattedString("new_daily_quests_amount", count, false) ?? count;
        _fade!.Alpha = 1f;
        _countText.Color = _countText.Color.WithAlpha(1f);
        // Made at the first showing, not with the lobby: a fade draws its length from the game's generator
        // when it is made, and the lobby's background match draws from the same one.
        _countFade ??= _countText.Object.AddComponent<LabelAlphaFade>();
        Object.SetActive(true);
        Close(false);
    }

    public void Close(bool fadeOutInstantly)
    {
        if (_player != null)
            _player.Quests.NewDailyQuestsGeneratedThisSession = false;
        StopRoutine(_closing);
        // The count fades on its own clock, the same wait and length as the bubble's.
        if (_countFade != null)
        {
            _countFade.waitTime = fadeOutInstantly || _player == null ? 0f : Math.Max(0, _player.GameConfig.BattlePassQuestSettings.NewDailiesNotificationDurationSeconds);
            _countFade.fadeTime = FadeSeconds;
            _countFade.FadeMode = GraphicAlphaFade.Mode.FadeOut;
        }
        _closing = Object.ActiveInHierarchy ? StartRoutine(FadeOut(fadeOutInstantly)) : null;
        if (_closing == null)
            Object.SetActive(false);
    }

    IEnumerator FadeOut(bool instantly)
    {
        if (!instantly && _player != null)
            yield return Wait.Seconds(Math.Max(0, _player.GameConfig.BattlePassQuestSettings.NewDailiesNotificationDurationSeconds));
        float left = FadeSeconds;
        while (left > 0f)
        {
            left -= Clock.UnscaledDeltaTime;
            _fade!.Alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
            yield return Wait.EndOfFrame;
        }
        _fade!.Alpha = 0f;
        Object.SetActive(false);
        _closing = null;
    }

    void Build()
    {
        if (_countText != null)
            return;
        _fade = GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();
        _fade.BlocksRaycasts = false;
        SceneObject root = Object;
        Image(root, Panel(Color.Parse("#E53935"), 14f, Color.White, 2f), Color.White);
        _countText = Label(root, "Count", "", 18f, Color.White, RectSize(root) - new Vector2(8f, 4f));
    }

    static Vector2 RectSize(SceneObject o) => o.GetComponent<RectLayout>()?.SizeDelta ?? new Vector2(200f, 40f);

    /// <summary>Creates the hidden bubble above a button of <paramref name="parent"/>.</summary>
    public static QuestsNewDailiesPopup Create(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject o = Node(parent, "NewDailiesPopup", new Vector2(0.5f, 0f), new Vector2(200f, 38f), new Vector2(0f, -30f - RiseHeight));
        QuestsNewDailiesPopup popup = o.AddComponent<QuestsNewDailiesPopup>();
        popup.Build();
        o.SetActive(false);
        // Added while hidden, so the chime sounds each time the bubble appears, not when it is made.
        SoundOnEnable chime = o.AddComponent<SoundOnEnable>();
        chime._sound = NewDailiesSound;
        chime._playOnMenu = true;
        // The first time it shows, the bubble rises into its place under the button.
        MoveOnEnable rise = o.AddComponent<MoveOnEnable>();
        rise.moveVector = new Vector2(0f, RiseHeight);
        rise.moveTime = 0.35f;
        rise.curve = Curve.EaseInOut(0f, 0f, 1f, 1f);
        return popup;
    }
}
