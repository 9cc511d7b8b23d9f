/*
 * Recolours one image each time AsyncMenuHandler reports a loaded menu. The handler looks the menu
 * up in the colour rows, then either sets the colour directly or starts a fade routine from the
 * present colour. One routine field is shared by both ways, so a new colour first stops the fade
 * still under way. The subscription lasts only while the component is enabled.
 */
using System.Collections;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.UI;

/// <summary>An image that takes a colour per menu whenever a menu has loaded, at once or over a fade.</summary>
public sealed class ImageMenuTinter : Component
{
    public enum TintType
    {
        Fade = 0,
        Instant = 1,
    }

    public sealed class MenuColor
    {
        public LogicMenuType menuType = LogicMenuType.Unknown;
        public Color color = Color.White;
    }

    public UIImage? _image;
    public List<MenuColor> _menuColors = [];
    public float _fadeLength = 1f;
    public TintType _tintType = TintType.Fade;

    Routine? _fade;

    public bool TryGetMenuColor(LogicMenuType menu, out Color color)
    {
        // An exact row wins; a row marked Unknown serves as the default for menus without their
        // own. With neither, the result is false and callers leave the image alone.
        MenuColor? row = _menuColors.Find(candidate => candidate.menuType == menu)
            ?? _menuColors.Find(candidate => candidate.menuType == LogicMenuType.Unknown);
        color = row?.color ?? Qv.Engine.Rendering.Color.White;
        return row is not null;
    }

    public void OnMenuLoaded(LogicMenuType menu)
    {
        if (_tintType == TintType.Instant)
            SetToMenuColor(menu);
        else
            FadeToMenuColor(menu);
    }

    public void SetToMenuColor(LogicMenuType menu)
    {
        // A fade left running would overwrite the new colour on its next frame.
        StopRoutine(_fade);
        if (TryGetMenuColor(menu, out Color color) && _image is not null)
            _image.Color = color;
    }

    public void FadeToMenuColor(LogicMenuType menu)
    {
        if (TryGetMenuColor(menu, out Color color))
            FadeToColor(color);
    }

    public void FadeToColor(Color color)
    {
        StopRoutine(_fade);
        _fade = StartRoutine(Fade(color));
    }

    protected override void OnEnable()
    {
        _image ??= GetComponent<UIImage>();
        if (_image is null)
        {
            // Without an image there is nothing to tint, so the component switches itself off
            // before subscribing.
            Enabled = false;
            return;
        }
        // Removing first keeps the handler from being registered twice.
        AsyncMenuHandler.OnMenuLoaded -= OnMenuLoaded;
        AsyncMenuHandler.OnMenuLoaded += OnMenuLoaded;
    }

    protected override void OnDisable() => AsyncMenuHandler.OnMenuLoaded -= OnMenuLoaded;

    protected override void OnDestroy() => AsyncMenuHandler.OnMenuLoaded -= OnMenuLoaded;

    IEnumerator Fade(Color target)
    {
        if (_image is null)
            yield break;
        Color start = _image.Color;
        float elapsed = 0f;
        // A fade length of zero skips the loop, so the target is set at once and nothing is
        // divided by zero.
        while (elapsed < _fadeLength)
        {
            _image.Color = Qv.Engine.Rendering.Color.Lerp(start, target, elapsed / _fadeLength);
            yield return null;
            elapsed += Clock.UnscaledDeltaTime;
        }
        // The loop ends before its blend reaches 1, so the exact target is set here.
        _image.Color = target;
    }
}
