using System.Numerics;
using Qv.Client.Content;
using Qv.Client.UI.Effects;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Map;

/// <summary>
/// The ground piece of one node: where its decorations stand, where lines to its successors begin
/// and the line from its parent ends, and that incoming line, kept on its anchors every frame.
/// </summary>
public sealed class SagaNodeSprite : Component
{
    public Transform[] _decoPosition = [];
    public Transform? _pathStartUp;
    public Transform? _pathStartMiddle;
    public Transform? _pathStartDown;
    public Transform? _pathEndUp;
    public Transform? _pathEndMiddle;
    public Transform? _pathEndDown;

    /// <summary>Lines leaving this node are drawn bright.</summary>
    public bool Active;

    /// <summary>Played by <see cref="ShowUnlockAnimation"/>: the piece bounces once.</summary>
    public bool _animator = true;

    /// <summary>The incoming line's states while its unlock waits to be shown, and as it is shown.</summary>
    public const string PathHiddenState = "PathHidden";
    public const string PathRevealState = "PathReveal";
    // Lit before the node opens, 0.55 s into its unlock.
    const float PathRevealSeconds = 0.5f;

    LineRenderer? _line;
    LineRendererAlphaTransition? _reveal;
    Animator? _revealAnimator;
    Transform? _begin;
    Transform? _end;
    SagaMapStage? _stage;
    Routine? _bounce;

    public Transform PathStartUp => _pathStartUp ?? Transform;
    public Transform PathStartMiddle => _pathStartMiddle ?? Transform;
    public Transform PathStartDown => _pathStartDown ?? Transform;
    public Transform PathEndUp => _pathEndUp ?? Transform;
    public Transform PathEndMiddle => _pathEndMiddle ?? Transform;
    public Transform PathEndDown => _pathEndDown ?? Transform;

    public LineRenderer? Line => _line;

    /// <summary>Where the incoming line begins: an anchor of the parent's piece.</summary>
    public Transform? LineBegin => _begin;

    /// <summary>Stores the stage and whether lines leaving here are bright, and adds the mission's decorations.</summary>
    public void Setup(SagaMapStage stage, SagaMissionInfo? missionInfo, bool active)
    {
        _stage = stage;
        Active = active;
        if (missionInfo == null)
            return;
        for (int i = 0; i < missionInfo.NodeDecos.Length && i < _decoPosition.Length; i++)
        {
            string name = missionInfo.NodeDecos[i];
            if (string.IsNullOrEmpty(name))
                continue;
            foreach (SagaNodeDecoration asset in stage.DecoAssets)
            {
                if (asset.type != name)
                    continue;
                SceneObject deco = asset.deco(Transform);
                deco.SetActive(true);
                deco.Transform.LocalPosition = _decoPosition[i].LocalPosition;
            }
        }
    }

    public void SetLine(LineRenderer line, Transform begin, Transform end)
    {
        _line = line;
        _begin = begin;
        _end = end;
        line.UseWorldSpace = true;
        while (line.Points.Count < 2)
            line.Points.Add(Vector2.Zero);
        FollowAnchors();
    }

    public bool HasAnimation() => _animator;

    /// <summary>The incoming line's reveal, once <see cref="HidePath"/> has set it up.</summary>
    public LineRendererAlphaTransition? PathReveal => _reveal;

    /// <summary>
    /// Hides the incoming line until <see cref="RevealPath"/>: the path to a node whose unlock the
    /// player has not seen yet stays unlit until the unlock plays.
    /// </summary>
    public void HidePath()
    {
        if (_line == null || _reveal != null)
            return;
        _reveal = _line.Object.AddComponent<LineRendererAlphaTransition>();
        _reveal._color = _line.StartColor;
        _revealAnimator = _line.Object.AddComponent<Animator>();
        _revealAnimator.States = [RevealState(PathHiddenState, 0f), RevealState(PathRevealState, PathRevealSeconds)];
        _revealAnimator.Play(PathHiddenState);
        FollowAnchors();
    }

    /// <summary>Lights the hidden incoming line from the parent's side to this node.</summary>
    public void RevealPath() => _revealAnimator?.Play(PathRevealState);

    static AnimatorState RevealState(string name, float seconds) => new()
    {
        Name = name,
        Clip = new AnimationClip
        {
            Length = MathF.Max(seconds, 1e-3f),
            Tracks =
            [
                new AnimationTrack
                {
                    Property = AnimatedProperty.ComponentFloat,
                    Component = nameof(LineRendererAlphaTransition),
                    Member = nameof(LineRendererAlphaTransition._alphaTime),
                    Curve = seconds > 0f ? Curve.EaseInOut(0f, 0f, seconds, 1f) : Curve.Linear(0f, 0f, 1f, 0f),
                },
            ],
        },
    };

    public void ShowUnlockAnimation()
    {
        if (!_animator)
            return;
        StopRoutine(_bounce);
        _bounce = StartRoutine(Bounce());
    }

    protected override void LateUpdate() => FollowAnchors();

    void FollowAnchors()
    {
        if (_line == null || _begin == null || _end == null)
            return;
        // A revealed line runs from this node to the parent: it opens from its end, the parent's side.
        bool fromParent = _reveal == null;
        _line.Points[0] = fromParent ? _begin.Position : _end.Position;
        _line.Points[1] = fromParent ? _end.Position : _begin.Position;
    }

    System.Collections.IEnumerator Bounce()
    {
        const float seconds = 0.4f;
        for (float t = 0f; t < seconds; t += Clock.UnscaledDeltaTime)
        {
            float s = 1f + 0.18f * MathF.Sin(t / seconds * MathF.PI);
            Transform.LocalScale = new Vector2(s, s);
            yield return null;
        }
        Transform.LocalScale = Vector2.One;
    }
}

/// <summary>A path drawn as evenly spaced pieces between two points, rebuilt only when they move.</summary>
public sealed class SagaPathLine : Component
{
    public Vector2 Begin;
    public Vector2 End;
    public float Size = 10f;
    public Func<Transform, SceneObject>? PieceTmp;

    readonly List<SceneObject> _pieces = [];
    Vector2? _begin;
    Vector2? _end;

    public IReadOnlyList<SceneObject> Pieces => _pieces;

    public void UpdateLine()
    {
        if (PieceTmp == null || (_begin == Begin && _end == End))
            return;
        foreach (SceneObject piece in _pieces)
            piece.Destroy();
        _pieces.Clear();
        _begin = Begin;
        _end = End;
        int n = Size > 0f ? (int)(Vector2.Distance(Begin, End) / Size) : 0;
        for (int i = 0; i < n; i++)
        {
            SceneObject piece = PieceTmp(Transform);
            piece.SetActive(true);
            float share = (float)i / n;
            float x = Begin.X + share * (End.X - Begin.X);
            float y = Begin.Y + share * (End.Y - Begin.Y);
            piece.Transform.LocalPosition = new Vector2(x, y);
            // Pieces further right lie deeper.
            if (piece.GetComponent<Renderer>() is { } renderer)
                renderer.SortingOrder = -(int)(x * 0.01f);
            _pieces.Add(piece);
        }
    }
}

/// <summary>The end reward's ground piece: claimed and unclaimed looks and the reward car.</summary>
public sealed class SagaEndReward : Component
{
    public SceneObject[] claimedObjects = [];
    public SceneObject[] unclaimedObjects = [];
    public SpriteRenderer? carReward;
    public Transform? _claimAnimator;

    public void SetClaimed(bool claimed)
    {
        foreach (SceneObject o in claimedObjects)
            o.SetActive(claimed);
        foreach (SceneObject o in unclaimedObjects)
            o.SetActive(!claimed);
    }

    /// <summary>The chest lifts and grows.</summary>
    public void PlayRewardClaimingAnimation()
    {
        if (_claimAnimator != null)
            StartRoutine(Lift(_claimAnimator));
    }

    System.Collections.IEnumerator Lift(Transform target)
    {
        Vector2 start = target.LocalPosition;
        const float seconds = 1.2f;
        for (float t = 0f; t < seconds; t += Clock.UnscaledDeltaTime)
        {
            float k = t / seconds;
            target.LocalPosition = start + new Vector2(0f, 30f * MathF.Sin(k * MathF.PI));
            float s = 1f + 0.4f * k;
            target.LocalScale = new Vector2(s, s);
            yield return null;
        }
        target.LocalPosition = start;
    }
}
