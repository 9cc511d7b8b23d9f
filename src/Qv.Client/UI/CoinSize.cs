using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>A coin icon that swells a step for each particle arriving at it and shrinks back over real time.</summary>
public sealed class CoinSize : Component
{
    public float minSize = 1f;
    public float maxSize = 2f;
    public float sizeIncreasePerCoin = 0.1f;
    public float sizeDecreasePerSecond = 1f;

    float _size;
    Vector2 _origSize;
    RectLayout? _rect;

    public float Size => _size;

    protected override void Start()
    {
        _rect = GetComponent<RectLayout>();
        _origSize = _rect?.SizeDelta ?? Vector2.Zero;
        _size = minSize;
    }

    public void IncreaseSize() => _size = Math.Min(_size + sizeIncreasePerCoin, maxSize);

    protected override void Update()
    {
        _size = Math.Clamp(_size - sizeDecreasePerSecond * Clock.UnscaledDeltaTime, minSize, maxSize);
        if (_rect != null)
            _rect.SizeDelta = _origSize * _size;
    }
}
