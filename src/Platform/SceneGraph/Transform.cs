using System.Numerics;

namespace Islefall.Platform.SceneGraph;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are derived and
/// cached; writing any local value marks this transform and its descendants for recomputation.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private bool _worldDirty = true;
    private int _ownVersion;
    private int _version;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldPosition;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The object this transform places.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>
    /// Bumped on every change of this transform's world pose, so followers (colliders, renderers) can skip work.
    /// It is the sum of this transform's own change count and its ancestors', so moving the root of a large
    /// hierarchy (a character with its bones and gear) touches no descendant's counter. The sum is kept with the
    /// world pose: a fresh transform answers at once, a stale one recomputes its pose and the sum together.
    /// </summary>
    public int Version
    {
        get { Refresh(); return _version; }
    }

    /// <summary>
    /// Told each time this transform's world pose goes stale (it or an ancestor changed since the pose was last
    /// read). Reading <see cref="Version"/> or the pose makes it fresh again, so a watcher that reads the version
    /// of each transform it hears about hears again at the next change.
    /// </summary>
    internal ITransformWatcher? Watcher;

    /// <summary>The watcher's own record for this transform.</summary>
    internal object? WatchState;

    /// <summary>True while the world pose (and the version with it) waits to be recomputed.</summary>
    internal bool IsStale => _worldDirty;

    public Transform? Parent => _parent;

    /// <summary>The topmost ancestor (itself when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!MathEx.IsFinite(value)) { SceneObject.Host.Log.WarnOnce("transform.nan", $"Refused a non-finite position for '{SceneObject.Name}'."); return; }
            // Writing the same value is no change: followers (colliders, renderers) keep their work.
            if (value == _localPosition) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (!MathEx.IsFinite(value)) { SceneObject.Host.Log.WarnOnce("transform.nan", $"Refused a non-finite rotation for '{SceneObject.Name}'."); return; }
            var q = Quaternion.Normalize(value);
            if (q == _localRotation) return;
            _localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!MathEx.IsFinite(value)) { SceneObject.Host.Log.WarnOnce("transform.nan", $"Refused a non-finite scale for '{SceneObject.Name}'."); return; }
            if (value == _localScale) return;
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>Scale relative to the world, as far as a scale can be expressed without shear.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
        => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? Vector3.Transform(world, inverse) : world - Position;

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, Space space = Space.Self)
        => Position += space == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathEx.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathEx.Deg2Rad);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns about a world axis through <paramref name="point"/>, moving the position with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathEx.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var forward = target - Position;
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = MathEx.LookRotation(forward, up ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? up = null) => LookAt(target.Position, up);

    /// <summary>Direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    /// <summary>Descendants depth first in hierarchy order, optionally starting with this transform.</summary>
    /// <summary>The first descendant named <paramref name="name"/>, depth first; null when there is none.</summary>
    public Transform? FindDescendant(string name)
    {
        foreach (var d in Descendants())
            if (d.SceneObject.Name == name) return d;
        return null;
    }

    public IEnumerable<Transform> Descendants(bool includeSelf = false)
    {
        if (includeSelf) yield return this;
        foreach (var c in _children)
            foreach (var d in c.Descendants(true))
                yield return d;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene's root). With
    /// <paramref name="keepWorldPose"/> the object stays where it is in the world.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var version = Version;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        SceneObject.OnParentChanged();
        if (keepWorldPose)
        {
            _localPosition = parent == null ? position : parent.InverseTransformPoint(position);
            _localRotation = parent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        // The new ancestors may sum to less: lift the count past every value a follower may hold. The kept sum
        // still counts the old ancestors, so this one walks.
        var lift = unchecked(version - SumVersions());
        if (lift > 0) _ownVersion = unchecked(_ownVersion + lift);
        MarkDirty();
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? SceneObject.RootIndex();

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void DetachChild(Transform child) => _children.Remove(child);

    /// <summary>The version by its definition, walking the ancestors; the kept one must always equal it.</summary>
    internal int SumVersions()
    {
        var v = 0;
        for (var t = this; t != null; t = t._parent) v = unchecked(v + t._ownVersion);
        return v;
    }

    private void MarkDirty()
    {
        _ownVersion = unchecked(_ownVersion + 1);
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        // A dirty transform's descendants are dirty already (refreshing one refreshes its ancestors first),
        // so the walk stops there: writing many bones of one pose walks each transform once.
        if (_worldDirty) return;
        _worldDirty = true;
        Watcher?.Stale(this);
        foreach (var c in _children) c.MarkWorldDirty();
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _version = _ownVersion;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _version = unchecked(_parent._version + _ownVersion);
        }
        _worldPosition = _localToWorld.Translation;
        _worldDirty = false;
    }
}
