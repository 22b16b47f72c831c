using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Content;

/// <summary>
/// The arena the window opens on until the title screen exists: camera, sky, floor, side walls and a
/// cannon standing on the floor. Only pictures; the real arena and cannon replace it.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    /// <summary>World y of the floor's top surface.</summary>
    public const float GroundY = -2.5f;

    /// <summary>How far a wall's centre stands outside the screen edge.</summary>
    public const float WallOutset = 0.36f;

    public static void Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = Color.FromHex(0x5FB8F5);
        camera.transform.position = new Vector3(0f, 0f, -10f);

        var arena = new GameObject("Arena").AddComponent<SandboxArena>();
        arena.background = Sprite("Background", arena.transform, Sprites.BgDay0, Vector3.Zero, -100);
        var floorHeight = SpriteCatalog.SizeOf(Sprites.ArenaFloor).Y;
        arena.floor = Sprite("Floor", arena.transform, Sprites.ArenaFloor, new Vector3(0f, GroundY - floorHeight / 2f, 0f), -50);
        arena.left = Sprite("LeftWall", arena.transform, Sprites.ArenaWall, Vector3.Zero, -40);
        arena.right = Sprite("RightWall", arena.transform, Sprites.ArenaWall, Vector3.Zero, -40);

        BuildCannon();
        BuildHud();
    }

    /// <summary>A top bar of the kind the game shows: gold and gems at the corners, a progress bar between.</summary>
    static void BuildHud()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>().transform;
        Counter(canvas, "Gold", Sprites.UiIconCoin, new Vector2(0f, 1f), new Vector2(40f, -40f));
        Counter(canvas, "Gems", Sprites.UiIconGem, new Vector2(1f, 1f), new Vector2(-260f, -40f));
        var bar = UiImage(canvas, "LevelBar", Sprites.UiBarBack, new Vector2(0.5f, 1f), new Vector2(0f, -72f), new Vector2(360f, 56f));
        var fill = UiImage(bar.transform, "Fill", Sprites.UiBarFill, new Vector2(0.5f), Vector2.Zero, new Vector2(344f, 42f));
        fill.color = Color.FromHex(0x7CE35A);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0.35f;
    }

    static void Counter(Transform canvas, string name, string icon, Vector2 corner, Vector2 position)
    {
        var back = UiImage(canvas, name, Sprites.UiBarBack, corner, position + new Vector2(110f, -32f), new Vector2(220f, 64f));
        UiImage(back.transform, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(76f, 76f));
        var label = new GameObject("Amount", back.transform).AddComponent<Text>();
        label.rectTransform.sizeDelta = new Vector2(130f, 64f);
        label.rectTransform.anchoredPosition = new Vector2(24f, 0f);
        label.text = "0";
        label.fontSize = 44f;
        label.fontStyle = FontStyle.Bold;
        label.alignment = TextAnchor.MiddleCenter;
    }

    static Image UiImage(Transform parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = new GameObject(name, parent).AddComponent<Image>();
        var rt = image.rectTransform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        image.sprite = sprite;
        return image;
    }

    /// <summary>The cannon's pieces in the order the cannon expects them: wheels 0-2, gun 3 (muzzle flash as its child 0), slab 4.</summary>
    static void BuildCannon()
    {
        var cannon = new GameObject("Cannon").transform;
        cannon.position = new Vector3(0f, GroundY, 0f);
        cannon.localScale = new Vector3(1.25f, 1.25f, 1f);
        var wheelRadius = SpriteCatalog.SizeOf(Sprites.CannonWheel).Y / 2f;
        Sprite("wheel1", cannon, Sprites.CannonWheel, new Vector3(-0.36f, wheelRadius, 0f), 4);
        Sprite("wheel2", cannon, Sprites.CannonWheel, new Vector3(0f, wheelRadius, 0f), 4).SetActive(false);
        Sprite("wheel3", cannon, Sprites.CannonWheel, new Vector3(0.36f, wheelRadius, 0f), 4);
        var gun = Sprite("gun", cannon, Sprites.CannonGun, new Vector3(0f, 0.75f, 0f), 2);
        Sprite("muzzleFlash", gun.transform, Sprites.CannonMuzzle, new Vector3(0f, 0.5f, 0f), 5).SetActive(false);
        Sprite("slab", cannon, Sprites.CannonSlab, new Vector3(0f, 0.37f, 0f), 3);
    }

    static GameObject Sprite(string name, Transform parent, string sprite, Vector3 localPosition, int sortingOrder)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = localPosition;
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = sortingOrder;
        return g;
    }
}

/// <summary>Keeps the sandbox's sky and floor covering the view and its walls just outside the screen edges as the window changes shape.</summary>
public sealed class SandboxArena : Behaviour
{
    public GameObject background = null!, floor = null!, left = null!, right = null!;

    protected internal override void Start() => Fit();

    protected internal override void Update() => Fit();

    void Fit()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var posx0 = cam.ViewportToWorldPoint(Vector3.Zero).X;
        left.transform.position = new Vector3(posx0 - SandboxScene.WallOutset, 0f, 0f);
        right.transform.position = new Vector3(SandboxScene.WallOutset - posx0, 0f, 0f);

        var viewWidth = -2f * posx0;
        var viewHeight = 2f * cam.orthographicSize;
        var sky = SpriteCatalog.SizeOf(Sprites.BgDay0);
        var cover = MathF.Max(1f, MathF.Max(viewWidth / sky.X, viewHeight / sky.Y));
        background.transform.localScale = new Vector3(cover, cover, 1f);
        var floorWidth = SpriteCatalog.SizeOf(Sprites.ArenaFloor).X;
        floor.transform.localScale = new Vector3(MathF.Max(1f, viewWidth / floorWidth), 1f, 1f);
    }
}
