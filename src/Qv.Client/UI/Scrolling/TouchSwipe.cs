namespace Qv.Client.UI.Scrolling;

/// <summary>
/// One finger's drag along a touch scroller's axis. The first finger down owns the drag; the list follows
/// it once it has travelled a few units; a finger that rests for a few frames lets go without a fling.
/// The scroller keeps the velocity (its fling also runs without a finger) and hands it in by reference.
/// </summary>
public sealed class TouchSwipe
{
    /// <summary>How a lifted finger leaves the list.</summary>
    public enum Release
    {
        /// <summary>Not the finger of the drag: nothing happened.</summary>
        NotTracked,
        /// <summary>Lifted while moving: the list slides on with the (capped) velocity.</summary>
        Fling,
        /// <summary>Lifted at rest: the velocity is below a fling's.</summary>
        Rest,
    }

    const int NoFinger = -2;
    const int IdleFramesBeforeRest = 6;
    const float DistanceToStartScrolling = 3f;
    const float FlingSpeed = 0.1f;

    int _finger = NoFinger;
    bool _movedEnough;
    bool _idleCounterEnabled;
    int _idleCounter;
    int _moves;
    float _startPosition;
    float _lastPosition;
    float _startListPosition;

    public bool FingerDown => _finger != NoFinger;

    /// <summary>How far the finger is from where the drag started (or last restarted past the start distance).</summary>
    public float DistanceFromStart => MathF.Abs(_lastPosition - _startPosition);

    /// <summary>A finger went down at axis <paramref name="position"/> on a list at <paramref name="listPosition"/>; false while another finger drags.</summary>
    public bool Begin(int id, float position, float listPosition)
    {
        if (_finger != NoFinger)
            return false;
        _finger = id;
        _movedEnough = false;
        _idleCounter = 0;
        _idleCounterEnabled = true;
        _startListPosition = listPosition;
        _startPosition = _lastPosition = position;
        return true;
    }

    /// <summary>
    /// The finger moved to axis <paramref name="position"/>: <paramref name="velocity"/> becomes its step. True, with the
    /// list position it drags to (before the list's ends are applied), once it has travelled far enough to drag.
    /// </summary>
    public bool Move(int id, float position, ref float velocity, out float listPosition)
    {
        listPosition = 0f;
        if (id != _finger)
            return false;
        velocity = _lastPosition - position;
        _lastPosition = position;
        if (!_movedEnough)
        {
            if (MathF.Abs(position - _startPosition) <= DistanceToStartScrolling)
                return false;
            _movedEnough = true;
            _startPosition = position;
        }
        _idleCounter = 0;
        _moves++;
        listPosition = _startListPosition - (position - _startPosition);
        return true;
    }

    /// <summary>The finger lifted: a fling keeps <paramref name="velocity"/>, capped to ±<paramref name="maxFling"/>; fewer than two moves are no fling.</summary>
    public Release End(int id, ref float velocity, float maxFling)
    {
        if (id != _finger)
            return Release.NotTracked;
        _finger = NoFinger;
        _idleCounterEnabled = false;
        if (_moves < 2)
            velocity = 0f;
        if (!(MathF.Abs(velocity) > FlingSpeed))
            return Release.Rest;
        velocity = Math.Clamp(velocity, -maxFling, maxFling);
        return Release.Fling;
    }

    /// <summary>The finger was cancelled: true when it was the drag's, which is then forgotten.</summary>
    public bool Cancel(int id)
    {
        if (id != _finger)
            return false;
        _finger = NoFinger;
        return true;
    }

    public void CancelAll() => _finger = NoFinger;

    /// <summary>Once a frame: a finger resting for a few frames lets go without a fling.</summary>
    public void Step(ref float velocity)
    {
        if (_idleCounterEnabled && ++_idleCounter >= IdleFramesBeforeRest)
        {
            velocity = 0f;
            _moves = 0;
        }
    }
}
