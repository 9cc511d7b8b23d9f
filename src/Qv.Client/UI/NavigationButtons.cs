using System.Collections;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.UI;

/// <summary>A tab-like button that reports its place among its siblings to its controller.</summary>
public class NavigationButton : Component
{
    public UIText? _buttonLabel;

    Action? _onclick;
    Button? _button;
    NavigationButtonController? _navigationButtonController;

    public void Setup(NavigationButtonController controller)
    {
        _navigationButtonController = controller;
        Transform.LocalScale = System.Numerics.Vector2.One;
    }

    public void SetButtonName(string buttonName)
    {
        if (_buttonLabel is not null)
            _buttonLabel.Text = buttonName;
    }

    public int GetButtonIndex() => Transform.SiblingIndex;

    /// <summary>Shows the selected look; subclasses draw it.</summary>
    public virtual void SelectButton(bool select)
    {
    }

    public virtual void OnNavigationButtonOnClik() => _navigationButtonController?.OnNavigationButtonOnClick(GetButtonIndex());

    protected override void OnEnable()
    {
        _onclick ??= OnNavigationButtonOnClik;
        _button = Object.GetComponentInChildren<Button>(includeInactive: true);
        if (_button is null)
            return;
        _button.Clicked -= _onclick;
        _button.Clicked += _onclick;
    }

    protected override void OnDisable()
    {
        if (_button is not null && _onclick is not null)
            _button.Clicked -= _onclick;
    }
}

/// <summary>Holds a row of navigation buttons and tells which one was chosen.</summary>
public sealed class NavigationButtonController : Component
{
    public delegate void DoOnNavigationButtonSelected(int selectedButton);

    public Transform? _content;

    readonly List<NavigationButton> _navigationButtons = [];

    public event DoOnNavigationButtonSelected OnNavigationButtonSelected = delegate { };

    public int SelectedButton { get; set; }

    public IReadOnlyList<NavigationButton> Buttons => _navigationButtons;

    public void AddButton(NavigationButton navigationButton, int position)
    {
        navigationButton.Transform.SetParent(_content ?? Transform, keepWorldPose: false);
        if (position >= 0)
            navigationButton.Transform.SetSiblingIndex(position);
        _navigationButtons.Add(navigationButton);
        navigationButton.Setup(this);
    }

    public void OnNavigationButtonOnClick(int siblingIndex)
    {
        OnNavigationButtonSelected(siblingIndex);
        SetSelectedNavigationButton(siblingIndex);
    }

    public void SetSelectedNavigationButton(int siblingIndex)
    {
        if (_navigationButtons.Count == 0)
            return;
        int selected = Math.Clamp(siblingIndex, 0, _navigationButtons.Count - 1);
        foreach (NavigationButton button in _navigationButtons)
            button.SelectButton(button.GetButtonIndex() == selected);
    }
}

/// <summary>A button of the legacy screens: goes back one menu, or opens the menu that its legacy screen id stands for.</summary>
public class MenuButton : AbstractButton
{
    public bool isBackButton;
    public Menus targetMenu = Menus.Null;

    /// <summary>The menu of the stack a legacy screen id opens, or null for the ids that open none (the older main screen is no menu of the stack).</summary>
    public static LogicMenuType? MenuTypeOf(Menus menu) => menu switch
    {
        Menus.ModeSelection => LogicMenuType.ModeSelection,
        Menus.CarSelection => LogicMenuType.LegacyCarSelection,
        Menus.Statistics => LogicMenuType.Statistics,
        Menus.MissionMenu => LogicMenuType.Missions,
        Menus.MissionSelection => LogicMenuType.MissionCards,
        Menus.Settings => LogicMenuType.Settings,
        Menus.SuperstarStadium or Menus.Calendar or Menus.EventCalendar => LogicMenuType.Calendar,
        Menus.Inventory => LogicMenuType.LegacyInventory,
        Menus.RaidBoss => LogicMenuType.BossHunt,
        Menus.BattleModeMenu or Menus.TimeAttack => LogicMenuType.BattleArena,
        Menus.BattleModeCarSelection => LogicMenuType.Collection,
        Menus.VavaviZaVevivozev => LogicMenuType.ZaveVodeze,
        Menus.CarUpgradeMenu => LogicMenuType.CarUpgrade,
        Menus.TrophyRoad => LogicMenuType.TrophyRoad,
        Menus.Arcade => LogicMenuType.Arcade,
        Menus.ProgressiveAds => LogicMenuType.ProgressiveAds,
        Menus.Leaderboards => LogicMenuType.Leaderboards,
        Menus.CommunityHub => LogicMenuType.CommunityHub,
        _ => null,
    };

    public virtual void Transition()
    {
        AsyncMenuHandler handler = AsyncMenuHandler.Require();
        if (isBackButton)
            handler.CloseMenu(null, 1);
        else if (targetMenu == Menus.Main)
            (Presenters.LegacyMainMenu ?? throw new InvalidOperationException("#MenuButton - No older main screen is attached to open")).OpenMainMenu();
        else if (MenuTypeOf(targetMenu) is { } menu)
            handler.OpenMenu(menu, null);
    }

    public override void OnButtonOnClick() => Transition();
}

/// <summary>Base of the one-purpose buttons: a click on the button of its object runs <see cref="OnButtonOnClick"/>.</summary>
public abstract class AbstractButton : Component
{
    Action? _onclick;

    public abstract void OnButtonOnClick();

    protected override void OnEnable()
    {
        _onclick ??= OnButtonOnClick;
        if (GetComponent<Button>() is { } button)
        {
            button.Clicked -= _onclick;
            button.Clicked += _onclick;
        }
    }

    protected override void OnDisable()
    {
        if (_onclick is not null && GetComponent<Button>() is { } button)
            button.Clicked -= _onclick;
    }
}

/// <summary>Shows or hides an object on a click.</summary>
public sealed class EnableSceneObjectButton : AbstractButton
{
    public bool _enableGOOnClick;
    public SceneObject? _gameObject;

    public override void OnButtonOnClick() => _gameObject?.SetActive(_enableGOOnClick);
}

/// <summary>Flips an object: one shown in the scene is hidden, one not shown (itself or by a parent) is switched on.</summary>
public sealed class ToggleSceneObjectButton : AbstractButton
{
    public SceneObject? _target;

    public override void OnButtonOnClick() => _target?.SetActive(!_target.ActiveInHierarchy);
}

/// <summary>Loads a scene in place of the current one; the shop, battle pass, quest and crew scenes are counted as UI flows.</summary>
public sealed class LoadSceneButton : AbstractButton
{
    public string _menuToLoad = "";

    public override void OnButtonOnClick()
    {
        string? target = _menuToLoad switch
        {
            "Shop" => "shop",
            "BattlePass" => "battle_pass",
            "Quests" => "quests",
            "CrewLobby" => "crews",
            _ => null,
        };
        if (target is not null)
            AnalyticsController.SendUIFlowEvent(target);
        if (!World.SceneRegistry.Contains(_menuToLoad))
        {
            Log.Error($"#LoadSceneButton - No scene named {_menuToLoad}");
            return;
        }
        World.LoadScene(_menuToLoad);
    }
}

/// <summary>Shows or hides its target by whether the game configuration lists its tag.</summary>
public sealed class ConfigEnabledSceneObject : Component
{
    public enum TagBehaviour
    {
        EnableWithTag = 0,
        DisableWithTag = 1,
    }

    public SceneObject? _targetObject;
    public string _tag = "";
    public TagBehaviour _behaviour = TagBehaviour.EnableWithTag;

    protected override void Start()
    {
        SceneObject target = _targetObject ?? Object;
        List<string>? tags = UserStateManager.TryGetPlayer(out var player) ? player.GameConfig.GeneralSettings.EnableGameObjectTags : null;
        bool listed = tags?.Contains(_tag) ?? false;
        target.SetActive(_behaviour == TagBehaviour.EnableWithTag ? listed : !listed);
    }
}

/// <summary>The bar along the bottom edge that slides in to its resting height and out below the screen.</summary>
public sealed class BottomBar : Component
{
    public float _animDuration = 0.25f;
    public Curve _animEasing = Curve.EaseInOut(0f, 0f, 1f, 1f);

    RectLayout? _rt;
    float _offset;

    RectLayout Rect => _rt ??= GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();

    protected override void OnCreate()
    {
        RectLayout rect = Rect;
        _offset = rect.AnchoredPosition.Y;
        rect.Pivot = rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(0.5f, 0f);
        rect.AnchoredPosition = new System.Numerics.Vector2(0f, -rect.SizeDelta.Y);
    }

    public void ShowBottomBar(bool animate)
    {
        Object.SetActive(true);
        if (animate)
            StartRoutine(Slide(_offset, show: true));
        else
            SetAnchoredPosition(_offset);
    }

    public void HideBottomBar(bool animate)
    {
        float below = -Rect.SizeDelta.Y;
        if (animate && Object.ActiveInHierarchy)
        {
            StartRoutine(Slide(below, show: false));
            return;
        }
        SetAnchoredPosition(below);
        Object.SetActive(false);
    }

    public void SetAnchoredPosition(float y) => Rect.AnchoredPosition = Rect.AnchoredPosition with { Y = y };

    IEnumerator Slide(float target, bool show)
    {
        float start = Rect.AnchoredPosition.Y;
        float delta = target - start;
        float time = 0f;
        while (true)
        {
            time += Clock.DeltaTime;
            float progress = _animDuration > 0f ? Math.Clamp(time / _animDuration, 0f, 1f) : 1f;
            SetAnchoredPosition(start + _animEasing.Evaluate(progress) * delta);
            if (progress >= 1f)
            {
                Object.SetActive(show);
                yield break;
            }
            yield return null;
        }
    }
}
