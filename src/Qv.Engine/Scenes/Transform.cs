using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Qv.Engine.UI;

namespace Qv.Engine.Scenes;

/// <summary>
/// Where a scene object is: a position, a rotation in degrees (counter-clockwise, y up) and a scale,
/// relative to its parent. A negative x scale mirrors the object and everything under it left to right.
/// </summary>
/// <remarks>
/// The world matrix is <c>scale * rotation * translation * parent's world matrix</c> in
/// System.Numerics' row-vector convention, and is recomputed lazily when this transform or an
/// ancestor changed. Under a mirrored parent a child's world rotation turns the other way
/// (world = parent rotation - local rotation), which is what the mirrored picture shows.
/// </remarks>
public sealed class Transform
{
    // Most objects never have a child: they share one empty list, which is only ever read, until their first.
    static readonly List<Transform> s_noChildren = new(0);
    List<Transform> _children = s_noChildren;
    // The children that have children of their own: a move marks only these. A childless child (a sprite
    // under a body, most children) is not touched by its parent's moves; it compares its parent's change
    // stamp with the one it last worked its world values out under.
    List<Transform> _branchChildren = s_noChildren;
    // True while this transform is among its parent's branch children and so is marked by its moves.
    // Under a parent, a transform with children always is; one without may stay once it was.
    bool _markedByParent;
    int _parentStampSeen;
    Transform? _parent;
    Vector2 _localPosition;
    float _localRotation;
    Vector2 _localScale = Vector2.One;
    // Kept with the world matrix and refreshed together when it is dirty; physics reads the world
    // pose of every body each step, and a child's pose otherwise walks every ancestor each read.
    Matrix3x2 _worldMatrix = Matrix3x2.Identity;
    // A child under a moving parent keeps its own matrix (its sine and cosine) between frames.
    Matrix3x2 _localMatrix = Matrix3x2.Identity;
    bool _localDirty = true;
    float _worldRotation;
    Vector2 _lossyScale = Vector2.One;
    bool _mirrored;
    bool _worldDirty = true;
    Matrix3x2 _inverseWorld = Matrix3x2.Identity;
    bool _inverseDirty = true;
    int _worldVersion;
    int _changeStamp;

    internal Transform(SceneObject owner)
    {
        Object = owner;
    }

    /// <summary>The scene object this transform places.</summary>
    public SceneObject Object { get; }

    public Transform? Parent => _parent;

    /// <summary>
    /// Counts the times this transform was marked as moved: its own values, its parent or an ancestor.
    /// Seen while the parent's world matrix was fresh (read since it last changed), an unchanged count
    /// means nothing at or above this transform has changed since, so a reader can skip comparing poses.
    /// Unlike <see cref="WorldVersion"/> it is read without working out the world matrix, and a move
    /// counts when it is made, not when the matrix is next needed. It may also move on when nothing
    /// did (a childless child counts every mark of its parent).
    /// </summary>
    internal int ChangeStamp => unchecked(_changeStamp + ParentStampPart);

    // A childless child's own count leaves out its parent's, which it follows without being marked.
    int ParentStampPart => _parent == null || _markedByParent ? 0 : _parent._changeStamp;

    /// <summary>Whether the kept world values are out of date: marked, or a followed parent moved since.</summary>
    bool WorldStale
    {
        // Asked on every read of a world value; inlined into the refresh so a fresh read stays one call.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _worldDirty || (_parent != null && !_markedByParent && _parent._changeStamp != _parentStampSeen);
    }

    public int ChildCount => _children.Count;

    /// <summary>Room for the children a template is about to add, so the list grows once.</summary>
    internal void ReserveChildren(int count)
    {
        if (count <= 0 || _children.Capacity >= _children.Count + count)
            return;
        if (ReferenceEquals(_children, s_noChildren))
            _children = new List<Transform>(count);
        else
            _children.Capacity = _children.Count + count;
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>The position of this transform among its parent's children (or its scene's roots).</summary>
    public int SiblingIndex => _parent != null ? _parent._children.IndexOf(this) : Object.Scene.IndexOfRoot(Object);

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped); later siblings draw on top in UI.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            List<Transform> siblings = _parent._children;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        }
        else
        {
            Object.Scene.MoveRoot(Object, index);
        }
        UiLayoutChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The top of this transform's hierarchy (itself when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Many writers set the pose they already hold each frame; that leaves the kept world
            // matrices of the subtree valid (compared bit for bit, so a signed zero still counts).
            if (SameBits(value.X, _localPosition.X) && SameBits(value.Y, _localPosition.Y))
            {
                return;
            }
            _localPosition = value;
            _localDirty = true;
            MarkWorldDirty();
        }
    }

    /// <summary>Rotation relative to the parent, in degrees counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            if (SameBits(value, _localRotation))
            {
                return;
            }
            _localRotation = value;
            _localDirty = true;
            MarkWorldDirty();
        }
    }

    /// <summary>
    /// Position and rotation relative to the parent at once, as the two setters would leave them, with
    /// the subtree marked moved once: physics writes every moving body's pose this way each step.
    /// </summary>
    internal void SetLocalPose(Vector2 position, float rotation)
    {
        if (SameBits(position.X, _localPosition.X) && SameBits(position.Y, _localPosition.Y) && SameBits(rotation, _localRotation))
        {
            return;
        }
        _localPosition = position;
        _localRotation = rotation;
        _localDirty = true;
        MarkWorldDirty();
    }

    /// <summary>Scale relative to the parent; a negative x mirrors left to right.</summary>
    public Vector2 LocalScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale)
            {
                return;
            }
            _localScale = value;
            _localDirty = true;
            MarkWorldDirty();
            UiLayoutChanged();
        }
    }

    /// <summary>Position in world units.</summary>
    public Vector2 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation in the world, in degrees counter-clockwise (not wrapped).</summary>
    public float Rotation
    {
        get
        {
            if (_parent == null)
            {
                return _localRotation;
            }
            RefreshWorld();
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : (value - _parent.Rotation) * _parent.Parity;
    }

    /// <summary>The product of the scales from the root down to this transform.</summary>
    public Vector2 LossyScale
    {
        get
        {
            if (_parent == null)
            {
                return _localScale;
            }
            RefreshWorld();
            return _lossyScale;
        }
    }

    /// <summary>True when this transform draws mirrored in the world (an odd number of flips above and at it).</summary>
    public bool IsMirrored
    {
        get
        {
            RefreshWorld();
            return _mirrored;
        }
    }

    /// <summary>This transform's own scale, rotation and translation.</summary>
    public Matrix3x2 LocalMatrix
    {
        // Compiled optimised at its first call rather than precompiled: the precompiled form is among the
        // hottest code of the first headless matches until the runtime's optimised copy arrives, and
        // those matches run faster without it (bench host-soak, the game's settings).
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            if (_localDirty)
            {
                _localMatrix = Matrix3x2.CreateScale(_localScale)
                    * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(_localPosition);
                _localDirty = false;
            }
            return _localMatrix;
        }
    }

    /// <summary>Local-to-world matrix (row-vector convention: <c>Vector2.Transform(p, WorldMatrix)</c>).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            RefreshWorld();
            return _worldMatrix;
        }
    }

    /// <summary>
    /// Moves on each time the world matrix is worked out anew (this transform or an ancestor changed),
    /// so that what is derived from it can be kept while it stays.
    /// </summary>
    internal int WorldVersion
    {
        get
        {
            RefreshWorld();
            return _worldVersion;
        }
    }

    // LocalMatrix and RefreshWorld compiled ahead of their first call, on a worker while the window opens, so
    // that the optimising compiler's work on them is not done on the main thread before the first frame.
    internal static void WarmUp()
    {
        const System.Reflection.BindingFlags instance = System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        RuntimeHelpers.PrepareMethod(typeof(Transform).GetProperty(nameof(LocalMatrix), instance)!.GetMethod!.MethodHandle);
        RuntimeHelpers.PrepareMethod(typeof(Transform).GetMethod(nameof(RefreshWorld), instance)!.MethodHandle);
    }

    // Optimised at its first call, as LocalMatrix.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RefreshWorld()
    {
        if (!WorldStale)
        {
            return;
        }
        if (_parent == null)
        {
            _worldMatrix = LocalMatrix;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            Matrix3x2 local = LocalMatrix;
            _worldMatrix = local * _parent.WorldMatrix;
            // The parent is fresh after its WorldMatrix read.
            _worldRotation = _parent._worldRotation + (_parent._mirrored ? -1f : 1f) * _localRotation;
            _lossyScale = _parent._lossyScale * _localScale;
            _parentStampSeen = _parent._changeStamp;
        }
        _mirrored = _worldMatrix.GetDeterminant() < 0f;
        _inverseDirty = true;
        _worldVersion++;
        _worldDirty = false;
    }

    Matrix3x2 InverseWorld
    {
        get
        {
            RefreshWorld();
            if (_inverseDirty)
            {
                _inverseWorld = Inverse(_worldMatrix);
                _inverseDirty = false;
            }
            return _inverseWorld;
        }
    }

    /// <summary>The unit vector of this transform's local +x in the world (flipped when mirrored).</summary>
    public Vector2 Right => Vector2.Normalize(TransformVector(Vector2.UnitX));

    /// <summary>The unit vector of this transform's local +y in the world.</summary>
    public Vector2 Up => Vector2.Normalize(TransformVector(Vector2.UnitY));

    /// <summary>+1, or -1 when this transform's world matrix mirrors.</summary>
    float Parity => IsMirrored ? -1f : 1f;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, InverseWorld);

    /// <summary>Turns a local vector into the world with rotation and scale (no translation).</summary>
    public Vector2 TransformVector(Vector2 local) => Vector2.TransformNormal(local, WorldMatrix);

    public Vector2 InverseTransformVector(Vector2 world) => Vector2.TransformNormal(world, InverseWorld);

    /// <summary>Moves by a world-space offset.</summary>
    public void Translate(Vector2 worldOffset) => Position += worldOffset;

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector2 position, float rotationDegrees)
    {
        Position = position;
        Rotation = rotationDegrees;
    }

    /// <summary>
    /// Finds a descendant by a path of child names separated by '/' ("Body/Wheel"); null when missing.
    /// </summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int end = path.IndexOf('/', start);
            if (end < 0)
            {
                end = path.Length;
            }
            ReadOnlySpan<char> name = path.AsSpan(start, end - start);
            Transform? next = null;
            for (int i = 0; i < current._children.Count; i++)
            {
                if (name.SequenceEqual(current._children[i].Object.Name))
                {
                    next = current._children[i];
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            current = next;
            start = end + 1;
        }
        return current;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? t = this; t != null; t = t._parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="keepWorldPose"/> the object stays where it is
    /// in the world; otherwise its local values are kept and it moves with its new parent.
    /// A null parent makes it a root of the new parent's scene or, for null, of its current scene.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent)
        {
            return;
        }
        if (parent != null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{Object.Name}' under its own descendant '{parent.Object.Name}'");
        }
        if (parent != null && parent.Object.World != Object.World)
        {
            throw new InvalidOperationException($"Cannot parent '{Object.Name}' under '{parent.Object.Name}' of another world");
        }
        Vector2 position = Position;
        float rotation = Rotation;
        Vector2 scale = LossyScale;
        bool leavesUi = InUiTree;
        // The count goes on from where it was under the old parent, whichever way it is kept under the new.
        int stamp = ChangeStamp;

        Scene scene = Object.Scene;
        if (_parent != null)
        {
            LeaveParent();
        }
        else
        {
            scene.RemoveRoot(Object);
        }
        _parent = parent;
        if (parent != null)
        {
            // A childless child gaining its first child must be marked by its own parent from now on.
            parent.FollowByMarks();
            if (ReferenceEquals(parent._children, s_noChildren))
                parent._children = new List<Transform>();
            parent._children.Add(this);
            if (_children.Count > 0)
                JoinBranches(parent);
        }
        else
        {
            scene.AddRoot(Object);
        }
        _changeStamp = unchecked(stamp - ParentStampPart);
        if (keepWorldPose)
        {
            Vector2 parentScale = parent?.LossyScale ?? Vector2.One;
            _localScale = new Vector2(
                parentScale.X != 0f ? scale.X / parentScale.X : scale.X,
                parentScale.Y != 0f ? scale.Y / parentScale.Y : scale.Y);
            _localRotation = parent == null ? rotation : (rotation - parent.Rotation) * parent.Parity;
            _localPosition = parent == null ? position : parent.InverseTransformPoint(position);
            _localDirty = true;
        }
        MarkWorldDirty();
        if (leavesUi || InUiTree)
            Object.World.LayoutChanged();
        Object.RefreshActiveInHierarchy();
    }

    internal void DetachForDestroy()
    {
        bool inUi = InUiTree;
        _changeStamp = ChangeStamp;
        if (_parent != null)
            LeaveParent();
        _parent = null;
        if (inUi)
            Object.World.LayoutChanged();
    }

    /// <summary>
    /// Whether a canvas lays this transform out: the object or one above it holds a canvas. A prop that
    /// scales or moves in the hierarchy every frame must not make the HUD lay itself out again.
    /// </summary>
    internal bool InUiTree
    {
        get
        {
            for (Transform? t = this; t != null; t = t._parent)
            {
                if (t.Object.GetComponent<Canvas>() != null)
                    return true;
            }
            return false;
        }
    }

    void LeaveParent()
    {
        _parent!._children.Remove(this);
        if (_markedByParent)
            _parent._branchChildren.Remove(this);
        _markedByParent = false;
    }

    void JoinBranches(Transform parent)
    {
        if (ReferenceEquals(parent._branchChildren, s_noChildren))
            parent._branchChildren = new List<Transform>();
        parent._branchChildren.Add(this);
        _markedByParent = true;
    }

    /// <summary>
    /// Turns a childless child that follows its parent's stamp into one its parent marks, keeping its
    /// staleness and its change count as they read: marks from above must now reach its children.
    /// </summary>
    void FollowByMarks()
    {
        if (_parent == null || _markedByParent)
            return;
        bool stale = WorldStale;
        int stamp = ChangeStamp;
        JoinBranches(_parent);
        _worldDirty = stale;
        _changeStamp = stamp;
    }

    void UiLayoutChanged()
    {
        if (InUiTree)
            Object.World.LayoutChanged();
    }

    void MarkWorldDirty()
    {
        // Counted even when already dirty: a change to this transform itself must show in its stamp.
        _changeStamp++;
        // A dirty transform always has dirty (or, childless, stale) descendants, so the walk stops at the
        // first dirty one. Childless children see the stamp above move and are not walked.
        if (_worldDirty)
        {
            return;
        }
        _worldDirty = true;
        // Nothing below changes the lists while they are walked; a span reads each list once.
        ReadOnlySpan<Transform> branches = CollectionsMarshal.AsSpan(_branchChildren);
        for (int i = 0; i < branches.Length; i++)
        {
            branches[i].MarkWorldDirty();
        }
    }

    static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    static Matrix3x2 Inverse(Matrix3x2 m) => Matrix3x2.Invert(m, out Matrix3x2 inverse) ? inverse : Matrix3x2.Identity;
}
