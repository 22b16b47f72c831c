using System.Numerics;

namespace Orbfall.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the ordered children.
/// The world is 2D: only the rotation about the view axis (z) turns children; x and y angles are
/// kept for objects that carry full Euler angles (robot arms) and for the renderer to read.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Transform? _parent;

    public Vector3 localPosition;
    public Vector3 localEulerAngles;
    public Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public string name => gameObject.name;
    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform root => _parent?.root ?? this;

    /// <summary>Rotation about the view axis, in degrees.</summary>
    public float localRotationZ
    {
        get => localEulerAngles.Z;
        set => localEulerAngles.Z = value;
    }

    /// <summary>World rotation about the view axis, in degrees.</summary>
    public float rotationZ
    {
        get => (_parent?.rotationZ ?? 0f) + localEulerAngles.Z;
        set => localEulerAngles.Z = value - (_parent?.rotationZ ?? 0f);
    }

    /// <summary>World Euler angles: the z angles of the chain add up; x and y are this object's own.</summary>
    public Vector3 eulerAngles
    {
        get => new(localEulerAngles.X, localEulerAngles.Y, rotationZ);
        set
        {
            localEulerAngles.X = value.X;
            localEulerAngles.Y = value.Y;
            rotationZ = value.Z;
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 position
    {
        get => _parent == null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>The object's own x axis in the world.</summary>
    public Vector3 right => Mathf.Rotate(Vector2.UnitX, rotationZ).ToVector3();

    /// <summary>The object's own y axis in the world.</summary>
    public Vector3 up => Mathf.Rotate(Vector2.UnitY, rotationZ).ToVector3();

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * lossyScale;
        var turned = Mathf.Rotate(new Vector2(scaled.X, scaled.Y), rotationZ);
        var origin = position;
        return new Vector3(origin.X + turned.X, origin.Y + turned.Y, origin.Z + scaled.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var origin = position;
        var d = world - origin;
        var turned = Mathf.Rotate(new Vector2(d.X, d.Y), -rotationZ);
        var s = lossyScale;
        return new Vector3(Divide(turned.X, s.X), Divide(turned.Y, s.Y), Divide(d.Z, s.Z));
    }

    static float Divide(float v, float s) => s == 0f ? 0f : v / s;

    public void Translate(Vector3 delta) => position += delta;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant");

        var worldPos = position;
        var worldRot = rotationZ;
        var worldScale = lossyScale;
        var wasActive = gameObject.activeInHierarchy;

        _parent?._children.Remove(this);
        if (_parent == null) gameObject.world?.RemoveRoot(gameObject);
        _parent = newParent;
        if (newParent == null) gameObject.world?.AddRoot(gameObject);
        else newParent._children.Add(this);

        if (worldPositionStays)
        {
            position = worldPos;
            rotationZ = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Divide(worldScale.X, ps.X), Divide(worldScale.Y, ps.Y), Divide(worldScale.Z, ps.Z));
            gameObject.GetComponent<RectTransform>()?.KeepPlacement();
        }
        gameObject.HierarchyActivityChanged(wasActive);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Transform? Find(string childName)
    {
        foreach (var c in _children)
            if (c.name == childName) return c;
        return null;
    }

    /// <summary>Parents without keeping the world position and without the shown / hidden calls (copies being built).</summary>
    internal void SetParentQuiet(Transform newParent)
    {
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent._children.Add(this);
    }

    internal void AttachTemplateChild(Transform child)
    {
        child._parent = this;
        _children.Add(child);
    }

    internal void DetachFromParent()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    internal List<Transform> ChildList => _children;
}
