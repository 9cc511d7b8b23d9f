using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>Helpers for UI rectangles made under a new parent.</summary>
public static class TransformExtensions
{
    /// <summary>Scale 1; the position keeps x and y.</summary>
    public static void ResetScale(this RectLayout rectTransform)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        rectTransform.Transform.LocalScale = Vector2.One;
    }

    /// <summary>Scale 1 and a rectangle that fills its parent.</summary>
    public static void ScaleToParent(this RectLayout rectTransform)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        rectTransform.ResetScale();
        rectTransform.AnchorMin = Vector2.Zero;
        rectTransform.AnchorMax = Vector2.One;
        rectTransform.SizeDelta = Vector2.Zero;
        rectTransform.AnchoredPosition = Vector2.Zero;
    }

    // A UI element moves by its anchored position, anything else by its local position.
    internal static Vector2 GetLocalPoint(this Transform transform) =>
        transform.Object.GetComponent<RectLayout>() is { } rect ? rect.AnchoredPosition : transform.LocalPosition;

    internal static void SetLocalPoint(this Transform transform, Vector2 point)
    {
        if (transform.Object.GetComponent<RectLayout>() is { } rect)
            rect.AnchoredPosition = point;
        else
            transform.LocalPosition = point;
    }
}
