using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Scrolling;

/// <summary>
/// Lays its active children on a circle of <see cref="Radius"/> about its centre: counter-clockwise from
/// <see cref="StartAngle"/> (0 is +x), with <see cref="MinAngle"/> left free before the first child and
/// 360 − <see cref="MaxAngle"/> after the last; optionally turns and sizes them by their angle. It lays
/// them out when it becomes active and whenever the layout changes.
/// </summary>
public sealed class RadialLayoutGroup : Component
{
    float radius;
    bool clockwise;
    float minAngle;
    float maxAngle = 360f;
    float startAngle;
    bool customRebuild;
    public float startElementAngle;
    public bool rotateElements;
    bool expandChildWidth;
    float childWidthFactor = 1f;
    public float maxWidthFactor = 360f;
    bool childWidthFromRadius;
    float childWidthRadiusFactor = 0.01f;
    bool expandChildHeight;
    float childHeight = 100f;
    bool childHeightFromRadius;
    float childHeightRadiusFactor = 0.0025f;

    readonly List<RectLayout> _children = [];
    int _laidOutChildren = -1;
    int _laidOutCount = -1;

    public float Radius { get => radius; set => Set(ref radius, value); }
    public bool Clockwise { get => clockwise; set => Set(ref clockwise, value); }
    public float MinAngle { get => minAngle; set => Set(ref minAngle, value); }
    public float MaxAngle { get => maxAngle; set => Set(ref maxAngle, value); }
    public float StartAngle { get => startAngle; set => Set(ref startAngle, value); }
    public bool CustomRebuild { get => customRebuild; set => Set(ref customRebuild, value); }
    public bool ExpandChildWidth { get => expandChildWidth; set => Set(ref expandChildWidth, value); }
    public float ChildWidthFactor { get => childWidthFactor; set => Set(ref childWidthFactor, value); }
    public bool ChildWidthFromRadius { get => childWidthFromRadius; set => Set(ref childWidthFromRadius, value); }
    public float ChildWidthRadiusFactor { get => childWidthRadiusFactor; set => Set(ref childWidthRadiusFactor, value); }
    public bool ExpandChildHeight { get => expandChildHeight; set => Set(ref expandChildHeight, value); }
    public float ChildHeight { get => childHeight; set => Set(ref childHeight, value); }
    public bool ChildHeightFromRadius { get => childHeightFromRadius; set => Set(ref childHeightFromRadius, value); }
    public float ChildHeightRadiusFactor { get => childHeightRadiusFactor; set => Set(ref childHeightRadiusFactor, value); }

    public RectLayout SelfTransform => GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        OnValueChanged();
    }

    public void OnValueChanged()
    {
        if (customRebuild)
            CalculateRadial();
    }

    protected override void OnEnable() => CalculateRadial();

    // The engine's layout has no pass for groups of ours: the children are laid again when the set of
    // active children changes.
    protected override void LateUpdate()
    {
        int active = 0;
        int total = Transform.ChildCount;
        for (int i = 0; i < total; i++)
        {
            if (Transform.GetChild(i).Object.ActiveSelf)
                active++;
        }
        if (active != _laidOutChildren || total != _laidOutCount)
            CalculateRadial();
    }

    /// <summary>Lays the children on the circle now.</summary>
    public void CalculateRadial()
    {
        _children.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            SceneObject child = Transform.GetChild(i).Object;
            if (child.ActiveSelf && child.GetComponent<RectLayout>() is { } rect)
                _children.Add(rect);
        }
        _laidOutChildren = _children.Count;
        _laidOutCount = Transform.ChildCount;
        int n = _children.Count;
        if (n == 0)
            return;
        SelfTransform.SizeDelta = new Vector2(2f * radius, 2f * radius);
        float angle;
        float step;
        float widthStep;
        if (n == 1)
        {
            // One child has no neighbour to share the circle with: it sits at the first free angle and may
            // span the whole free arc.
            angle = startAngle + minAngle;
            step = 0f;
            widthStep = MathF.Min(MathF.Max(maxAngle - minAngle, 0f), maxWidthFactor);
        }
        else
        {
            float full = 360f / n * (n - 1);
            float m = MathF.Min(minAngle, full);
            float e = MathF.Min(360f - maxAngle, full);
            step = (full - m - e) / (n - 1);
            widthStep = MathF.Min(step, maxWidthFactor);
            angle = startAngle + m;
        }
        foreach (RectLayout child in _children)
        {
            float radians = angle * MathF.PI / 180f;
            child.AnchorMin = child.AnchorMax = child.Pivot = new Vector2(0.5f, 0.5f);
            child.AnchoredPosition = new Vector2(radius * MathF.Cos(radians), radius * MathF.Sin(radians));
            child.Transform.LocalRotation = rotateElements ? angle + startElementAngle : startElementAngle;
            if (expandChildWidth || expandChildHeight)
            {
                Vector2 size = child.SizeDelta;
                if (expandChildWidth)
                    size.X = childWidthFromRadius ? childWidthFactor * widthStep * radius * childWidthRadiusFactor : widthStep * childWidthFactor;
                if (expandChildHeight)
                    size.Y = childHeightFromRadius ? radius * childHeightRadiusFactor * childHeight : childHeight;
                child.SizeDelta = size;
            }
            angle += clockwise ? -step : step;
        }
    }
}
