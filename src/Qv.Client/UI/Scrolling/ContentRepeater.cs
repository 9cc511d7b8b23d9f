/*
 * Fills a moving container with a fixed set of tiles made from its first child. Init clones the
 * tiles once, and Place then repositions them every LateUpdate from the container's anchored
 * height. Nothing is created or destroyed while scrolling.
 */
using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Scrolling;

/// <summary>
/// Tiles copies of its first child vertically so that a moving container always looks filled: as the
/// container moves by whole tile heights, the tiles jump the other way.
/// </summary>
public sealed class ContentRepeater : Component
{
    public int RepeatCount = 3;
    public bool Center;

    RectLayout[] _children = [];
    bool _isInited;

    RectLayout _rectTransform => GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();

    RectLayout? _originalChild => Transform.ChildCount > 0 ? Transform.GetChild(0).Object.GetComponent<RectLayout>() : null;

    protected override void OnEnable() => Init();

    public void Init()
    {
        // Without a suitable first child the flag stays unset, so the next enable or Init call
        // tries again.
        if (_isInited || _originalChild is not { } original)
            return;
        _children = new RectLayout[Math.Max(1, RepeatCount)];
        _children[0] = original;
        for (int i = 1; i < _children.Length; i++)
        {
            SceneObject copy = original.Object.Clone(Transform);
            RectLayout rect = copy.GetComponent<RectLayout>() ?? copy.AddComponent<RectLayout>();
            copy.Transform.LocalScale = original.Transform.LocalScale;
            rect.AnchoredPosition = original.AnchoredPosition;
            rect.SizeDelta = original.SizeDelta;
            _children[i] = rect;
        }
        _isInited = true;
        Place();
    }

    protected override void LateUpdate()
    {
        if (_isInited)
            Place();
    }

    void Place()
    {
        RectLayout first = _children[0];
        float h = first.SizeDelta.Y * first.Transform.LocalScale.Y;
        if (h == 0f)
            return;
        float a = _rectTransform.AnchoredPosition.Y;
        int n = _children.Length;
        // Whole tile heights travelled, truncated toward zero. With h = 100, n = 3, a = 250 and no
        // centring, k is 2 and the tiles stand at -100, -200 and -300, which the container's
        // offset brings to 150, 50 and -50.
        int k = (int)(a / h);
        // Shifts the column up by half its height less half a tile: 100 for three tiles of 100.
        float c0 = Center ? h * n / 2f - h / 2f : 0f;
        for (int i = 0; i < n; i++)
        {
            RectLayout tile = _children[i];
            tile.AnchoredPosition = new Vector2(tile.AnchoredPosition.X, c0 - h * (i + k - 1));
        }
    }
}
