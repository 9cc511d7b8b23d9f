using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Modes.Battle;

/// <summary>
/// An animated health bar: the fill slides from its last value to the new one over a second of real
/// time while a highlight sweeps across the changed part.
/// </summary>
public sealed class HealthBar : Component
{
    public readonly List<UIImage> healthHighlights = new();
    public UIImage? healthBar;
    public UIText? healtLabel;

    public int health;
    public int maximumHealth;
    public float startState = 1f;
    public float endState;
    public float originalWidth = 150f;

    Routine? _running;

    protected override void OnCreate()
    {
        if (Object.GetComponent<RectLayout>() is { } layout && layout.SizeDelta.X > 0f)
            originalWidth = layout.SizeDelta.X;
    }

    public void Setup(int health, int initialValue)
    {
        this.health = maximumHealth = health;
        if (initialValue >= 0)
            this.health = initialValue;
        ShowLabel();
        startState = endState = maximumHealth > 0 ? (float)this.health / maximumHealth : 0f;
        Draw(1f);
    }

    /// <summary>Takes <paramref name="damage"/> off (a negative damage fills) and animates when shown.</summary>
    public void Run(int damage)
    {
        health = Math.Max(health - damage, 0);
        if (!Object.ActiveInHierarchy)
            return;
        StopRoutine(_running);
        _running = StartRoutine(RunBar());
    }

    IEnumerator RunBar()
    {
        ShowLabel();
        endState = maximumHealth > 0 ? MathF.Max((float)health / maximumHealth, 0f) : 0f;
        float p = 0f;
        while (p < 1f)
        {
            Draw(p);
            yield return null;
            p += World.Clock.UnscaledDeltaTime;
        }
        Draw(1f);
        startState = endState;
        _running = null;
    }

    void ShowLabel()
    {
        if (healtLabel != null)
            healtLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", health, maximumHealth);
    }

    /// <summary>The highlight's left and right anchors at progress <paramref name="p"/>.</summary>
    public (float Left, float Right) HighlightSpan(float p)
    {
        float q = 2f * p - 0.5f;
        float a = Lerp(startState, endState, 2f * (q - 0.5f));
        float b = Lerp(startState, endState, 2f * q);
        return startState < endState ? (a, b) : (b, a);
    }

    /// <summary>The highlight's alpha at progress <paramref name="p"/>.</summary>
    public static float HighlightAlpha(float p)
    {
        float q = 2f * p - 0.5f;
        if (q < 0f)
            return (q + 0.5f) * 2f;
        return q > 1f ? 1f - (q - 1f) * 2f : 1f;
    }

    public void Draw(float p)
    {
        float value = Lerp(startState, endState, p);
        if (healthBar != null)
            healthBar.FillAmount = value;
        UIImage? highlight = healthHighlights.Count > 4 ? healthHighlights[4] : healthHighlights.Count > 0 ? healthHighlights[^1] : null;
        if (highlight?.Object.GetComponent<RectLayout>() is { } layout)
        {
            (float left, float right) = HighlightSpan(p);
            layout.AnchorMin = new Vector2(left, 0.5f);
            layout.AnchorMax = new Vector2(right, 0.5f);
            highlight.Color = highlight.Color.WithAlpha(Math.Clamp(HighlightAlpha(p), 0f, 1f));
        }
    }

    // Unclamped, as the sweep runs past both ends and fades there.
    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
