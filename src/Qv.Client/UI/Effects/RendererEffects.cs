using System.Collections;
using System.Numerics;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.UI.Effects;

/// <summary>Shared colour helpers of the effect components.</summary>
public static class EffectColors
{
    /// <summary>The colour of hue, saturation and value, each 0 to 1, at full alpha.</summary>
    public static Color FromHsv(float hue, float saturation, float value)
    {
        float h = (hue - MathF.Floor(hue)) * 6f;
        int sector = (int)h % 6;
        float f = h - MathF.Floor(h);
        float p = value * (1f - saturation);
        float q = value * (1f - saturation * f);
        float t = value * (1f - saturation * (1f - f));
        return sector switch
        {
            0 => new Color(value, t, p),
            1 => new Color(q, value, p),
            2 => new Color(p, value, t),
            3 => new Color(p, q, value),
            4 => new Color(t, p, value),
            _ => new Color(value, p, q),
        };
    }
}

/// <summary>Whether a UI rectangle lies on the screen, by its four corners.</summary>
public static class RendererExtensions
{
    /// <summary>How many of the rectangle's corners lie inside its canvas (the screen, for a screen canvas).</summary>
    public static int CountCornersVisibleFrom(this RectLayout rectTransform, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        Canvas? canvas = rectTransform.Object.GetComponentInParent<Canvas>();
        if (canvas == null)
            return 0;
        Rect screen = canvas.Rect;
        Rect own = rectTransform.Rect;
        int count = 0;
        if (screen.Contains(own.Min)) count++;
        if (screen.Contains(own.Max)) count++;
        if (screen.Contains(new Vector2(own.X, own.YMax))) count++;
        if (screen.Contains(new Vector2(own.XMax, own.Y))) count++;
        return count;
    }

    public static bool IsFullyVisibleFrom(this RectLayout rectTransform, Camera? camera) => rectTransform.CountCornersVisibleFrom(camera) == 4;

    public static bool IsVisibleFrom(this RectLayout rectTransform, Camera? camera) => rectTransform.CountCornersVisibleFrom(camera) > 0;
}

/// <summary>
/// A fake depth for a spinning prop: darker copies of its sprites stacked below it, spinning in step.
/// The copies go with the prop.
/// </summary>
public sealed class SpriteEffect3D : Component
{
    static readonly float[] s_greys = [0.9f, 0.6f, 0.5f, 0.4f, 0.3f];

    public float depthDim = 0.1f;
    public bool useGreenInline = true;

    readonly List<SceneObject> _layers = [];

    public IReadOnlyList<SceneObject> Layers => _layers;

    protected override void Start()
    {
        RotationMovement? movement = GetComponent<RotationMovement>();
        if (movement == null)
        {
            Console.Error.WriteLine($"#SpriteEffect3D - {Object.Name} has no RotationMovement; no depth layers");
            return;
        }
        if (movement.parentMovement != null)
            movement.speed = movement.parentMovement.speed;
        for (int i = 0; i < s_greys.Length; i++)
            MakeLayer(movement.speed, -1 - i, new Color(s_greys[i], s_greys[i], s_greys[i]), i);
        if (useGreenInline)
            MakeLayer(movement.speed, -6, Color.Black, -1f);
    }

    // The layers live beside the prop, not under it, so they do not spin twice; they leave with it.
    protected override void OnDestroy()
    {
        foreach (SceneObject layer in _layers)
        {
            if (!layer.IsDestroyed)
                layer.Destroy();
        }
        _layers.Clear();
    }

    void MakeLayer(float speed, int order, Color color, float offset)
    {
        SceneObject layer = World.CreateObject($"{Object.Name} depth {-order}");
        layer.Transform.SetParent(Transform.Parent, keepWorldPose: false);
        layer.Transform.SetPositionAndRotation(Transform.Position + new Vector2(0f, offset), Transform.Rotation);
        layer.AddComponent<RotationMovement>().speed = speed;
        for (int c = 0; c < Transform.ChildCount; c++)
        {
            Transform child = Transform.GetChild(c);
            if (child.Object.GetComponent<SpriteRenderer>() is not { } source)
                continue;
            source.SortingLayerName = "Arena";
            SceneObject copy = World.CreateObject(child.Object.Name);
            copy.Transform.SetParent(layer.Transform, keepWorldPose: false);
            copy.Transform.SetPositionAndRotation(child.Position + new Vector2(0f, offset), layer.Transform.Rotation);
            var sprite = copy.AddComponent<SpriteRenderer>();
            sprite.Sprite = source.Sprite;
            sprite.Color = color;
            sprite.SortingLayerName = "Arena";
            sprite.SortingOrder = order;
        }
        _layers.Add(layer);
    }
}

/// <summary>Colours a UI graphic from a gradient: set directly, or swept over a length of time.</summary>
public sealed class GradientColorEffect : Component
{
    public Gradient _gradient = Gradient.Between(Color.White, Color.White);
    public Graphic? _graphic;
    public float _animationLength = 1f;

    public void SetGradientProgress(float progress)
    {
        if (_graphic != null)
            _graphic.Color = _gradient.Evaluate(progress);
    }

    /// <summary>The sweep from the gradient's start to its end (or back), then the callback one frame later.</summary>
    public IEnumerator GetGradientAnimation(bool backward, Action? onCompleteCallback)
    {
        float time = 0f;
        float progress;
        do
        {
            time += Clock.DeltaTime;
            progress = _animationLength > 0f ? Math.Clamp(time / _animationLength, 0f, 1f) : 1f;
            SetGradientProgress(backward ? 1f - progress : progress);
            yield return null;
        }
        while (progress < 1f);
        onCompleteCallback?.Invoke();
    }
}

/// <summary>Sweeps a label's colour back and forth through a gradient.</summary>
public sealed class PingPongGradient : Component
{
    public Gradient _gradient = Gradient.Between(Color.White, Color.White);
    public float _speed = 0.5f;
    public UIText? _label;

    float _time;

    protected override void OnEnable()
    {
        _label ??= GetComponent<UIText>();
        _time = 0f;
        if (_label != null)
            _label.Color = _gradient.Evaluate(0f);
    }

    protected override void Update()
    {
        _time += Clock.DeltaTime * _speed;
        if (_label != null)
            _label.Color = _gradient.Evaluate(Curve.PingPong(_speed * _time, 1f));
    }
}

/// <summary>Sweeps a UI graphic's colour through a gradient in real time.</summary>
public sealed class UIGradientShifter : Component
{
    public Gradient _gradient = Gradient.Between(Color.White, Color.White);
    public float _speed;
    public float _offset;

    Graphic? _graphic;

    public void SetGradient(Gradient gradient) => _gradient = gradient ?? throw new ArgumentNullException(nameof(gradient));

    protected override void Start() => _graphic = GetComponent<Graphic>();

    protected override void Update()
    {
        if (_graphic != null)
            _graphic.Color = _gradient.Evaluate(Curve.PingPong(Clock.UnscaledTime * _speed + _offset, 1f));
    }
}

/// <summary>Runs its target's colour through the hues in real time, keeping its alpha.</summary>
public abstract class HueCycle : Component
{
    public float saturation = 1f;
    public float speed = 1f;
    public float strength = 1f;

    protected abstract Color? TargetColor { get; set; }

    protected override void Update()
    {
        if (TargetColor is { } current)
            TargetColor = EffectColors.FromHsv(Curve.PingPong(Clock.UnscaledTime * speed, 1f), saturation, strength).WithAlpha(current.A);
    }
}

/// <summary>A UI image through the hues.</summary>
public sealed class UIHueShifter : HueCycle
{
    UIImage? _image;

    protected override void Start() => _image = GetComponent<UIImage>();

    protected override Color? TargetColor
    {
        get => _image?.Color;
        set => _image!.Color = value!.Value;
    }
}

/// <summary>A sprite through the hues.</summary>
public sealed class HueShifter : HueCycle
{
    SpriteRenderer? _sprite;

    protected override void Start() => _sprite = GetComponent<SpriteRenderer>();

    protected override Color? TargetColor
    {
        get => _sprite?.Color;
        set => _sprite!.Color = value!.Value;
    }
}

/// <summary>Draws a world renderer just above a canvas, once that canvas is known.</summary>
public sealed class CopySortingFromCanvas : Component
{
    public SceneObject? canvasObject;

    Renderer? _renderer;
    Canvas? _canvas;

    protected override void Start()
    {
        _renderer = GetComponent<Renderer>();
        if (_renderer != null)
            _renderer.SortingLayerName = "ui";
    }

    protected override void Update()
    {
        if (_canvas != null)
        {
            if (_renderer != null)
                _renderer.SortingOrder = _canvas.SortOrder + 1;
            return;
        }
        _canvas = canvasObject?.GetComponent<Canvas>();
    }
}

/// <summary>Puts its renderer on a sorting layer and order once.</summary>
public sealed class SortingLayerSetter : Component
{
    public string sortingLayerName = "Default";
    public int orderInLayer;

    protected override void Start()
    {
        if (GetComponent<Renderer>() is not { } renderer)
            return;
        renderer.SortingLayerName = sortingLayerName;
        renderer.SortingOrder = orderInLayer;
    }
}

/// <summary>Shows a solid backdrop as soon as any menu starts loading.</summary>
public sealed class SolidBackgroundToggler : Component
{
    public SceneObject? _solidBackground;
    public SceneObject? _menuHandler;

    AsyncMenuHandler.MenuLoadingStartedEvent? _listener;

    protected override void OnCreate()
    {
        _listener = MenuLoadingStarted;
        AsyncMenuHandler.OnMenuLoadingStarted += _listener;
    }

    // The event is static and outlives scenes.
    protected override void OnDestroy()
    {
        if (_listener != null)
            AsyncMenuHandler.OnMenuLoadingStarted -= _listener;
    }

    public void MenuLoadingStarted(LogicMenuType menuToBeLoaded) => _solidBackground?.SetActive(true);
}

/// <summary>Pulses the alpha of its sprite's own material between <see cref="minAlpha"/> and 1 on the game clock.</summary>
public sealed class MaterialAlphaFade : Component
{
    public float fadeDuration = 1f;
    public float minAlpha;

    Material? _material;

    // Its own copy, so the other users of a shared material keep theirs.
    protected override void OnCreate() => _material = GetComponent<SpriteRenderer>()?.OwnMaterial();

    protected override void Update()
    {
        if (_material == null)
            return;
        float p = fadeDuration > 0f ? Curve.PingPong(Clock.Time, fadeDuration) / fadeDuration : 1f;
        _material.Color = _material.Color.WithAlpha(minAlpha + (1f - minAlpha) * p);
    }
}

/// <summary>
/// Sets its renderer's sorting, and on the mirrored (red) side of an arena, where its x scale is
/// negative, swaps its blue material for the red one of the same name.
/// </summary>
public sealed class ChangeRendererMaterial : Component
{
    public const string MaterialsFolder = "Materials/";

    public string sortingLayerName = "ArenaObjects";
    public int sortingOrder = 3;

    protected override void Start()
    {
        if (GetComponent<SpriteRenderer>() is not { } renderer)
            return;
        renderer.SortingLayerName = sortingLayerName;
        renderer.SortingOrder = sortingOrder;
        if (Transform.LocalScale.X >= 0f || renderer.Material is not { } current || current.Name.Length == 0)
            return;
        string name = current.Name.Replace("Blue", "Red", StringComparison.Ordinal)
            .Replace(Material.InstanceSuffix, "", StringComparison.Ordinal);
        // A missing material is logged by the store; the blue one stays rather than nothing.
        if (World.GetSystem<AssetStore>()?.LoadResourceMaterial(MaterialsFolder + name) is { } red)
            renderer.Material = red;
    }
}

/// <summary>Feeds its material's "_CurrentTime" with real time, so its animated look runs during pause and slow motion.</summary>
public sealed class UnscaledShaderUpdater : Component
{
    public const string CurrentTime = "_CurrentTime";

    Material? _material;
    float _t;

    protected override void Start() => _material = GetComponent<SpriteRenderer>()?.OwnMaterial();

    protected override void Update()
    {
        if (_material == null)
            return;
        _t += Clock.UnscaledDeltaTime;
        _material.SetFloat(CurrentTime, _t);
    }
}
