using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>
/// Stacks the active children of its object along <see cref="Axis"/>, from the top (vertical) or the
/// left (horizontal), with <see cref="Spacing"/> between them and the paddings around; each child keeps
/// its own size along the axis (or its <see cref="LayoutElement"/>'s preferred one) and is stretched across it. With <see cref="FitContent"/> the object's
/// own rectangle grows along the axis to hold them all (a scroll view's content).
/// </summary>
public sealed class LayoutGroup : Component
{
    LayoutAxis _axis = LayoutAxis.Vertical;
    float _spacing;
    float _paddingLeft;
    float _paddingRight;
    float _paddingTop;
    float _paddingBottom;
    bool _fitContent;
    bool _centerChildPivots;

    public LayoutAxis Axis
    {
        get => _axis;
        set
        {
            if (_axis != value)
            {
                _axis = value;
                LayoutChanged();
            }
        }
    }

    public float Spacing
    {
        get => _spacing;
        set
        {
            if (_spacing != value)
            {
                _spacing = value;
                LayoutChanged();
            }
        }
    }

    public float PaddingLeft
    {
        get => _paddingLeft;
        set
        {
            if (_paddingLeft != value)
            {
                _paddingLeft = value;
                LayoutChanged();
            }
        }
    }

    public float PaddingRight
    {
        get => _paddingRight;
        set
        {
            if (_paddingRight != value)
            {
                _paddingRight = value;
                LayoutChanged();
            }
        }
    }

    public float PaddingTop
    {
        get => _paddingTop;
        set
        {
            if (_paddingTop != value)
            {
                _paddingTop = value;
                LayoutChanged();
            }
        }
    }

    public float PaddingBottom
    {
        get => _paddingBottom;
        set
        {
            if (_paddingBottom != value)
            {
                _paddingBottom = value;
                LayoutChanged();
            }
        }
    }

    public bool FitContent
    {
        get => _fitContent;
        set
        {
            if (_fitContent != value)
            {
                _fitContent = value;
                LayoutChanged();
            }
        }
    }

    /// <summary>
    /// Pivots the children at their middle along the axis instead of their leading edge, so that a child's
    /// own scale grows it evenly about its centre (a carousel enlarging its middle item).
    /// </summary>
    public bool CenterChildPivots
    {
        get => _centerChildPivots;
        set
        {
            if (_centerChildPivots != value)
            {
                _centerChildPivots = value;
                LayoutChanged();
            }
        }
    }

    /// <summary>Places the children inside <paramref name="rect"/>, the object's rectangle; the canvas calls this before laying them out.</summary>
    internal void Arrange(Rect rect)
    {
        Transform parent = Transform;
        float cursor = Axis == LayoutAxis.Vertical ? PaddingTop : PaddingLeft;
        int placed = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            SceneObject child = parent.GetChild(i).Object;
            if (!child.ActiveSelf || child.GetComponent<RectLayout>() is not { } layout)
                continue;
            if (placed++ > 0)
                cursor += Spacing;
            if (Axis == LayoutAxis.Vertical)
            {
                float height = child.GetComponent<LayoutElement>() is { PreferredHeight: >= 0f } element
                    ? element.PreferredHeight : layout.SizeDelta.Y;
                layout.AnchorMin = new Vector2(0f, 1f);
                layout.AnchorMax = new Vector2(1f, 1f);
                float lead = CenterChildPivots ? 0.5f : 0f;
                layout.Pivot = new Vector2(0.5f, 1f - lead);
                layout.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), height);
                layout.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) / 2f, -cursor - lead * height);
                cursor += height;
            }
            else
            {
                float width = child.GetComponent<LayoutElement>() is { PreferredWidth: >= 0f } element
                    ? element.PreferredWidth : layout.SizeDelta.X;
                layout.AnchorMin = new Vector2(0f, 0f);
                layout.AnchorMax = new Vector2(0f, 1f);
                float lead = CenterChildPivots ? 0.5f : 0f;
                layout.Pivot = new Vector2(lead, 0.5f);
                layout.SizeDelta = new Vector2(width, -(PaddingTop + PaddingBottom));
                layout.AnchoredPosition = new Vector2(cursor + lead * width, (PaddingBottom - PaddingTop) / 2f);
                cursor += width;
            }
        }
        if (!FitContent || GetComponent<RectLayout>() is not { } own)
            return;
        float total = cursor + (Axis == LayoutAxis.Vertical ? PaddingBottom : PaddingRight);
        own.SizeDelta = Axis == LayoutAxis.Vertical ? own.SizeDelta with { Y = total } : own.SizeDelta with { X = total };
    }
}
