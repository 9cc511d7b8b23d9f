/*
 * Moves a button's visual, and any extra rectangles, with the pointer and passes the drop to the
 * manager. Pointer down dims the images, OnBeginDrag stores the press point and the rest
 * positions, and OnDrag places everything from those stored values. OnEndDrag lets the manager
 * look for a target and then undims. OnDrag and ResetTransformPositions share the stored rest
 * positions, so CacheOriginalPositions must run while the visual is at rest, or the displaced spot
 * becomes the new rest.
 */
using System.Numerics;
using Qv.Client.Audio;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Drag;

/// <summary>A further rectangle that follows a drag, by a factor of the visual's displacement.</summary>
public sealed class DragTransform
{
    public RectLayout? rectTransform;
    /// <summary>
    /// Applied per axis: with (0.5, 0), a visual displaced by (40, 20) shifts this rectangle by
    /// (20, 0).
    /// </summary>
    public Vector2 deltaMultiplier = Vector2.One;
    public Vector2 OrigPosition;
}

/// <summary>
/// A button whose visual the finger can drag onto a target of its <see cref="DragButtonManager"/>. The
/// visual follows the finger sideways and upwards, never below where it rests, and goes back there at
/// the end of the drag. A click still clicks when the finger did not drag.
/// </summary>
public sealed class DragButton : SoundButton, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    const float DimmedAlpha = 0.33f;

    public DragButtonManager? dragManager;
    public RectLayout? dragTransform;
    public List<DragTransform> dragOptionalTransforms = [];
    public ParticleSystem? dragEndEffect;
    public bool _useDragEffect;

    readonly List<UIImage> _imagesAffectedByDragEffect = [];
    bool _dragEffectActive;
    Vector2 _origPos;
    Vector2 _pressPoint;

    public bool IsDragging { get; private set; }

    protected override void Start()
    {
        base.Start();
        // A manager assigned beforehand wins over one found in the parents; with neither, dragging
        // still works but reaches no target.
        dragManager ??= Object.GetComponentInParent<DragButtonManager>();
        if (dragManager is null)
            Log.Error("DragButton couldn't find DragButtonManager!");
        CacheOriginalPositions();
        if (_useDragEffect && dragTransform != null)
        {
            var images = new List<UIImage>();
            // Collected once, so images added under the visual later are not dimmed.
            dragTransform.Object.GetComponentsInChildren(images);
            _imagesAffectedByDragEffect.AddRange(images);
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData pointer)
    {
        (TargetButton as IPointerDownHandler)?.OnPointerDown(pointer);
        TryEnableDragffect();
    }

    // A plain release undims too: nothing else would, until some later drag ended.
    void IPointerUpHandler.OnPointerUp(PointerEventData pointer)
    {
        (TargetButton as IPointerUpHandler)?.OnPointerUp(pointer);
        // During a drag the images stay dimmed until OnEndDrag.
        if (!IsDragging)
            TryDisableDragEffect();
    }

    public void OnBeginDrag(PointerEventData pointer)
    {
        IsDragging = true;
        _pressPoint = pointer.PressCanvasPosition;
        // Read again for each drag, because the layout may have moved the button since Start.
        CacheOriginalPositions();
        OnDrag(pointer);
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (dragTransform is null || !IsDragging)
            return;
        Vector2 moved = pointer.CanvasPosition - _pressPoint;
        // From a rest of (100, 50), a move of (30, -20) gives (130, 50), and a move of (30, 20)
        // gives (130, 70).
        var position = new Vector2(_origPos.X + moved.X, MathF.Max(_origPos.Y + moved.Y, _origPos.Y));
        dragTransform.AnchoredPosition = position;
        // Taken from the clamped position, so a downward pull does not move the extras either.
        Vector2 displacement = position - _origPos;
        foreach (DragTransform extra in dragOptionalTransforms)
        {
            if (extra.rectTransform != null)
                extra.rectTransform.AnchoredPosition = extra.OrigPosition + displacement * extra.deltaMultiplier;
        }
    }

    public void OnEndDrag(PointerEventData pointer)
    {
        // The manager resets the positions itself after trying its targets, hit or miss, so only
        // the other branch does it here.
        if (dragManager != null)
            dragManager.OnEndDrag(this, pointer);
        else
            ResetTransformPositions();
        // Cleared after the manager's call, so its callback still sees IsDragging as true.
        IsDragging = false;
        TryDisableDragEffect();
    }

    public void CacheOriginalPositions()
    {
        if (dragTransform != null)
            _origPos = dragTransform.AnchoredPosition;
        foreach (DragTransform extra in dragOptionalTransforms)
        {
            if (extra.rectTransform != null)
                extra.OrigPosition = extra.rectTransform.AnchoredPosition;
        }
    }

    public void ResetTransformPositions()
    {
        if (dragTransform != null)
            dragTransform.AnchoredPosition = _origPos;
        foreach (DragTransform extra in dragOptionalTransforms)
        {
            if (extra.rectTransform != null)
                extra.rectTransform.AnchoredPosition = extra.OrigPosition;
        }
    }

    public void TriggerDragEndEffect()
    {
        if (dragEndEffect is null)
            return;
        dragEndEffect.Object.SetActive(true);
        dragEndEffect.Clear();
        Emitters.PlayWithChildren(dragEndEffect);
    }

    public void TryEnableDragffect()
    {
        if (!_useDragEffect || _dragEffectActive)
            return;
        foreach (UIImage image in _imagesAffectedByDragEffect)
            image.Color = image.Color.WithAlpha(DimmedAlpha);
        _dragEffectActive = true;
    }

    public void TryDisableDragEffect()
    {
        if (!_useDragEffect)
            return;
        // Alpha is set to 1 outright and no earlier value is kept, so calling this on undimmed
        // images needs no check.
        foreach (UIImage image in _imagesAffectedByDragEffect)
            image.Color = image.Color.WithAlpha(1f);
        _dragEffectActive = false;
    }
}
