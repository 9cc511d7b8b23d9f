using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>
/// A horizontal value between <see cref="MinValue"/> and <see cref="MaxValue"/>: pressing or dragging
/// on its rectangle sets the value under the pointer; <see cref="Fill"/> shows it as its fill amount.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    float _value;

    public UIImage? Fill { get; set; }
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;

    public float Value
    {
        get => _value;
        set
        {
            float clamped = Math.Clamp(value, MinValue, MaxValue);
            if (WholeNumbers)
                clamped = MathF.Round(clamped);
            if (clamped == _value)
                return;
            _value = clamped;
            Show();
            ValueChanged?.Invoke(clamped);
        }
    }

    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public event Action<float>? ValueChanged;

    /// <summary>Raised when a press on the slider begins and when it ends, so a screen can stop moving the knob under the finger.</summary>
    public event Action? DragBegan;
    public event Action? DragEnded;

    public bool IsDragged { get; private set; }

    void IPointerDownHandler.OnPointerDown(PointerEventData pointer)
    {
        BeginDrag();
        SetFromPointer(pointer);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData pointer) => EndDrag();

    void IEndDragHandler.OnEndDrag(PointerEventData pointer) => EndDrag();

    void BeginDrag()
    {
        if (IsDragged || !Interactable)
            return;
        IsDragged = true;
        DragBegan?.Invoke();
    }

    void EndDrag()
    {
        if (!IsDragged)
            return;
        IsDragged = false;
        DragEnded?.Invoke();
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData pointer)
    {
        BeginDrag();
        SetFromPointer(pointer);
    }

    void IDragHandler.OnDrag(PointerEventData pointer) => SetFromPointer(pointer);

    protected override void OnEnable() => Show();

    void SetFromPointer(in PointerEventData pointer)
    {
        if (!Interactable || GetComponent<RectLayout>() is not { } layout || layout.Rect.Width <= 0f)
            return;
        float t = Math.Clamp((pointer.CanvasPosition.X - layout.Rect.X) / layout.Rect.Width, 0f, 1f);
        Value = MinValue + t * (MaxValue - MinValue);
    }

    void Show()
    {
        if (Fill is not null)
            Fill.FillAmount = NormalizedValue;
    }
}
