using System.Numerics;
using Qv.Client.Localization;
using Qv.Engine;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>
/// Shows a control's tooltip while the control is held longer than the press delay, and hides it
/// after the hide delay once released; a tap can ask for it too.
/// </summary>
public sealed class TooltipBehaviour : Qv.Engine.Scenes.Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public TooltipCanvasProxy? canvasProxy;
    public string tipKey = "";
    public string tipKey2 = "";
    public string tipVariable = "";
    public string tipVariable2 = "";
    public string? titleKey;
    public string templateKey = TooltipManager.DefaultTemplateKey;
    public Vector2 offset;
    public TooltipPlacement overridePlacement = TooltipPlacement.None;

    float _pointerDownTime;
    bool _pointerDown;
    bool _tipShown;

    public bool IsTipShown => _tipShown;

    float PressDelay => TooltipManager.Instance?.tipPressDelay ?? 0.5f;

    protected override void Start()
    {
        canvasProxy ??= Transform.Root.Object.GetComponent<TooltipCanvasProxy>();
        if (canvasProxy is null)
        {
            Log.Warning("TooltipBehaviour - Unable to find TooltipCanvasProxy! Disabling behaviour...");
            Enabled = false;
        }
        _pointerDown = false;
        _tipShown = false;
    }

    public void OnPointerDown(PointerEventData pointer)
    {
        _pointerDownTime = Clock.Time;
        _pointerDown = true;
    }

    public void OnPointerUp(PointerEventData pointer) => PointerUp();

    public void OnPointerExit(PointerEventData pointer) => PointerUp();

    /// <summary>The same as the pointer coming up.</summary>
    public void PointerUp()
    {
        if (_tipShown)
            TooltipManager.HideTooltipWDelay(templateKey);
        _pointerDown = false;
        _tipShown = false;
    }

    protected override void Update()
    {
        if (_pointerDown && !_tipShown && Clock.Time >= _pointerDownTime + PressDelay)
            ShowTooltipInternal();
    }

    public void ShowTooltip() => ShowTooltip(false);

    /// <summary>Shows the tooltip for the hide delay after a short tap; forced, also after a long press or while shown.</summary>
    public void ShowTooltip(bool forceShow)
    {
        if (!forceShow && (_tipShown || Clock.Time >= _pointerDownTime + PressDelay))
            return;
        ShowTooltipInternal();
        TooltipManager.HideTooltipWDelay(templateKey);
        _pointerDown = false;
        _tipShown = false;
    }

    /// <summary>The text the tooltip shows: the tip, formatted when it takes values, and the second paragraph.</summary>
    public string ComposeText()
    {
        LocalizationManager? texts = LocalizationManager.Instance;
        string text = Localize(texts, tipKey);
        string[] parameters = string.IsNullOrEmpty(tipVariable2) ? [tipVariable] : [tipVariable, tipVariable2];
        if (TakesValues(tipKey))
            text = texts?.GetFormattedString(tipKey, parameters, true) ?? text;
        if (TakesValues(tipKey2))
            text += "\n\n" + (texts?.GetFormattedString(tipKey2, parameters, true) ?? Localize(null, tipKey2));
        else if (!string.IsNullOrEmpty(tipKey2))
            text += "\n\n" + Localize(texts, tipKey2);
        return text;
    }

    static bool TakesValues(string key) => key.Contains("_x", StringComparison.Ordinal) || key.Contains("x_", StringComparison.Ordinal);

    static string Localize(LocalizationManager? texts, string? key) => texts?.GetString(key) ?? key?.ToLowerInvariant() ?? "";

    void ShowTooltipInternal()
    {
        if (canvasProxy is null)
            return;
        bool showTitle = !string.IsNullOrEmpty(titleKey);
        string title = showTitle ? Localize(LocalizationManager.Instance, titleKey) : "";
        Vector2 position = GetComponent<RectLayout>() is { } rect ? TooltipManager.PivotPoint(rect) : Transform.Position;
        TooltipManager.EnsureIn(Object.Scene).ShowTooltip(ComposeText(), canvasProxy, position, offset, templateKey, overridePlacement, showTitle, title);
        _tipShown = true;
    }
}
