/*
 * Eases a target's scale up on pointer down and back on pointer up, each tween replacing the one
 * before.
 */
using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>Grows its target a little while pressed.</summary>
public sealed class UIScaleOnLongPress : Component, IPointerDownHandler, IPointerUpHandler
{
    public Transform? _target;
    public float _scaleAmount = 1.05f;
    public float _animationTime = 0.1f;

    Routine? _tween;

    public void OnPointerDown(PointerEventData pointer) => ScaleTo(_scaleAmount);

    /// <summary>
    /// Returns to scale 1, whatever scale the target had before the press.
    /// </summary>
    public void OnPointerUp(PointerEventData pointer) => ScaleTo(1f);

    void ScaleTo(float scale)
    {
        Transform target = _target ?? Transform;
        StopRoutine(_tween);
        // Starts from the current X scale, so a release at 1.03 shrinks from there without a jump.
        float from = target.LocalScale.X;
        _tween = Tween.Float(this, from, scale, _animationTime, value => target.LocalScale = new Vector2(value, value));
    }
}
