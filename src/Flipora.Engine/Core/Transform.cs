using System.Numerics;

namespace Flipora.Engine.Core;

/// <summary>Placement of an object in its parent: position with z, rotation about z in degrees, scale; plus the child list and its order.</summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private float _localAngle;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private bool _worldDirty = true;
    private Matrix3x2 _localToWorld;
    private float _worldZ;
    private float _worldAngle;
    private Vector2 _lossyScale;
    private int _worldVersion;
    private List<Component>? _watchers;

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root => _parent is null ? this : _parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalAngle
    {
        get => _localAngle;
        set
        {
            _localAngle = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return new Vector3(_localToWorld.Translation, _worldZ);
        }
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }
            var local = _parent.InverseTransformPoint(new Vector2(value.X, value.Y));
            LocalPosition = new Vector3(local, value.Z - _parent.Position.Z);
        }
    }

    /// <summary>Rotation about z in degrees, in the world.</summary>
    public float Angle
    {
        get
        {
            Refresh();
            return _worldAngle;
        }
        set => LocalAngle = _parent is null ? value : value - _parent.Angle;
    }

    /// <summary>The scale in the world, as the product of the scales up the hierarchy.</summary>
    public Vector2 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    public Matrix3x2 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>
    /// Changes whenever the world placement is worked out anew, which it is after every change of this transform or one above
    /// it: equal numbers mean an unmoved object, so its dependants (colliders) can skip their own work.
    /// </summary>
    internal int WorldVersion
    {
        get
        {
            Refresh();
            return _worldVersion;
        }
    }

    /// <summary>The unit vector of the local x axis in the world.</summary>
    public Vector2 Right
    {
        get
        {
            var r = Angle * MathF.PI / 180f;
            return new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
    }

    /// <summary>The unit vector of the local y axis in the world.</summary>
    public Vector2 Up
    {
        get
        {
            var r = Angle * MathF.PI / 180f;
            return new Vector2(-MathF.Sin(r), MathF.Cos(r));
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(LocalToWorld, out var inverse);
        return Vector2.Transform(world, inverse);
    }

    /// <summary>Moves the object under a new parent (none makes it a root), keeping its world placement when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }
        var wasActive = GameObject.ActiveInHierarchy;
        SetParentQuietly(parent, worldPositionStays);
        var isActive = GameObject.ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Lifecycle.PropagateActive(GameObject, isActive);
        }
    }

    /// <summary>Re-parents without the enable and disable hooks, for copies that have not been created yet.</summary>
    internal void SetParentQuietly(Transform? parent, bool worldPositionStays)
    {
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {parent!.Name}");
            }
        }
        Vector3 worldPosition = default;
        float worldAngle = 0;
        Vector2 worldScale = default;
        if (worldPositionStays)
        {
            worldPosition = Position;
            worldAngle = Angle;
            worldScale = LossyScale;
        }
        if (_parent is null)
        {
            Runtime.RemoveRoot(GameObject);
        }
        else
        {
            _parent._children.Remove(this);
        }
        _parent = parent;
        if (parent is null)
        {
            if (GameObject.IsLive)
            {
                Runtime.AddRoot(GameObject);
            }
        }
        else
        {
            parent._children.Add(this);
        }
        MarkDirty();
        NotifyParentChanged(this);
        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector2.One;
            _localScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                _localScale.Z);
            Position = worldPosition;
            Angle = worldAngle;
        }
    }

    public int GetSiblingIndex() => _parent is null ? Runtime.RootIndex(GameObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            Runtime.MoveRoot(GameObject, index);
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a name or a slash path of names ("Panel/PlayButton"), each step among direct children.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0)
            {
                end = path.Length;
            }
            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (segment.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
            start = end + 1;
        }
        return current;
    }

    /// <summary>Finds the first descendant with the name at any depth, breadth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }
        foreach (var child in _children)
        {
            var found = child.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Copies the placement of another transform; derived transforms add their own fields.</summary>
    protected internal virtual void CopyFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localAngle = source._localAngle;
        _localScale = source._localScale;
        MarkDirty();
    }

    internal void DetachFromParentOnDestroy()
    {
        if (_parent is null)
        {
            Runtime.RemoveRoot(GameObject);
        }
        else
        {
            _parent._children.Remove(this);
            _parent = null;
        }
    }

    /// <summary>Tells the components of the moved subtree that what lies above them changed (a collider's rigidbody may be another).</summary>
    private static void NotifyParentChanged(Transform t)
    {
        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].OnParentChanged();
        }
        var children = t._children;
        for (var i = 0; i < children.Count; i++)
        {
            NotifyParentChanged(children[i]);
        }
    }

    /// <summary>
    /// Tells the component whenever this transform's world placement goes stale (it or one above it changed), so it need not
    /// compare the placement itself every step. A placement already stale is not reported again until it has been worked out.
    /// </summary>
    internal void Watch(Component watcher) => (_watchers ??= new List<Component>(1)).Add(watcher);

    internal void Unwatch(Component watcher) => _watchers?.Remove(watcher);

    // A placement already stale is the common case of a moving object (set every step, read once a frame): kept small so the
    // setters inline it, with the work out of line.
    protected void MarkDirty()
    {
        if (!_worldDirty)
        {
            MarkStale();
        }
    }

    private void MarkStale()
    {
        _worldDirty = true;
        if (_watchers is { } watchers)
        {
            for (var i = 0; i < watchers.Count; i++)
            {
                watchers[i].OnWorldMoved();
            }
        }
        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_worldDirty)
        {
            return;
        }
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
            * Matrix3x2.CreateRotation(_localAngle * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldZ = _localPosition.Z;
            _worldAngle = _localAngle;
            _lossyScale = new Vector2(_localScale.X, _localScale.Y);
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldZ = _parent.Position.Z + _localPosition.Z;
            _worldAngle = _parent.Angle + _localAngle;
            var ps = _parent.LossyScale;
            _lossyScale = new Vector2(ps.X * _localScale.X, ps.Y * _localScale.Y);
        }
        _worldDirty = false;
        _worldVersion++;
    }
}
