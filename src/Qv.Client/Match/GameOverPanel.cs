using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Services;
using Qv.Shared.Actions;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Match;

/// <summary>The end-of-match panel: back to the lobby, retry, and setup; its buttons forward to the match screen.</summary>
public sealed class GameOverPanel : Component
{
    [Dependency(Optional = true)] MissionManager? _missions = null;

    public SceneObject? buttonSetupObj;
    public SceneObject? buttonBackObj;
    public SceneObject? buttonPanelObj;
    public SceneObject? shineObj;
    public UIText? infoText;
    public SceneObject? buttonAdObj;
    public SceneObject? buttonCoinShowerObj;

    /// <summary>The rewarded-video placement the end panel offers coins on.</summary>
    public const string AdPlacement = "endscreen";

    /// <summary>The width of each button of the ad row; two of them sit side by side within the buttons' width.</summary>
    public const float AdRowButtonWidth = 360f;

    bool _adTaken;

    GameUI? GameUi => Object.GetComponentInParent<GameUI>();

    protected override void OnCreate()
    {
        shineObj?.SetActive(false);
        buttonPanelObj?.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (MatchSettings.Instance is { gameMode: GameMode.Multiplayer })
            buttonSetupObj?.SetActive(false);
        // Missions are not played here yet, so the buttons always show; a mission would hide setup.
        buttonPanelObj?.SetActive(true);
        if (_missions?.Mission != null)
            buttonSetupObj?.SetActive(false);
        if (infoText != null)
            infoText.Text = "";
        _adTaken = false;
        RefreshAdButton();
    }

    // A house ad may finish loading while the panel is open.
    protected override void Update() => RefreshAdButton();

    void RefreshAdButton()
    {
        AdsHelper? ads = AdsHelper.Instance;
        if (buttonAdObj != null)
        {
            bool show = !_adTaken && (ads?.IsAdReady(AdPlacement) ?? false);
            if (buttonAdObj.ActiveSelf != show)
                buttonAdObj.SetActive(show);
        }
        // Gold rush is a two-player classic rematch, paid by its rewarded ad.
        if (buttonCoinShowerObj != null)
        {
            // Offered only while the two-player reward can be collected, so the ad's grant cannot be refused.
            bool show = MatchSettings.Instance is { gameMode: GameMode.Classic, p1AIOn: false, p2AIOn: false }
                && (ads?.IsAdReady(GameUI.CoinShowerPlacement) ?? false)
                && PlayerDataManager.CanCollectRewardFromGameMode(Qv.Shared.Config.LogicGameMode.Classic2P);
            if (buttonCoinShowerObj.ActiveSelf != show)
                buttonCoinShowerObj.SetActive(show);
        }
        LayOutAdRow();
    }

    // One ad button sits in the middle of its row, two share it.
    internal void LayOutAdRow()
    {
        bool both = buttonAdObj is { ActiveSelf: true } && buttonCoinShowerObj is { ActiveSelf: true };
        float half = both ? AdRowButtonWidth / 2f + 10f : 0f;
        Place(buttonAdObj, -half);
        Place(buttonCoinShowerObj, half);

        static void Place(SceneObject? button, float x)
        {
            if (button?.GetComponent<RectLayout>() is { } layout && layout.AnchoredPosition.X != x)
                layout.AnchoredPosition = new System.Numerics.Vector2(x, layout.AnchoredPosition.Y);
        }
    }

    /// <summary>The other player asks for a rematch.</summary>
    public void OpponentReady()
    {
        if (infoText != null)
            infoText.Text = UI.UIBuild.Text(OpponentWantsRematchKey);
    }

    public const string OpponentWantsRematchKey = "opponent_wants_rematch";

    /// <summary>One rewarded video per end panel, for coins.</summary>
    public void OnClickWatchAd()
    {
        if (_adTaken || AdsHelper.Instance is not { } ads || !ads.IsAdReady(AdPlacement))
            return;
        _adTaken = true;
        RefreshAdButton();
        ads.ShowRewardedAd(AdRewardType.Coins, "EndScreen", ClientGrantLimits.MaxRewardedAdCoins, AdPlacement, 0);
    }

    protected override void OnDisable()
    {
        shineObj?.SetActive(false);
        buttonPanelObj?.SetActive(false);
    }

    public void OnClickBack() => GameUi?.OnClickBack();

    public void OnClickRetry() => GameUi?.OnClickRetry();

    public void OnClickSetup() => GameUi?.OnClickSetup();

    /// <summary>Plays again with gold rush: the ad pays the coin shower and starts the two-player reward's cooldown.</summary>
    public void OnClickCoinShower() => GameUi?.OnClickCoinShower();
}
