/*
 * Shows one health pip by swapping a single image between two sprites; Create makes both up front,
 * so SetValue only changes which one is displayed.
 */
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Saga;

/// <summary>One pip of the boss's health: full or empty.</summary>
public sealed class SagaMiniBossHealthBar : Component
{
    public Sprite? _fullSprite;
    public Sprite? _emptySprite;
    public UIImage? _image;

    public bool Full { get; private set; }

    public static SagaMiniBossHealthBar Create(SceneObject o)
    {
        SagaMiniBossHealthBar bar = o.AddComponent<SagaMiniBossHealthBar>();
        bar._fullSprite = Panel(Color.Parse("#E53935"), 6f, Color.Parse("#FFEBEE"), 2f);
        bar._emptySprite = Panel(Color.Parse("#37474F"), 6f, Color.Parse("#90A4AE"), 2f);
        bar._image = Image(o, bar._fullSprite, Color.White);
        // Full is false by default, so this call brings it in line with the full sprite already
        // shown.
        bar.SetValue(true);
        return bar;
    }

    public void SetValue(bool value)
    {
        Full = value;
        if (_image != null)
            _image.Sprite = value ? _fullSprite : _emptySprite;
    }
}
