/*
 * Moves the figure through swing in, wobble and swing out. AppearAnimation and Hide only set the
 * state; FixedUpdate does the moving, counting _timer down for a swing and running _wobbleTimer
 * round and round in between. Starting a swing sets _wobbleTimer to -1, so the two motions do not
 * fight over the angles. The end of a swing in starts the wobble, and the end of a swing out
 * deactivates the object.
 */
using System.Numerics;
using Qv.Client.Tutorial;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Social.Bobblehead;

/// <summary>
/// The main screen's figure: it swings in, wobbles while it stays, swings out when the screen hides
/// it, and its head bobs when touched. Its bubble presents one promotion.
/// </summary>
public sealed class BobbleheadController : Component
{
    public const float HeadImpulse = 15f;

    public float rotation;
    public Transform? rotationPoint;
    public Transform? handRotationPoint;
    public SceneObject? torso;
    public BobbleheadHead? head;
    public BobbleheadBubble? _bubble;
    public SceneObject? defaultBubble;
    public Curve easingCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public Curve wobbleCurve = Curve.FromPoints([(0f, 0f), (0.5f, 1f), (1f, 0f)]);
    public SceneObject? logo;

    public float appearTime = 0.4f;
    public float wobbleTime = 1f;
    public float wobbleAngle = 10f;
    public float _startRotation = -60f;
    public float _endRotation;
    public float _handStartRotation = 90f;
    public float _handEndRotation;

    float _timer;
    /// <summary>
    /// Negative means no wobble; 0 is already a running one, hence the &gt;= 0 tests.
    /// </summary>
    float _wobbleTimer = -1f;
    bool _direction = true;
    bool _hidden = true;
    readonly Random _random = new();

    public float BodyAngle => rotationPoint?.LocalRotation ?? 0f;
    public float HandAngle => handRotationPoint?.LocalRotation ?? 0f;
    public bool Swinging => _timer > 0f;
    public bool Wobbling => _wobbleTimer >= 0f;

    /// <summary>Swings the figure in (it then wobbles while it stays) and shows the logo; the main screen calls it when entered.</summary>
    public void AppearAnimation()
    {
        // A figure already on screen skips the swing, so repeated calls do not restart it.
        if (_hidden)
        {
            _hidden = false;
            _direction = true;
            _timer = appearTime;
            _wobbleTimer = -1f;
            Object.SetActive(true);
        }
        ShowBubble();
    }

    public void ShowBubble() => ShowLogo();

    public void Hide()
    {
        if (!_hidden)
        {
            if (_bubble is { IsDestroyed: false } bubble)
                bubble.Hide();
            _hidden = true;
            DisappearAnimation();
        }
        ShowLogo();
    }

    public void DismissSelected()
    {
        // A bubble without a promotion fails the pattern too, so the click then does nothing.
        if (_bubble is { IsDestroyed: false, item.dismissable: true })
            Hide();
    }

    /// <summary>
    /// Leaves _hidden as it is. Hide sets it first; otherwise the next AppearAnimation would take
    /// the figure for visible and skip its swing.
    /// </summary>
    public void DisappearAnimation()
    {
        _direction = false;
        _timer = appearTime;
        _wobbleTimer = -1f;
        GetComponent<HighlightableTutorialBase>()?.Unhighlight();
    }

    public void ShowLogo() => logo?.SetActive(true);

    public void HideLogo() => logo?.SetActive(false);

    public bool isHidden() => _hidden;

    /// <summary>A push up and away, at an angle drawn between -90 and -36 degrees.</summary>
    public void HeadTouched()
    {
        // A draw of 0.5 gives -63 degrees and so an impulse of about (6.8, -13.4).
        float angle = (-90f + (float)_random.NextDouble() * 54f) * MathF.PI / 180f;
        head?.AddImpulse(HeadImpulse * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
    }

    protected override void FixedUpdate()
    {
        float f = Clock.FixedDeltaTime;
        if (_timer > 0f)
        {
            _timer -= f;
            if (_timer <= 0f)
            {
                // Stops the overshoot, so that the progress below comes out as exactly 1 and the
                // swing ends on its final pose, also when the object has just been deactivated.
                _timer = 0f;
                if (_direction)
                {
                    if (!_hidden)
                        ShowLogo();
                    _wobbleTimer = 0f;
                }
                else
                    Object.SetActive(false);
            }
            // Progress from elapsed time: with appearTime 0.4 and 0.3 left, the curve is read at
            // 0.25. An eased value of 0.5 puts the body at -30 and the hand at 45 degrees with the
            // default angles.
            float e = easingCurve.Evaluate(1f - _timer / appearTime);
            if (_direction)
                SetAngles(_startRotation + e * (_endRotation - _startRotation), _handStartRotation + e * (_handEndRotation - _handStartRotation));
            else
                SetAngles(_endRotation + e * (_startRotation - _endRotation), _handEndRotation + e * (_handStartRotation - _handEndRotation));
        }
        if (_wobbleTimer >= 0f)
        {
            _wobbleTimer += f;
            // Subtracting rather than zeroing carries the surplus over and keeps the rhythm even.
            if (_wobbleTimer >= wobbleTime)
                _wobbleTimer -= wobbleTime;
            float w = wobbleCurve.Evaluate(_wobbleTimer / wobbleTime);
            // Body and hand move in opposition: with wobbleAngle 10 the body goes from -5 to 5 and
            // back while the hand goes from 5 to -5.
            SetAngles(_endRotation - wobbleAngle / 2f + w * wobbleAngle, _handEndRotation + wobbleAngle / 2f - w * wobbleAngle);
        }
    }

    void SetAngles(float body, float hand)
    {
        if (rotationPoint != null)
            rotationPoint.LocalRotation = body;
        if (handRotationPoint != null)
            handRotationPoint.LocalRotation = hand;
    }
}
