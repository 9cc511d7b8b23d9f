/*
 * Runs a cycling display of randomly drawn battle themes until it is told to stop on the one held
 * in MatchSettings. StartRandomizer takes a copy of the theme list and starts the Cycle routine,
 * or sets _pending so that OnEnable starts it later. StopRandomizer cancels either state and shows
 * the final theme. Both the cycling and the final choice go through SetTheme, which paints the
 * image, name, doors and decorations.
 */
using System.Collections;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Modes.Battle;

/// <summary>
/// The theme roulette before a battle: it cycles through the running event's themes on real time
/// and lands on the match's theme when stopped.
/// </summary>
public sealed class BattleThemeRandomizer : Component
{
    [Dependency(Optional = true)] ResourceManagerMono? _registry = null;
    [Dependency(Optional = true)] AudioManager? _audioManager = null;
    [Dependency(Optional = true)] UserStateManager? _users = null;
    [Dependency(Optional = true)] LocalizationManager? _texts = null;

    public UIImage? themeImage;
    public UIText? themeName;
    public float randomizerDelay = 0.2f;
    /// <summary>The door art that takes the theme's fill.</summary>
    public readonly List<UIImage> blastDoors = [];
    public readonly List<UIImage> doorDecorations = [];

    readonly List<BattleThemeInfoWrapper> _themes = [];
    Routine? _routine;
    /// <summary>
    /// True between a start request made while the component could not run and the OnEnable that
    /// honours it. IsCycling counts this wait as cycling.
    /// </summary>
    bool _pending;

    public BattleThemeInfoWrapper? Shown { get; private set; }

    public bool IsCycling => _routine != null || _pending;

    public void StartRandomizer()
    {
        _themes.Clear();
        if (_registry is { } registry)
            _themes.AddRange(registry.availableBattleArenaThemes);
        _audioManager?.FXPlayOneShot("preview_boom");
        // A second start replaces the running cycle, so two routines never compete for the same
        // images.
        StopRoutine(_routine);
        _routine = null;
        // Asked before its screen shows, it starts cycling as the screen comes up.
        _pending = !Object.ActiveInHierarchy || !Enabled;
        if (!_pending)
            _routine = StartRoutine(Cycle());
    }

    protected override void OnEnable()
    {
        if (!_pending)
            return;
        // Cleared before starting, so a later enable does not start a cycle nobody asked for.
        _pending = false;
        _routine = StartRoutine(Cycle());
    }

    /// <summary>
    /// Only the handle is dropped and _pending is not set, so showing the screen again does not
    /// resume the cycle; StartRandomizer has to be called again.
    /// </summary>
    protected override void OnDisable() => _routine = null;

    public void StopRandomizer()
    {
        // Clearing the request as well means a stop that comes before the screen shows also
        // prevents the delayed start.
        _pending = false;
        StopRoutine(_routine);
        _routine = null;
        // SetTheme ignores null, so without a match theme the last one drawn stays on display.
        if (MatchSettings.Instance is { } settings)
            SetTheme(settings.baThemeInfo);
    }

    IEnumerator Cycle()
    {
        while (true)
        {
            if (_users != null && _themes.Count > 0)
                SetTheme(_themes[GameRandom.Range(0, _themes.Count)]);
            float waited = 0f;
            // Waits at least one frame even when the delay is zero, which keeps the endless loop
            // from blocking the game. With a delay of 0.2 and frames of 0.06 seconds, the next
            // draw comes after four frames, at 0.24.
            do
            {
                yield return null;
                waited += World.Clock.UnscaledDeltaTime;
            }
            while (waited < randomizerDelay);
        }
    }

    public void SetTheme(BattleThemeInfoWrapper? theme)
    {
        if (theme == null)
            return;
        Shown = theme;
        if (themeImage != null)
            themeImage.Sprite = theme.ThemeIcon;
        if (themeName != null)
            themeName.Text = _texts?.GetString(theme.NameKey) ?? theme.NameKey;
        foreach (UIImage door in blastDoors)
            door.Sprite = theme.SpriteShapeMaterial;
        foreach (UIImage decoration in doorDecorations)
        {
            decoration.Sprite = theme.DoorDecoration;
            // A theme without a decoration hides the image, and one with a decoration shows it
            // again at the sprite's own size.
            decoration.Enabled = theme.DoorDecoration != null;
            if (theme.DoorDecoration is { } sprite && decoration.GetComponent<RectLayout>() is { } rect)
                rect.SizeDelta = sprite.Size;
        }
    }
}
