using System.Numerics;

namespace Septet.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the ordered children.
/// Sibling order is the draw order of interface objects.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;
    private Matrix4x4 _drawCorrection;
    private bool _hasDrawCorrection;
    private int _version;

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>
    /// Changes whenever the world placement may have changed (own or an ancestor's), so a system can skip
    /// transforms that stood still since it last looked. Read it after reading the placement.
    /// </summary>
    internal int Version => _version;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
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

    /// <summary>Euler angles in degrees, applied z first, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }

            Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The product of the scales up the hierarchy (rotations ignored).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>
    /// Where renderers draw this transform: <see cref="LocalToWorld"/>, except below a physics body drawn between
    /// its last two steps. Game code reads <see cref="Position"/>, which stays the stepped pose.
    /// </summary>
    public Matrix4x4 DrawLocalToWorld
    {
        get
        {
            for (var t = this; t != null; t = t.Parent)
            {
                if (t._hasDrawCorrection)
                {
                    return LocalToWorld * t._drawCorrection;
                }
            }

            return LocalToWorld;
        }
    }

    /// <summary>The drawn world position (see <see cref="DrawLocalToWorld"/>).</summary>
    public Vector3 DrawPosition => DrawLocalToWorld.Translation;

    /// <summary>Setting it to the opposite of world right mirrors the object (half a turn about y), so a 2D
    /// character faces the other way instead of standing on its head.</summary>
    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = value.LengthSquared() > 1e-12f && Vector3.Normalize(value).X < -0.999999f
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)
            : EulerMath.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = EulerMath.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Transform Root => Parent == null ? this : Parent.Root;

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? Vector3.Transform(translation, Rotation) : translation;
    }

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * EulerMath.FromEuler(eulerDegrees);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>Moves this transform under a new parent (null: a scene root).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
            }
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        DetachFromParent();
        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
        }
        else if (SceneObject.HasLoop)
        {
            SceneObject.Loop.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
            Rotation = rotation;
            Position = position;
        }

        MarkDirty();
        SceneObject.DrawListChanged();
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public int GetSiblingIndex() => Parent != null ? Parent._children.IndexOf(this) : SceneObject.Loop.RootIndex(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            SceneObject.Loop.MoveRoot(SceneObject, index);
            return;
        }

        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        SceneObject.DrawListChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of names, for example "Panel/Button".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Called whenever the local placement changed; subclasses lay themselves out.</summary>
    protected virtual void OnTransformChanged()
    {
    }

    internal void DetachFromParent()
    {
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent = null;
            SceneObject.DrawListChanged();
        }
        else if (SceneObject.HasLoop)
        {
            SceneObject.Loop.RemoveRoot(SceneObject);
        }
    }

    /// <summary>A world-space change applied when drawing this transform and its children; null clears it.</summary>
    internal void SetDrawCorrection(in Matrix4x4? correction)
    {
        _hasDrawCorrection = correction.HasValue;
        _drawCorrection = correction ?? Matrix4x4.Identity;
    }

    internal void CopyPlacementFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Parent = other.Parent;
        _children.AddRange(other._children);
        foreach (var child in _children)
        {
            child.Parent = this;
        }

        if (Parent != null)
        {
            var index = Parent._children.IndexOf(other);
            Parent._children[index] = this;
        }

        other._children.Clear();
        other.Parent = null;
        MarkDirty();
        SceneObject.DrawListChanged();
    }

    protected void MarkDirty()
    {
        // A placed transform is drawn where it was placed until the next frame works out its drawn pose again.
        _hasDrawCorrection = false;
        _version++;
        SceneObject?.TransformChanged();

        // Children of a transform that is already dirty are dirty too and were counted when it became so.
        if (!_worldDirty)
        {
            _worldDirty = true;
            foreach (var child in _children)
            {
                child.MarkDirty();
            }
        }

        OnTransformChanged();
    }

    private void Refresh()
    {
        if (!_worldDirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _worldDirty = false;
    }
}
