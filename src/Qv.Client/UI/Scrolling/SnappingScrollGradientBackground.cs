/*
 * Colours an image from a gradient according to the progress a paged carousel reports. While
 * enabled, the component is subscribed to the carousel's progress event, and each report samples
 * the gradient and writes the image's colour. Replacing the gradient leaves the image as it is
 * until the next report.
 */
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI.Scrolling;

/// <summary>Tints an image along a colour gradient by a paged carousel's progress.</summary>
public sealed class SnappingScrollGradientBackground : Component
{
    public SnappingScroll? _snappingScroll;
    public UIImage? _image;
    public Gradient _gradient = Gradient.Between(Color.White, Color.White);

    Action<float>? _onProgress;

    public Gradient Gradient
    {
        get => _gradient;
        set => _gradient = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>An even gradient through the colours, first at progress 0 and last at 1.</summary>
    public void SetGradient(IReadOnlyList<Color> colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Count < 2)
            throw new ArgumentException($"#SnappingScrollGradientBackground - A gradient needs at least 2 colours, got {colors.Count}", nameof(colors));
        var colorKeys = new (float, Color)[colors.Count];
        var alphaKeys = new (float, float)[colors.Count];
        for (int i = 0; i < colors.Count; i++)
        {
            // With 3 colours the times are 0/2, 1/2 and 2/2, so 0, 0.5 and 1. A single colour
            // would divide zero by zero, which the count check above rules out.
            float time = i / (float)(colors.Count - 1);
            colorKeys[i] = (time, colors[i]);
            alphaKeys[i] = (time, colors[i].A);
        }
        _gradient = new Gradient(colorKeys, alphaKeys);
    }

    protected override void OnEnable()
    {
        if (_snappingScroll is null)
            return;
        // The delegate is kept so that OnDisable removes the same one; removing before adding
        // keeps a repeated enable from subscribing twice.
        _onProgress ??= OnProgress;
        _snappingScroll.OnProgressUpdated -= _onProgress;
        _snappingScroll.OnProgressUpdated += _onProgress;
    }

    protected override void OnDisable()
    {
        if (_snappingScroll is not null && _onProgress is not null)
            _snappingScroll.OnProgressUpdated -= _onProgress;
    }

    void OnProgress(float progress)
    {
        if (_image is not null)
            _image.Color = _gradient.Evaluate(Math.Clamp(progress, 0f, 1f));
    }
}
