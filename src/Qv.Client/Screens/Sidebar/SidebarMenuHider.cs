using System.Collections;
using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Client.UI;

namespace Qv.Client.Screens.Sidebar;

/// <summary>
/// Slides the whole sidebar out below the screen on the menus that need the room (settings, the
/// garage screens, statistics, leaderboards...) and back in on every other menu.
/// </summary>
public sealed class SidebarMenuHider : Component
{
    public float _slideDistance = 140f;
    public float _slideSeconds = 0.25f;

    bool _shown = true;
    Routine? _slide;

    public bool Shown => _shown;

    public static bool HiddenIn(LogicMenuType menu) => menu is LogicMenuType.Missions or LogicMenuType.Calendar or LogicMenuType.Settings or LogicMenuType.Collection
        or LogicMenuType.CarUpgrade or LogicMenuType.Statistics or LogicMenuType.Leaderboards or LogicMenuType.CommunityHub or LogicMenuType.LegacyInventory;

    protected override void OnCreate() => AsyncMenuHandler.OnMenuLoaded += OnMenuLoaded;

    protected override void OnDestroy() => AsyncMenuHandler.OnMenuLoaded -= OnMenuLoaded;

    public void OnMenuLoaded(LogicMenuType menu) => Slide(!HiddenIn(menu));

    void Slide(bool show)
    {
        if (show == _shown)
            return;
        _shown = show;
        // Out of sight, the panels must not take clicks meant for the menu.
        CanvasGroup group = GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = show;
        StopRoutine(_slide);
        _slide = StartRoutine(SlideRoutine(group, show ? 0f : -_slideDistance, show ? 1f : 0f));
    }

    // The sidebar fades as it slides: sliding down alone would carry the panels at the screen's top
    // (the ad ladder by the mode button) down over the menu instead of away.
    IEnumerator SlideRoutine(CanvasGroup group, float targetY, float targetAlpha)
    {
        if (GetComponent<RectLayout>() is not { } rect)
            yield break;
        float startY = rect.AnchoredPosition.Y;
        float startAlpha = group.Alpha;
        for (float t = 0f; t < _slideSeconds; t += Clock.UnscaledDeltaTime)
        {
            float p = t / _slideSeconds;
            float eased = p * p * (3f - 2f * p);
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, startY + (targetY - startY) * eased);
            group.Alpha = startAlpha + (targetAlpha - startAlpha) * eased;
            yield return null;
        }
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, targetY);
        group.Alpha = targetAlpha;
    }
}
