using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are
/// computed on demand. Y is up, forward is -Z, right is +X (right-handed, metres, radians inside
/// quaternions; helpers that take angles take degrees).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private int _version;
    // Colliders that the physics world asked to hear about moves of this transform, and how many
    // such colliders hang here or anywhere below, so a change walks only the branches that hold one.
    private List<Collider>? _watchers;
    // Static visuals merged into batches, told the same way so a batch is rebuilt only when one moved.
    private List<MeshVisual>? _visuals;
    private int _watchedBelow;
    // The last local-to-world matrix built, and the Version it was built at. Versions only grow
    // while the parent chain stays put; re-parenting and destroying drop the cache of the whole
    // branch, so an equal version always means the same matrix.
    private Matrix4x4 _toWorld;
    private int _toWorldVersion;
    private bool _toWorldValid;

    internal Transform(SceneObject obj) => Object = obj;

    public SceneObject Object { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Bumped on every change here or above; renderers use it to skip unchanged objects.</summary>
    public int Version => _version + (Parent?.Version ?? 0);

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Changed(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Changed(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Changed(); } }

    private void Changed()
    {
        _version++;
        if (_watchedBelow > 0) NotifyWatchers();
    }

    private void NotifyWatchers()
    {
        if (_watchers != null)
            for (int i = 0; i < _watchers.Count; i++) _watchers[i].TransformMoved();
        if (_visuals != null)
            for (int i = 0; i < _visuals.Count; i++) _visuals[i].PlaceChanged();
        for (int i = 0; i < _children.Count; i++)
            if (_children[i]._watchedBelow > 0) _children[i].NotifyWatchers();
    }

    /// <summary>The collider hears of every later change of this transform or one above it (physics world, main thread).</summary>
    internal void Watch(Collider c)
    {
        (_watchers ??= new List<Collider>(1)).Add(c);
        CountWatched(1);
    }

    internal void Unwatch(Collider c)
    {
        if (_watchers == null || !_watchers.Remove(c)) return;
        CountWatched(-1);
    }

    /// <summary>The visual hears of every later change of this transform or one above it (main thread).</summary>
    internal void Watch(MeshVisual v)
    {
        (_visuals ??= new List<MeshVisual>(1)).Add(v);
        CountWatched(1);
    }

    internal void Unwatch(MeshVisual v)
    {
        if (_visuals == null || !_visuals.Remove(v)) return;
        CountWatched(-1);
    }

    // A watcher here counts for this transform and every one above it.
    private void CountWatched(int n)
    {
        _watchedBelow += n;
        AddWatchedToAncestors(n);
    }

    private void AddWatchedToAncestors(int n)
    {
        for (var t = Parent; t != null; t = t.Parent) t._watchedBelow += n;
    }

    /// <summary>World position in metres.</summary>
    public Vector3 Position
    {
        get => Parent == null || Parent.IsIdentityChain() ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null || Parent.IsIdentityChain()) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    // Groups that only hold their children (at the origin, unturned, unscaled, all the way up)
    // need no matrix inverted to place a child in the world.
    private bool IsIdentityChain()
    {
        for (var t = this; t != null; t = t.Parent)
            if (t._localPosition != Vector3.Zero || t._localRotation != Quaternion.Identity || t._localScale != Vector3.One) return false;
        return true;
    }

    /// <summary>World position and rotation at once: the same result as setting rotation then position, with one change told to the watchers.</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        if (Parent == null || Parent.IsIdentityChain())
        {
            _localRotation = Quaternion.Normalize(rotation);
            _localPosition = position;
        }
        else
        {
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            _localPosition = Vector3.Transform(position, inv);
        }
        Changed();
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null || Parent.IsIdentityChain() ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Rotation as yaw, pitch, roll in degrees (about Y, X, Z).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>
    /// Local-to-world matrix (System.Numerics row-vector convention). Kept between reads while
    /// nothing here or above changes; a read may refresh the kept value, so main thread only.
    /// </summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            int v = Version;
            if (_toWorldValid && _toWorldVersion == v) return _toWorld;
            _toWorld = Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
            _toWorldVersion = v;
            _toWorldValid = true;
            return _toWorld;
        }
    }

    private void ForgetWorldMatrices()
    {
        _toWorldValid = false;
        for (int i = 0; i < _children.Count; i++) _children[i].ForgetWorldMatrices();
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Re-parents this transform; keeps the world position, rotation and scale when asked to,
    /// otherwise keeps the local ones. Main thread; activation callbacks run at once.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("cannot parent a transform under itself");
        var wp = Position;
        var wr = Rotation;
        var ws = LossyScale;
        int oldVersion = Version;
        AddWatchedToAncestors(-_watchedBelow);
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        AddWatchedToAncestors(_watchedBelow);
        if (keepWorld)
        {
            Position = wp;
            Rotation = wr;
            if (parent != null)
            {
                var ps = parent.LossyScale;
                _localScale = new Vector3(Divide(ws.X, ps.X), Divide(ws.Y, ps.Y), Divide(ws.Z, ps.Z));
            }
            else _localScale = ws;
        }
        MovePast(oldVersion);
        if (_watchedBelow > 0) NotifyWatchers();
        Object.RefreshActive();
    }

    private static float Divide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Turns so that forward points at the world point, keeping up as close to +Y as it can.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    public void Translate(Vector3 localDelta) => Position += TransformDirection(localDelta);

    /// <summary>Rotates about a world axis by degrees.</summary>
    public void Rotate(Vector3 axis, float degrees) =>
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f) * Rotation;

    public int GetSiblingIndex() => Parent == null ? 0 : Parent._children.IndexOf(this);

    internal void DetachForDestroy()
    {
        int oldVersion = Version;
        AddWatchedToAncestors(-_watchedBelow);
        Parent?._children.Remove(this);
        Parent = null;
        MovePast(oldVersion);
    }

    // Version is a sum along the parent chain, which a new parent or losing one could take back to
    // a value it had before: move it past the old value, and drop the branch's kept matrices.
    private void MovePast(int oldVersion)
    {
        _version += oldVersion + 1 - Version;
        ForgetWorldMatrices();
    }
}
