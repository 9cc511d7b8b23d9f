using Qv.Engine.Rendering;
using Qv.Engine.UI;
using Qv.Client.Match;
using Qv.Client.Screens.Missions;
using Qv.Client.Screens.Classic;
using Qv.Client.Screens;
using Qv.Client.Tests.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Match;

/// <summary>The match screen takes its score panel, coin choice and wheel from the parts the game registers.</summary>
public sealed class MatchScreenPartsTests : IDisposable
{
    readonly MenuWorld _menus = new(LogicMenuType.Arcade);

    public void Dispose() => _menus.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_match_screen_has_the_modes_parts_only_when_they_are_registered(bool attached)
    {
        Assert.IsType<MatchScreenPartsOfGame>(MatchScreenParts.Current);
        if (!attached)
            MatchScreenParts.Current = null;

        GameUI ui = MatchHud.Build(_menus.Host.World);
        _menus.Host.StepFrame();

        Assert.Equal(attached, ui.panelClassicModeUI?.GetComponent<ClassicModeUI>() is { sliderPanel: not null, _gameOverOffer: not null });
        var choices = new List<ChooseMissionReward>();
        // The reward bars are made when a match's end first reads one.
        _ = ui.panelSliders!.GetComponent<SliderPanel>()!.missionCompleteBar;
        ui.Object.GetComponentsInChildren(choices, includeInactive: true);
        Assert.Equal(attached ? 1 : 0, choices.Count);
        // The whole common screen is there either way: a match can be played and left.
        Assert.NotNull(ui.panelGameOverMenu);
        Assert.NotNull(ui.panelPauseMenu);
        Assert.NotNull(ui.panelSliders);
        if (!attached)
        {
            Assert.False(ui.ShowRewardSpinner(() => { }));
            Assert.Null(ui.RewardSpinner);
        }
    }

    // Two match screens show the same pictures from the same sprites: none is made again per match.
    [Fact]
    public void Match_screens_share_their_stars_and_drive_key_pictures()
    {
        Sprite?[] Pictures(GameUI ui)
        {
            ClassicModeUI classic = ui.panelClassicModeUI!.GetComponent<ClassicModeUI>()!;
            StarAnimation star = ui.Object.GetComponentInChildren<StarAnimation>(includeInactive: true)!;
            ControlButton key = ui.panel1PControls!.GetComponentInChildren<ControlButton>(includeInactive: true)!;
            return [classic.p1ScoreStars[0].GetComponent<UIImage>()!.Sprite, classic.p2BlancStars[4].GetComponent<UIImage>()!.Sprite,
                classic.blueSpinner!.GetComponent<UIImage>()!.Sprite, star._blueSprite, star._redSprite,
                key._blueButtonUpSprite, key._redButtonDownSprite, key._image!.Sprite];
        }
        // One match's screen, gone, then the next one's.
        GameUI first = MatchHud.Build(_menus.Host.World);
        _menus.Host.StepFrame();
        Sprite?[] a = Pictures(first);
        first.Object.Destroy();
        _menus.Host.StepFrame();
        GameUI second = MatchHud.Build(_menus.Host.World);
        _menus.Host.StepFrame();
        Sprite?[] b = Pictures(second);
        for (int i = 0; i < a.Length; i++)
        {
            Assert.NotNull(a[i]);
            Assert.Same(a[i], b[i]);
        }
        // The sides keep their own colours.
        Assert.NotEqual(a[3]!.Fill, a[4]!.Fill);
    }

    // The coin choice once showed its amount as a bare number in a plain button: the amount is coins, and
    // shows the coin beside it, clear of the number.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_coin_choice_shows_each_amount_beside_a_coin(bool withAd)
    {
        GameUI ui = MatchHud.Build(_menus.Host.World);
        _menus.Host.StepFrame();
        SliderPanel sliders = ui.panelSliders!.GetComponent<SliderPanel>()!;
        ChooseMissionReward choice = sliders.missionCompleteBar!.Object.GetComponent<ChooseMissionReward>()!;
        choice.SetRewards(50, 100, "calendar");
        sliders.missionCompleteBar.Object.SetActive(true);
        _menus.Host.StepFrame();
        if (withAd)
            choice.doubleRewardButton!.Object.SetActive(true);
        sliders.missionCompleteBar.Object.GetComponentInParent<Qv.Engine.UI.Canvas>()!.Layout(1280, 720);

        // The game's coin picture where the content registry runs (this world has none: a drawn coin).
        Qv.Engine.Rendering.Sprite? coin = Qv.Client.Content.ResourceManagerMono.Instance?.GetRewardSprite(LogicRewardType.Coins);
        static Qv.Engine.Rendering.Rect RectOf(Qv.Engine.Scenes.SceneObject o) => o.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        static bool Apart(Qv.Engine.Rendering.Rect a, Qv.Engine.Rendering.Rect b) =>
            a.XMax <= b.X + 0.5f || b.XMax <= a.X + 0.5f || a.YMax <= b.Y + 0.5f || b.YMax <= a.Y + 0.5f;
        static bool Inside(Qv.Engine.Rendering.Rect a, Qv.Engine.Rendering.Rect b) => a.X >= b.X && a.XMax <= b.XMax && a.Y >= b.Y && a.YMax <= b.YMax;
        var buttons = new List<(Qv.Engine.Scenes.SceneObject Button, Qv.Engine.UI.UIText Amount)> { (choice.normalRewardButton!.Object, choice.normalRewardText!) };
        if (withAd)
            buttons.Add((choice.doubleRewardButton!.Object, choice.doubleRewardText!));
        Assert.Contains("50", choice.normalRewardText!.Text);
        foreach ((Qv.Engine.Scenes.SceneObject button, Qv.Engine.UI.UIText amount) in buttons)
        {
            Assert.True(button.ActiveInHierarchy, button.Name + " shows");
            Qv.Engine.UI.UIImage? picture = button.Transform.Find("Coin")?.Object.GetComponent<Qv.Engine.UI.UIImage>();
            Assert.True(picture is { Object.ActiveInHierarchy: true, Sprite: not null }, button.Name + " shows a coin beside its amount");
            if (coin is not null)
                Assert.Same(coin, picture!.Sprite);
            Assert.True(Apart(RectOf(picture!.Object), RectOf(amount.Object)), $"{button.Name}: the coin {RectOf(picture.Object)} covers the amount {RectOf(amount.Object)}");
            Assert.True(Inside(RectOf(picture.Object), RectOf(button)) && Inside(RectOf(amount.Object), RectOf(button)), button.Name + ": coin and amount inside the button");
        }
    }
    // Without an ad the normal coins are the only choice: the lone button stood left of centre, where it
    // stands beside the ad button, with an empty place on its right.
    [Fact]
    public void The_lone_coin_choice_stands_in_the_bar_s_middle_and_goes_back_beside_the_ad_button()
    {
        GameUI ui = MatchHud.Build(_menus.Host.World);
        _menus.Host.StepFrame();
        SliderPanel sliders = ui.panelSliders!.GetComponent<SliderPanel>()!;
        ChooseMissionReward choice = sliders.missionCompleteBar!.Object.GetComponent<ChooseMissionReward>()!;
        Qv.Engine.UI.RectLayout button = choice.normalRewardButton!.Object.GetComponent<Qv.Engine.UI.RectLayout>()!;
        System.Numerics.Vector2 paired = button.AnchoredPosition;
        choice.SetRewards(50, 100, "calendar");
        sliders.missionCompleteBar.Object.SetActive(true);
        _menus.Host.StepFrame();
        sliders.missionCompleteBar.Object.GetComponentInParent<Qv.Engine.UI.Canvas>()!.Layout(1280, 720);

        Assert.False(choice.OffersAd);
        Assert.False(choice.doubleRewardButton!.Object.ActiveSelf);
        Qv.Engine.Rendering.Rect bar = sliders.missionCompleteBar.Object.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect, alone = button.Rect;
        Assert.True(MathF.Abs(alone.X + alone.Width / 2f - (bar.X + bar.Width / 2f)) < 0.5f, $"the lone button {alone} is off the bar's middle {bar}");
        Assert.Equal(paired.Y, button.AnchoredPosition.Y);

        // Once the bar closes the button is back in its place beside the ad button, for the next bar that offers one.
        sliders.missionCompleteBar.Object.SetActive(false);
        Assert.Equal(paired, button.AnchoredPosition);
    }
}
