/*
 * Recolours one randomly chosen window at each interval, using two separate rolls: one for light
 * or dark, one for colour cycling. Start gathers the windows if none were assigned, then schedules
 * ChangeRandomWindow.
 */
using Qv.Client.Arena.Movers;
using Qv.Client.UI.Effects;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Props;

/// <summary>Lit windows: now and then one window turns light or dark, and sometimes cycles through colours.</summary>
public sealed class WindowColorLogic : Component
{
    public const string WindowName = "Window_color";

    public List<SpriteRenderer> _windows = new();
    public float _interval = 0.25f;

    /// <summary>Percent chance of the light colour.</summary>
    public float _lightChange = 25f;
    public Color _lightColor = new(1f, 0.9f, 0.55f, 1f);
    public Color _darkColor = new(0.15f, 0.17f, 0.28f, 1f);

    /// <summary>Percent chance of colour cycling.</summary>
    public float _discoChange = 0.66f;

    protected override void Start()
    {
        // Child sprites are searched by name, inactive ones included, only when the list is empty;
        // an assigned list is kept as it is.
        if (_windows.Count == 0)
        {
            var found = new List<SpriteRenderer>();
            Object.GetComponentsInChildren(found, includeInactive: true);
            _windows.AddRange(found.Where(sprite => sprite.Object.Name == WindowName));
        }
        _interval = ArenaTuning.AtLeast(this, nameof(_interval), _interval, 0.02f);
        // Called directly because the repeating call first runs after a full interval.
        ChangeRandomWindow();
        CallRepeating(ChangeRandomWindow, _interval, _interval);
    }

    public void ChangeRandomWindow()
    {
        if (_windows.Count == 0)
            return;
        SpriteRenderer window = _windows[GameRandom.Range(0, _windows.Count)];
        window.Color = GameRandom.Range(0f, 100f) < _lightChange ? _lightColor : _darkColor;
        // Any earlier cycling ends here, so a window picked again does not keep shifting away from
        // its new plain colour.
        if (window.GetComponent<HueShifter>() is { } cycling)
            cycling.Destroy();
        // The chance is in percent, so 0.66 means roughly one change in 150, not two in three.
        if (GameRandom.Range(0f, 100f) < _discoChange)
        {
            window.Color = Color.White;
            window.Object.AddComponent<HueShifter>();
        }
    }
}
