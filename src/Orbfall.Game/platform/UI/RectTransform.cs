using System.Numerics;

namespace Orbfall.Platform;

/// <summary>
/// The rectangle of a user-interface object, laid out in its parent's rectangle by anchors, with the
/// pivot about which it is placed and scaled. The object's <see cref="Transform"/> still carries the
/// hierarchy, the scale and the position.
/// <para>
/// Position: <c>transform.localPosition</c> stays the truth, as for any object: it is the pivot's offset
/// from the parent's pivot, in the parent's units. So a tween of the local or the world position shows
/// as it would on a sprite. <see cref="anchoredPosition"/> is the pivot's offset from the anchor
/// reference point and is read from and written to the local position. It is kept whenever the parent's
/// rectangle changes (the screen is resized, a parent gets a new size, a copy is placed under a new
/// parent), as a layout made in an editor would be.
/// </para>
/// <para>
/// Under a canvas the world is the screen: a canvas puts its object at the middle of the screen and
/// scales it by its scale factor, so <c>transform.position</c> of a user-interface object is its pivot
/// in screen pixels, and one world position can be tweened to another's across the hierarchy.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _sizeDelta = new(100f);

    // The anchor reference point (in the parent's units, from its pivot) that the local position was last placed against.
    Vector2 _placedAgainst;

    /// <summary>Lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Relayout(ref _anchorMin, value);
    }

    /// <summary>Upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Relayout(ref _anchorMax, value);
    }

    /// <summary>The point of the rectangle that sits at the position, as a fraction of its size.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set => Relayout(ref _pivot, value);
    }

    /// <summary>The size beyond the distance between the anchors (the plain size when both anchors are one point).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => Relayout(ref _sizeDelta, value);
    }

    /// <summary>The pivot's offset from the anchor reference point (the anchors' point blended by the pivot).</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            var p = transform.localPosition;
            return new Vector2(p.X - _placedAgainst.X, p.Y - _placedAgainst.Y);
        }
        set
        {
            Sync();
            transform.localPosition = new Vector3(value.X + _placedAgainst.X, value.Y + _placedAgainst.Y, transform.localPosition.Z);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - offsetMin;
            var moved = anchoredPosition + change * (Vector2.One - _pivot);
            sizeDelta = _sizeDelta - change;
            anchoredPosition = moved;
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - offsetMax;
            var moved = anchoredPosition + change * _pivot;
            sizeDelta = _sizeDelta + change;
            anchoredPosition = moved;
        }
    }

    /// <summary>The rectangle in the object's own units, measured from its pivot (so it starts at −pivot × size).</summary>
    public Rect rect
    {
        get
        {
            var size = ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>
    /// The rectangle on the screen in pixels from the bottom-left corner, after the parents' placement,
    /// every scale on the way (the canvas scale factor included) and the parents' turns of the pivot.
    /// The rectangle itself is not turned: a turned object's rectangle is the one it has before its turn.
    /// </summary>
    public Rect GetScreenRect()
    {
        for (RectTransform? r = this; r != null; r = r.ParentRect()) r.Sync();
        var local = rect;
        var origin = transform.position;
        var scale = transform.lossyScale;
        var x0 = origin.X + local.xMin * scale.X;
        var x1 = origin.X + local.xMax * scale.X;
        var y0 = origin.Y + local.yMin * scale.Y;
        var y1 = origin.Y + local.yMax * scale.Y;
        return Rect.MinMax(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    internal override void OnAttached()
    {
        foreach (var c in gameObject.Components)
            if (c is RectTransform other && other != this && !other.removed)
                throw new InvalidOperationException($"'{name}' already has a RectTransform");
        // The local position the object had is taken as its anchored position.
        Sync();
    }

    /// <summary>Moves the local position along when the anchor reference point moved, keeping the anchored position.</summary>
    internal void Sync()
    {
        var target = AnchorReference();
        if (target == _placedAgainst) return;
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X + target.X - _placedAgainst.X, p.Y + target.Y - _placedAgainst.Y, p.Z);
        _placedAgainst = target;
    }

    /// <summary>The object was placed by its world position under a new parent: that placement stands.</summary>
    internal void KeepPlacement() => _placedAgainst = AnchorReference();

    void Relayout(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        Sync();
        field = value;
        Sync();
        SyncChildren(transform);
    }

    /// <summary>The children's reference points follow a parent whose rectangle changed, down the tree.</summary>
    static void SyncChildren(Transform parent)
    {
        var children = parent.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject.GetComponent<RectTransform>();
            if (child == null) continue;
            child.Sync();
            SyncChildren(child.transform);
        }
    }

    Vector2 AnchorReference()
    {
        var parent = ParentRect();
        if (parent == null) return Vector2.Zero;
        var p = parent.rect;
        return p.min + p.size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
    }

    Vector2 ParentSize() => ParentRect()?.rect.size ?? Vector2.Zero;

    RectTransform? ParentRect() => transform.parent?.gameObject.GetComponent<RectTransform>();
}
