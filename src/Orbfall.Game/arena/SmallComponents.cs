using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>Hides its object once its sprite has been in view and leaves it.</summary>
public sealed class DisableWhenOutOfScreen : Behaviour
{
    SpriteRenderer? _renderer;
    bool _inView;

    // Perf: the log line is made once; a pooled object leaves the view again and again.
    string _invisibleLine = "";

    protected internal override void Awake()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _invisibleLine = gameObject.name + " invisible";
    }

    // A hidden object is never drawn, so it cannot come back into view by itself: entering the
    // view only arms the check for leaving it.
    protected internal override void OnEnable() => _inView = false;

    protected internal override void Update()
    {
        var inView = IsInView();
        if (_inView && !inView)
        {
            Log.Info(_invisibleLine);
            gameObject.SetActive(false);
        }
        _inView = inView;
    }

    /// <summary>In the main view or in a view over a part of the screen (the opponent's half).</summary>
    bool IsInView()
    {
        if (_renderer == null) return false;
        if (Seen(Camera.main)) return true;
        foreach (var view in World.Require.SecondViews)
            if (view.isActiveAndEnabled && Seen(view)) return true;
        return false;
    }

    bool Seen(Camera? cam)
    {
        if (cam == null) return false;
        var half = _renderer!.worldSize * 0.5f;
        var p = transform.position;
        var c = cam.transform.position;
        return MathF.Abs(p.X - c.X) <= cam.halfWidth + half.X && MathF.Abs(p.Y - c.Y) <= cam.orthographicSize + half.Y;
    }
}

/// <summary>Destroys its object <see cref="time"/> seconds after its first frame.</summary>
public sealed class DisableObject : Behaviour
{
    public float time = 1f;
    float _destroyAt = float.MaxValue;

    protected internal override void Start() => _destroyAt = Time.time + time;

    protected internal override void Update()
    {
        if (Time.time < _destroyAt) return;
        _destroyAt = float.MaxValue;
        GameObject.Destroy(gameObject);
    }
}

/// <summary>Hides its object <see cref="time"/> seconds after each time it is shown.</summary>
public sealed class UnenableObj : Behaviour
{
    public float time = 1f;
    float _hideAt;

    protected internal override void OnEnable() => _hideAt = Time.time + time;

    protected internal override void Update()
    {
        if (Time.time >= _hideAt) gameObject.SetActive(false);
    }
}

/// <summary>Turns its object about the view axis by <see cref="speed"/> degrees every frame.</summary>
public sealed class Rotation : Behaviour
{
    public float speed = 1f;

    protected internal override void Update() => transform.localRotationZ += speed;
}

/// <summary>A background decoration with a group of clouds; what it does when shown is up to each kind.</summary>
public abstract class BaseAniBgControl : Behaviour
{
    /// <summary>1: the clouds are child 0 of the parent; any other value: of the grandparent.</summary>
    public int childLevel = 1;

    public GameObject? cloud;

    protected internal override void Awake()
    {
        var holder = childLevel == 1 ? transform.parent : transform.parent?.parent;
        if (holder != null && holder.childCount > 0) cloud = holder.GetChild(0).gameObject;
    }

    protected internal override void OnEnable() => initBg();

    protected virtual void initBg()
    {
    }
}

/// <summary>Clouds, and ships that sail to the right and come round again from the left.</summary>
public sealed class AniBgControl1 : BaseAniBgControl
{
    const float WrapX = 5.1f;

    public float vShip = 0.25f;
    public GameObject? ship;

    protected internal override void Awake()
    {
        base.Awake();
        if (transform.childCount > 0) ship = transform.GetChild(0).gameObject;
    }

    protected override void initBg() => cloud?.SetActive(true);

    protected internal override void Update()
    {
        if (ship == null) return;
        var ships = ship.transform;
        for (var i = 0; i < ships.childCount; i++)
        {
            var s = ships.GetChild(i);
            var p = s.localPosition;
            p.X += vShip * Time.deltaTime;
            if (p.X >= WrapX) p.X = -WrapX;
            s.localPosition = p;
        }
    }
}

/// <summary>A decoration whose clouds are shown only when it asks for them.</summary>
public sealed class AniBgControlCM : BaseAniBgControl
{
    public bool isCloud;

    protected override void initBg()
    {
        if (isCloud) cloud?.SetActive(true);
    }
}
