using System.Collections;
using System.Numerics;
using Qv.Client.Bosses.Special;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Kit;

/// <summary>When a relocater starts travelling round its positions.</summary>
public enum ActivationType
{
    Trigger = 0,
    RunAutomatically = 1,
}

/// <summary>
/// Glides an object round a list of positions, each move along a curve, flipping it where the list says.
/// With <see cref="_stopAtLastLocation"/> the travel ends on arriving at the list's last position.
/// </summary>
public sealed class AnimationObjectRelocater : BossComponent
{
    public List<Vector2> _positions = new();
    public List<bool> _flipTransform = new();
    public float _transitionTime = 2f;
    public Curve _moveCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public int _startPos;
    public bool _randomlyFlipOrder;
    public bool _randomlyMirrorHorizontally;
    public bool _stopAtLastLocation;
    public Transform? _transform;
    public TorquetorFlipper? _torquetorFlipper;
    public ActivationType _type = ActivationType.Trigger;

    float _startXScale = 1f;
    int _currentPos;
    Routine? _move;

    public int CurrentPosition => _currentPos;

    Transform Moved => _transform ?? Transform;

    protected override void Start()
    {
        _startXScale = Moved.LocalScale.X;
        if (_randomlyFlipOrder && GameRandom.Range(0, 100) <= 49)
        {
            _positions.Reverse();
            _flipTransform.Reverse();
        }
        if (_randomlyMirrorHorizontally && GameRandom.Range(0, 100) <= 49)
        {
            for (int i = 0; i < _positions.Count; i++)
                _positions[i] = new Vector2(-_positions[i].X, _positions[i].Y);
        }
        if (_positions.Count == 0)
            return;
        _startPos = Math.Clamp(_startPos, 0, _positions.Count - 1);
        SetToPosition(_startPos);
        if (_type == ActivationType.RunAutomatically)
            MoveToNextPosition();
    }

    public override void Activate() => MoveToNextPosition();

    public void SetToPosition(int n)
    {
        _currentPos = n;
        Moved.Position = _positions[n];
        FlipTransform(n);
    }

    // Torquetors mirrored with the object spin the other way round, so the flipper is told too.
    public void FlipTransform(int pos)
    {
        if (_flipTransform.Count != _positions.Count || pos < 0 || pos >= _flipTransform.Count)
            return;
        Vector2 scale = Moved.LocalScale;
        Moved.LocalScale = new Vector2(_startXScale * (_flipTransform[pos] ? -1f : 1f), scale.Y);
        if (_torquetorFlipper != null && !_torquetorFlipper.IsDestroyed)
            _torquetorFlipper.Flip(_flipTransform[pos]);
    }

    public void IncreasePosition()
    {
        _currentPos++;
        if (_currentPos >= _positions.Count)
            _currentPos = 0;
    }

    public void MoveToNextPosition()
    {
        if (_positions.Count == 0 || !Object.ActiveInHierarchy)
            return;
        StopRoutine(_move);
        FlipTransform(_currentPos);
        IncreasePosition();
        _move = StartRoutine(MoveTo(_positions[_currentPos]));
    }

    IEnumerator MoveTo(Vector2 target)
    {
        Vector2 p0 = Moved.Position;
        float t = 0f;
        while (t < 1f)
        {
            t += Clock.DeltaTime / Math.Max(_transitionTime, 0.0001f);
            Moved.Position = p0 + (target - p0) * _moveCurve.Evaluate(Math.Min(t, 1f));
            yield return null;
        }
        // The frame after the curve's end lands it exactly.
        Moved.Position = target;
        _move = null;
        if (_stopAtLastLocation && _currentPos == _positions.Count - 1)
            yield break;
        MoveToNextPosition();
    }

    /// <summary>Jumps to a position drawn from all of them, without a flip.</summary>
    public void RelocaterMoveToRandomPosition()
    {
        if (_positions.Count == 0)
            return;
        StopRoutine(_move);
        _currentPos = GameRandom.Range(0, _positions.Count);
        Moved.Position = _positions[_currentPos];
    }
}
