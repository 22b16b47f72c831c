using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;

namespace Orbfall.Content;

/// <summary>The ball template with its children in the order the ball expects, and the ball pool with its stock.</summary>
public static class BallContent
{
    /// <summary>Balls placed under the pool's group in the scene: enough for a busy arena before the pool grows.</summary>
    public const int InitialStock = 16;

    /// <summary>Where the stock waits before its first use.</summary>
    static readonly Vector3 StockPosition = new(-102f, 0f, 0f);

    /// <summary>Colour bands, cool to hot, so a stronger ball looks hotter.</summary>
    public static readonly Color[] BandColors =
    [
        Color.FromHex(0x3D8BFF), // blue
        Color.FromHex(0x2FC46A), // green
        Color.FromHex(0xFFCC2E), // yellow
        Color.FromHex(0xFF8A24), // orange
        Color.FromHex(0xF03E3E), // red
        Color.FromHex(0xE23BB0), // magenta
        Color.FromHex(0x8A44E8), // purple
    ];

    static readonly Color NumberShadow = new(0.08f, 0.05f, 0.16f, 0.75f);

    /// <summary>
    /// The ball: animator and trigger of radius 1 on the root (tagged "ball"); child 0 the label,
    /// child 1 the face (its child 0 the eyes, child 1 the eyelids in the body's colour), child 2 the
    /// label's shadow, child 3 the body (the part that turns), and last the special-ball marker.
    /// </summary>
    public static GameObject BallTemplate() => Template<Ball>("ball", Ball.Tag, ContactLayers.Ball);

    /// <summary>A ball of the opponent's half: the same ball, tagged "ball 2", imitated rather than played.</summary>
    public static GameObject Ball2Template() => Template<Versus.Ball2>("ball2", Versus.Ball2.Tag, ContactLayers.OpponentBall);

    static GameObject Template<T>(string name, string tag, int layer) where T : Ball, new()
    {
        var root = GameObject.CreateTemplate(name);
        root.tag = tag;
        root.layer = layer;
        root.AddComponent<Animator>().controller = BodyAnimations();
        var trigger = root.AddComponent<CircleCollider2D>();
        trigger.radius = 1f;
        trigger.isTrigger = true;

        var label = new GameObject("number", root.transform);
        label.AddComponent<WorldText>().shadowColor = NumberShadow;
        label.AddComponent<Number>();

        var face = new GameObject("face", root.transform);
        face.AddComponent<Animator>().controller = FaceAnimations();
        face.transform.localPosition = new Vector3(0f, -0.32f, 0f);
        new GameObject("eyes", face.transform).AddComponent<SpriteRenderer>().sprite = Sprites.BallFaceOpen;
        var lids = new GameObject("eyelids", face.transform).AddComponent<SpriteRenderer>();
        lids.sprite = Sprites.BallFaceWink;
        lids.enabled = false;

        var shadow = new GameObject("shadow", root.transform).AddComponent<WorldText>();
        shadow.color = NumberShadow;
        shadow.shadowColor = Color.clear;

        new GameObject("body", root.transform).AddComponent<SpriteRenderer>().sprite = Sprites.BallNormal0;

        var marker = new GameObject("special", root.transform);
        marker.transform.localPosition = new Vector3(0f, 0.22f, 0f);
        marker.AddComponent<SpriteRenderer>().sprite = Sprites.BallSpecialMarker;
        marker.SetActive(false);

        var ball = root.AddComponent<T>();
        ball.ballSprite = [Sprites.BallNormal0, Sprites.BallNormal1, Sprites.BallSpecial, Sprites.BallBoss];
        ball.ballColor = (Color[])BandColors.Clone();
        ball.level = 1;
        return root;
    }

    /// <summary>The ball pool in the scene, its group holding <paramref name="stock"/> copies of the template.</summary>
    public static BallPool BallPool(GameObject ballTemplate, int stock = InitialStock)
    {
        var obj = new GameObject("BallPool");
        var group = new GameObject("groupBalls", obj.transform);
        for (var i = 0; i < stock; i++)
            GameObject.Instantiate(ballTemplate, group.transform).transform.localPosition = StockPosition;
        return obj.AddComponent(new BallPool { groupBalls = group, prefabBall = ballTemplate });
    }

    /// <summary>Per level: a still idle state and a short squash when hit, both at the level's size.</summary>
    static AnimatorController BodyAnimations()
    {
        var c = new AnimatorController();
        float[] scales = [0.4f, 0.6f, 0.8f, 1f];
        for (var i = 0; i < scales.Length; i++)
        {
            var s = scales[i];
            c.Add(new AnimationState($"ball_idie_lv{i + 1}", 0f, loop: false));
            c.Add(new AnimationState($"ball_hitted_lv{i + 1}", 0.1f, loop: false, (a, t) =>
            {
                var squash = 0.07f * MathF.Sin(MathF.PI * t);
                a.transform.localScale = new Vector3(s * (1f + squash), s * (1f - squash), s);
            }));
        }
        return c;
    }

    /// <summary>A blink closes the eyelids for the middle of its length; a hurt squeezes them shut and squashes the face.</summary>
    static AnimatorController FaceAnimations()
    {
        var c = new AnimatorController();
        c.Add(new AnimationState("face_blink", 0.18f, loop: false, static (a, t) => SetEyelids(a, t is > 0.25f and < 0.75f)));
        c.Add(new AnimationState("face_hurt", 0.3f, loop: false, static (a, t) =>
        {
            SetEyelids(a, t < 1f);
            var squash = 0.15f * MathF.Sin(MathF.PI * t);
            a.transform.localScale = new Vector3(1f + squash, 1f - squash, 1f);
        }));
        return c;
    }

    static void SetEyelids(Animator face, bool closed)
    {
        if (face.transform.GetChild(1).gameObject.GetComponent<SpriteRenderer>() is { } lids) lids.enabled = closed;
    }
}
