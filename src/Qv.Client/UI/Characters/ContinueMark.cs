/*
 * Moves its rectangle on a sine about the position read at creation and scales its width by a
 * second sine; enabling restarts both phases at zero.
 */
using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Characters;

/// <summary>The mark that bobs in the bubble while more lines wait: up and down, turning like a spinning coin.</summary>
public sealed class ContinueMark : Component
{
    public float _rotationSpeed = 1f;
    public float _moveSpeed = 1f;
    public float _moveOffset = 1f;

    RectLayout? _rt;
    Vector2 _origPos;
    float _rotationTime;
    float _moveTime;

    protected override void OnCreate()
    {
        _rt = Object.GetComponent<RectLayout>();
        _origPos = _rt?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void OnEnable()
    {
        _rotationTime = 0f;
        _moveTime = 0f;
    }

    protected override void Update()
    {
        _moveTime += Clock.DeltaTime * _moveSpeed;
        _rotationTime += Clock.DeltaTime * _rotationSpeed;
        if (_rt is not null)
            _rt.AnchoredPosition = _origPos + new Vector2(0f, _moveOffset * MathF.Sin(_moveTime));
        // The width swings between 1 and -1, and the negative half mirrors the mark. Since the
        // sine of 0 is 0, it starts edge-on.
        Transform.LocalScale = new Vector2(MathF.Sin(_rotationTime), 1f);
    }
}
