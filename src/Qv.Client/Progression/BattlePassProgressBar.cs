using Qv.Engine.UI;

namespace Qv.Client.Progression;

/// <summary>The bar under the level numbers: the whole road's width, filled up to the player's experience.</summary>
public sealed class BattlePassProgressBar : Qv.Engine.Scenes.Component
{
    public RectLayout? _track;
    public RectLayout? _fill;

    public float TotalWidth { get; private set; }
    public float ProgressWidth { get; private set; }

    public void Setup(float totalWidth, float progressWidth)
    {
        TotalWidth = Math.Max(0f, totalWidth);
        ProgressWidth = Math.Clamp(progressWidth, 0f, TotalWidth);
        if (_track != null)
            _track.SizeDelta = _track.SizeDelta with { X = TotalWidth };
        if (_fill != null)
        {
            _fill.SizeDelta = _fill.SizeDelta with { X = ProgressWidth };
            _fill.Object.SetActive(ProgressWidth > 0f);
        }
    }
}
