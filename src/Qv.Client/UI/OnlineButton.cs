using Qv.Engine.UI;
using EngineButtonState = Qv.Engine.UI.ButtonState;

namespace Qv.Client.UI;

/// <summary>A multi-picture button whose highlight lifts the top edge of a mask over its content.</summary>
public sealed class OnlineButton : MultiImageButton
{
    public RectLayout? mask;
    public float highlightOffsetY;
    public float defaultOffsetY;

    bool _captured;

    protected override void OnCreate()
    {
        base.OnCreate();
        Capture();
    }

    // A button put together in code gets its mask after it was made: it takes the offset on its first frame.
    protected override void Start()
    {
        base.Start();
        Capture();
    }

    void Capture()
    {
        if (_captured || mask == null)
            return;
        _captured = true;
        defaultOffsetY = TopOffset(mask);
    }

    protected override void SpriteSwapped(EngineButtonState state)
    {
        base.SpriteSwapped(state);
        if (mask == null)
            return;
        if (state == EngineButtonState.Normal)
            SetTopOffset(mask, defaultOffsetY);
        else if (state is EngineButtonState.Highlighted or EngineButtonState.Pressed)
            SetTopOffset(mask, highlightOffsetY);
    }

    /// <summary>How far the top edge stands from the top of its anchors.</summary>
    public static float TopOffset(RectLayout rect) => rect.AnchoredPosition.Y + rect.SizeDelta.Y * (1f - rect.Pivot.Y);

    /// <summary>Moves the top edge only; the bottom edge stays.</summary>
    public static void SetTopOffset(RectLayout rect, float top)
    {
        float delta = top - TopOffset(rect);
        rect.SizeDelta = rect.SizeDelta with { Y = rect.SizeDelta.Y + delta };
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = rect.AnchoredPosition.Y + delta * rect.Pivot.Y };
    }
}
