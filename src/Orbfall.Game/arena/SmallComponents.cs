using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>Hides its object once its sprite has been in view and leaves it.</summary>
public sealed class DisableWhenOutOfScreen : Behaviour
{
    SpriteRenderer? _renderer;
    bool _inView;

    protected internal override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    // A hidden object is never drawn, so it cannot come back into view by itself: entering the
    // view only arms the check for leaving it.
    protected internal override void OnEnable() => _inView = false;

    protected internal override void Update()
    {
        var inView = IsInView();
        if (_inView && !inView)
        {
            Log.Info(gameObject.name + " invisible");
            gameObject.SetActive(false);
        }
        _inView = inView;
    }

    bool IsInView()
    {
        var cam = Camera.main;
        if (cam == null || _renderer == null) return false;
        var half = _renderer.worldSize * 0.5f;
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

#pragma warning disable CS8981 // the component keeps the game's own lower-case name
/// <summary>A track segment of a tracked cannon: its parent mask follows the wheel and it turns with it.</summary>
public sealed class tank : Behaviour
#pragma warning restore CS8981
{
    public Transform? wheel;
    public float offset;

    protected internal override void Update()
    {
        if (wheel == null) return;
        var mask = transform.parent;
        if (mask != null)
        {
            var p = mask.position;
            mask.position = new Vector3(wheel.position.X + offset, p.Y, p.Z);
        }
        transform.rotationZ = wheel.rotationZ;
    }
}

/// <summary>
/// A texture-sheet animation: picks the frame for the game time and gives the tile's scale and offset
/// in the sheet, which the renderer applies to the object's texture "_MainTex".
/// </summary>
public sealed class AnimatedMaterial : Behaviour
{
    public const string TextureName = "_MainTex";

    public int uvAnimationTileX = 1;
    public int uvAnimationTileY = 8;
    public float framesPerSecond = 30f;

    /// <summary>Size of one tile in the sheet, as a fraction of the sheet.</summary>
    public Vector2 textureScale { get; private set; } = Vector2.One;

    /// <summary>Lower-left corner of the current tile in the sheet.</summary>
    public Vector2 textureOffset { get; private set; }

    protected internal override void Update()
    {
        var x = Math.Max(1, uvAnimationTileX);
        var y = Math.Max(1, uvAnimationTileY);
        var frame = (int)(Time.time * framesPerSecond) % (x * y);
        textureScale = new Vector2(1f / x, 1f / y);
        textureOffset = new Vector2((float)(frame % x) / x, 1f - 1f / y - (float)(frame / x) / y);
    }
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

/// <summary>A drawing test: a curve drawn through the pointer while it is held, and circles on request.</summary>
public sealed class Testline : Behaviour
{
    public LineRenderer? line;
    public Vector3 p01, p03;
    public int segments = 50;

    protected internal override void Awake() => line ??= GetComponent<LineRenderer>();

    protected internal override void Update()
    {
        var cam = Camera.main;
        if (line == null || cam == null || !Input.GetMouseButton(0)) return;
        var pointer = cam.ScreenToWorldPoint(Input.mousePosition).WithZ(0f);
        line.positionCount = segments + 1;
        for (var i = 0; i <= segments; i++)
        {
            var t = (float)i / segments;
            var u = 1f - t;
            line.SetPosition(i, u * u * p01 + 2f * u * t * pointer + t * t * p03);
        }
    }

    public void drawCicle(Vector3 center, float radius)
    {
        if (line == null) return;
        line.positionCount = segments + 1;
        for (var i = 0; i <= segments; i++)
        {
            var angle = i * 360f / segments * Mathf.Deg2Rad;
            line.SetPosition(i, center + new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0f) * radius);
        }
    }
}
