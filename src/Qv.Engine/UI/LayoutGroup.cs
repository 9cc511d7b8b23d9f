using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>
/// Stacks the active children of its object along <see cref="Axis"/>, from the top (vertical) or the
/// left (horizontal), with <see cref="Spacing"/> between them and the paddings around; each child keeps
/// its own size along the axis and is stretched across it. With <see cref="FitContent"/> the object's
/// own rectangle grows along the axis to hold them all (a scroll view's content).
/// </summary>
public sealed class LayoutGroup : Component
{
    public LayoutAxis Axis { get; set; } = LayoutAxis.Vertical;
    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public bool FitContent { get; set; }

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
                float height = layout.SizeDelta.Y;
                layout.AnchorMin = new Vector2(0f, 1f);
                layout.AnchorMax = new Vector2(1f, 1f);
                layout.Pivot = new Vector2(0.5f, 1f);
                layout.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), height);
                layout.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) / 2f, -cursor);
                cursor += height;
            }
            else
            {
                float width = layout.SizeDelta.X;
                layout.AnchorMin = new Vector2(0f, 0f);
                layout.AnchorMax = new Vector2(0f, 1f);
                layout.Pivot = new Vector2(0f, 0.5f);
                layout.SizeDelta = new Vector2(width, -(PaddingTop + PaddingBottom));
                layout.AnchoredPosition = new Vector2(cursor, (PaddingBottom - PaddingTop) / 2f);
                cursor += width;
            }
        }
        if (!FitContent || GetComponent<RectLayout>() is not { } own)
            return;
        float total = cursor + (Axis == LayoutAxis.Vertical ? PaddingBottom : PaddingRight);
        own.SizeDelta = Axis == LayoutAxis.Vertical ? own.SizeDelta with { Y = total } : own.SizeDelta with { X = total };
    }
}
