/*
 * Covers its parent with a dark overlay that shows a waiting text, with dots on request. Build
 * leaves it inactive; the show methods fill it and open the inner window, and HideLoadingWindow
 * closes that window before switching the object off. The field _timed holds the pending automatic
 * hide, which both showing and hiding cancel, so one show's timer can't cut short the next.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew;

/// <summary>The crew windows' waiting overlay: a text and, when asked, animated dots.</summary>
public sealed class LoadingScreenController : Component
{
    public WindowController? _loadingWindow;
    public UIText? _loadingLabel;
    public UIText? _loadingDots;

    Routine? _timed;

    public bool IsShown => Object.ActiveSelf;
    public string ShownText => _loadingLabel?.Text ?? "";

    public void ShowLoadingScreen(string loadingText, bool showLoadingDots)
    {
        // A timer left from an earlier timed show would otherwise hide this text too early.
        StopRoutine(_timed);
        _timed = null;
        Object.SetActive(true);
        SetText(_loadingLabel, loadingText ?? "");
        _loadingDots?.Object.SetActive(showLoadingDots);
        _loadingWindow?.OpenWindow();
    }

    /// <summary>As <see cref="ShowLoadingScreen"/>, hidden again after <paramref name="timeToShow"/> seconds of game time.</summary>
    public void ShowLoadingScreenForSeconds(string loadingText, float timeToShow, bool showLoadingDots)
    {
        ShowLoadingScreen(loadingText, showLoadingDots);
        // Started last, because ShowLoadingScreen stops and clears whatever _timed holds.
        _timed = StartRoutine(HideAfter(timeToShow));
    }

    IEnumerator HideAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        // Cleared first so that HideLoadingWindow finds no timer and doesn't stop the routine it
        // is being called from.
        _timed = null;
        HideLoadingWindow(null);
    }

    public void HideLoadingWindow(Action? onCompleteCallback)
    {
        StopRoutine(_timed);
        _timed = null;
        if (!Object.ActiveSelf)
        {
            // Already hidden, but the callback still runs, so a caller waiting on it can go on.
            onCompleteCallback?.Invoke();
            return;
        }
        if (_loadingWindow == null)
        {
            Object.SetActive(false);
            onCompleteCallback?.Invoke();
            return;
        }
        _loadingWindow.CloseWindow(() =>
        {
            onCompleteCallback?.Invoke();
            Object.SetActive(false);
        });
    }

    /// <summary>
    /// Switches just the object: the timer, the text and the inner window stay as they are.
    /// </summary>
    public void SetLoadingScreenActive(bool active) => Object.SetActive(active);

    /// <summary>A hidden overlay over the whole of <paramref name="parent"/>.</summary>
    public static LoadingScreenController Build(SceneObject parent)
    {
        SceneObject root = Fill(parent, "LoadingScreen");
        Image(root, null, Color.Black.WithAlpha(0.55f), raycast: true);
        SceneObject card = CrewUI.Card(root, "Window", new Vector2(520f, 150f), Vector2.Zero);
        var loading = root.AddComponent<LoadingScreenController>();
        loading._loadingWindow = card.AddComponent<WindowController>();
        loading._loadingLabel = Label(card, "Label", "", 28f, Color.White, new Vector2(480f, 60f), new Vector2(0f, 14f));
        loading._loadingLabel.WordWrap = true;
        loading._loadingDots = Label(card, "Dots", "", 34f, Gold, new Vector2(120f, 40f), new Vector2(0f, -38f));
        loading._loadingDots.Object.AddComponent<LoadingDots>();
        root.SetActive(false);
        return loading;
    }
}
