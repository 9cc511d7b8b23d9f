using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Sidebar;

/// <summary>
/// The daily-challenge button of the top bar: shown in the mode select for a save that holds a
/// challenge, it queues the challenge popup.
/// </summary>
public sealed class TopbarDailyChallenge : SidebarElement
{
    /// <summary>The last popup this button queued (tests and the smoke scene look at it).</summary>
    public Popup? OpenedPopup { get; private set; }

    /// <summary>Adds the button under <paramref name="sidebar"/>.</summary>
    public static TopbarDailyChallenge Create(SceneObject sidebar, Vector2 anchor, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(sidebar);
        SceneObject o = TextButton(sidebar, "DailyChallenge", "daily_challenge", anchor, new Vector2(240f, 58f), offset,
            Color.Parse("#81D4FA"), Color.Parse("#0277BD"), Color.White, () => { }, 26f);
        TopbarDailyChallenge button = o.AddComponent<TopbarDailyChallenge>();
        o.GetComponent<Engine.UI.Button>()!.Clicked += button.OnClick;
        return button;
    }

    public static bool IsShownIn(LogicMenuType menu) => menu == LogicMenuType.ModeSelection;

    protected override void Start()
    {
        OnMenuLoaded(AsyncMenuHandler.Instance?.CurrentMenuType ?? LogicMenuType.Unknown);
    }

    public override void OnMenuLoadingStarted(LogicMenuType menu) => Object.SetActive(false);

    public override void OnMenuLoaded(LogicMenuType menu) =>
        Object.SetActive(IsShownIn(menu) && GameManager.Instance?.CurrentDailyChallenge != null);

    public void OnClick()
    {
        int level = PlayerDataManager.PlayerLevel;
        bool valid = GameManager.Instance?.CurrentDailyChallenge != null;
        if (level < 1 || !valid || MenuHandler.Instance is not { } menus)
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Failed to open DailyChallengePopup! - Level: {0}, DailyChallenge Valid: {1}", level, valid ? "True" : "False"));
            return;
        }
        if (menus.GetPopup(Popups.DailyChallengePopup) is not { } popup)
            return;
        popup.Init("", "", "", "", "", null, Vector2.One, null, null, -1f);
        menus.ShowPopup(popup, false, false);
        OpenedPopup = popup;
    }
}
