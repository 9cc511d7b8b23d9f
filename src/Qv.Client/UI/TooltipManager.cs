using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>A tooltip template under a key.</summary>
public sealed record TooltipTemplateEntry(string key, ObjectTemplate template);

/// <summary>
/// Owns one reusable tooltip per template key: places it in a screen's tooltip area, chooses which
/// way it opens and hides it after a delay.
/// </summary>
public sealed class TooltipManager : SingletonBase<TooltipManager>
{
    public const string DefaultTemplateKey = "Default";

    /// <summary>The shipped templates: "Tooltips/" and the key, among the resources.</summary>
    public const string TemplateFolder = "Tooltips/";

    /// <summary>The fixed time the hide animation gets before the tooltip is handed back.</summary>
    public const float HideAnimationSeconds = 0.5f;

    /// <summary>Half the size of the central box in which a tooltip opens upwards and centred.</summary>
    public const float CentreHalfSize = 50f;

    public float tipPressDelay = 0.5f;
    public float tipHideDelay = 0.5f;
    public List<TooltipTemplateEntry> tooltipTemplates = [];

    readonly Dictionary<string, Tooltip> _tooltipInstances = new(StringComparer.Ordinal);

    /// <summary>The running manager, or a new one with the shipped default template.</summary>
    public static TooltipManager EnsureIn(Scene scene)
    {
        TooltipManager manager = Ensure(scene);
        if (manager.tooltipTemplates.Count == 0
            && manager.World.GetSystem<AssetStore>()?.LoadResourceTemplate(TemplateFolder + DefaultTemplateKey) is { } template)
            manager.tooltipTemplates.Add(new TooltipTemplateEntry(DefaultTemplateKey, template));
        return manager;
    }

    /// <summary>Shows <paramref name="tipText"/> at the canvas point <paramref name="position"/> in the proxy's area.</summary>
    public void ShowTooltip(string tipText, TooltipCanvasProxy canvasProxy, Vector2 position, Vector2 offset, string templateKey,
        TooltipPlacement overridePlacement, bool showTitle, string titleText)
    {
        ArgumentNullException.ThrowIfNull(canvasProxy);
        if (GetTooltipInstance(templateKey) is not { } instance)
            return;
        instance.StopAllRoutines();

        RectLayout parent = canvasProxy.TipParent;
        instance.Transform.SetParent(parent.Transform, keepWorldPose: false);
        instance.Transform.SetAsLastSibling();
        RectLayout rect = instance.Rect;
        rect.AnchorMin = rect.AnchorMax = parent.Pivot;
        Vector2 local = position - PivotPoint(parent);
        rect.AnchoredPosition = local + offset;
        instance.Transform.LocalScale = Vector2.One;

        instance.SetText(tipText);
        instance.SetTitle(showTitle, titleText);
        instance.Object.SetActive(true);
        instance.IsInUse = true;
        instance.Object.Layer = canvasProxy.Object.Layer;

        TooltipPlacement placement = overridePlacement == TooltipPlacement.None ? CalculateTooltipPlacement(rect.AnchoredPosition) : overridePlacement;
        instance.Show(placement);
    }

    /// <summary>The canvas point of a rectangle's pivot.</summary>
    public static Vector2 PivotPoint(RectLayout rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.Rect.Min + rect.Rect.Size * rect.Pivot;
    }

    /// <summary>Upwards and centred near the middle of the area; otherwise towards the middle.</summary>
    public static TooltipPlacement CalculateTooltipPlacement(Vector2 localPosition)
    {
        float x = localPosition.X, y = localPosition.Y;
        if (x is >= -CentreHalfSize and <= CentreHalfSize && y is >= -CentreHalfSize and <= CentreHalfSize)
            return TooltipPlacement.TopCenter;
        if (y < 0f)
            return x < 0f ? TooltipPlacement.TopLeft : TooltipPlacement.TopRight;
        return x < 0f ? TooltipPlacement.BottomLeft : TooltipPlacement.BottomRight;
    }

    /// <summary>The tooltip of a key, made from its template on first use; the first template serves an unknown key.</summary>
    public Tooltip? GetTooltipInstance(string templateKey)
    {
        if (_tooltipInstances.TryGetValue(templateKey, out Tooltip? held) && !held.IsDestroyed)
            return held;
        TooltipTemplateEntry? entry = tooltipTemplates.Find(candidate => candidate.key == templateKey)
            ?? (tooltipTemplates.Count > 0 ? tooltipTemplates[0] : null);
        if (entry is null)
        {
            Log.Error("#TooltipManager - No tooltip template for " + templateKey);
            return null;
        }
        SceneObject made = TemplateLoader.Instantiate(entry.template, World, Transform);
        made.SetActive(false);
        if (made.GetComponent<Tooltip>() is not { } tooltip)
        {
            Log.Error("#TooltipManager - Template " + entry.key + " carries no Tooltip");
            made.Destroy();
            return null;
        }
        _tooltipInstances[templateKey] = tooltip;
        return tooltip;
    }

    /// <summary>Hides the tooltip of a key once the hide delay has passed.</summary>
    public static void HideTooltipWDelay(string templateKey)
    {
        if (Instance is { } manager && manager._tooltipInstances.TryGetValue(templateKey, out Tooltip? tooltip) && !tooltip.IsDestroyed)
        {
            tooltip.StartRoutine(manager.HideRoutine(tooltip));
            return;
        }
        Log.Warning("Trying to hide a tooltip that no longer exists!");
    }

    IEnumerator HideRoutine(Tooltip tooltip)
    {
        for (float waited = 0f; waited < tipHideDelay; waited += Clock.DeltaTime)
            yield return null;
        tooltip.Hide();
        for (float waited = 0f; waited < HideAnimationSeconds; waited += Clock.DeltaTime)
            yield return null;
        ReturnToManager(tooltip);
    }

    void ReturnToManager(Tooltip tooltip)
    {
        tooltip.IsInUse = false;
        tooltip.Object.SetActive(false);
        if (!IsDestroyed)
            tooltip.Transform.SetParent(Transform, keepWorldPose: false);
    }

    /// <summary>Hides every tooltip at once.</summary>
    public static void HideTooltipsImmediate()
    {
        if (Instance is not { } manager)
            return;
        foreach (Tooltip tooltip in manager._tooltipInstances.Values)
        {
            if (!tooltip.IsDestroyed)
                manager.ReturnToManager(tooltip);
        }
    }
}
