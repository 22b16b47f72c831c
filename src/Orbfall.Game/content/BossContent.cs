using System.Numerics;
using Orbfall.Platform;
using Orbfall.Waves;

namespace Orbfall.Content;

/// <summary>
/// The bosses as a scene editor would hold them: five snowball bosses, each in its own snow colour and
/// a little quicker than the one before, and their snow bomb. A boss's children keep the order it
/// expects: the face first, then the left and right arm (each holding a bomb at its hand), the hat
/// and the number.
/// </summary>
public static class BossContent
{
    public const int Count = LevelSpawnBall.BossCount;

    /// <summary>Drawn behind the balls and the bullets.</summary>
    const int BodyOrder = SortingOrders.Bullet - 60;

    /// <summary>Size of the boss at the template's scale.</summary>
    const float BossScale = 0.72f;

    /// <summary>Where each arm turns, in the boss's own space.</summary>
    static readonly Vector3 LeftShoulder = new(-0.95f, 0.2f, 0f), RightShoulder = new(0.95f, 0.2f, 0f);

    /// <summary>Snow colours, by boss number.</summary>
    public static readonly Color[] Snow =
    [
        Color.FromHex(0xF4FAFF), Color.FromHex(0xC4E7FF), Color.FromHex(0xC9F5DD), Color.FromHex(0xE2D6FF), Color.FromHex(0xFFD9E6),
    ];

    /// <summary>Sparks of a hit, by boss number: a shade deeper than the snow.</summary>
    static readonly Color[] Sparks =
    [
        Color.FromHex(0xBFE3FF), Color.FromHex(0x7CC4FF), Color.FromHex(0x7EE0A8), Color.FromHex(0xB9A2FF), Color.FromHex(0xFF9CBD),
    ];

    static readonly Color NumberShadow = new(0.08f, 0.05f, 0.16f, 0.75f);

    /// <summary>The five boss templates, sharing one bomb template.</summary>
    public static GameObject[] Bosses()
    {
        var bomb = Bomb();
        var bosses = new GameObject[Count];
        for (var i = 0; i < Count; i++) bosses[i] = SnowBallBossTemplate(i, bomb);
        return bosses;
    }

    static GameObject SnowBallBossTemplate(int index, GameObject bomb)
    {
        var root = GameObject.CreateTemplate("SnowBallBoss" + index);
        root.tag = BossBase.Tag;
        root.transform.localScale = new Vector3(BossScale, BossScale, 1f);
        root.AddComponent(new SpriteRenderer { sprite = Sprites.BossSnowBody, color = Snow[index], sortingOrder = BodyOrder });
        var trigger = root.AddComponent<CircleCollider2D>();
        trigger.radius = 1.2f;
        trigger.isTrigger = true;
        root.AddComponent(new Animator { controller = BossAnimations });

        var face = new GameObject("face", root.transform);
        face.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        face.AddComponent(new SpriteRenderer { sprite = Sprites.BossSnowFace, sortingOrder = BodyOrder + 2 });

        var (leftArm, leftBall) = Arm(root.transform, "leftArm", LeftShoulder, SnowBallBoss.LeftHand, index);
        var (rightArm, rightBall) = Arm(root.transform, "rightArm", RightShoulder, SnowBallBoss.RightHand, index);

        var hat = new GameObject("hat", root.transform);
        hat.transform.localPosition = new Vector3(0f, 1.28f, 0f);
        hat.transform.localRotationZ = -8f;
        hat.AddComponent(new SpriteRenderer { sprite = Sprites.BossSnowHat, sortingOrder = BodyOrder + 3 });

        var number = new GameObject("number", root.transform);
        number.transform.localPosition = new Vector3(0f, -0.78f, 0f);
        var text = number.AddComponent(new WorldText { characterSize = 0.46f, shadowColor = NumberShadow, sortingOrder = BodyOrder + 4 });

        root.AddComponent(new SnowBallBoss
        {
            ball = bomb,
            ballSprite1 = leftBall.gameObject,
            ballSprite2 = rightBall.gameObject,
            leftBall = leftBall,
            rightBall = rightBall,
            number = text,
            attackTime = 1.6f - 0.15f * index,
            speedHorizontal = 1.1f + 0.15f * index,
            speedVertical = 1f,
            bossRadius = 1.45f,
            bossYposition = 0.36f,
            damage = 1f,
            hitColor = Sparks[index],
        });
        return root;
    }

    /// <summary>An arm turning at its shoulder, with a mitten holding a bomb at <paramref name="hand"/>.</summary>
    static (GameObject arm, Animator held) Arm(Transform boss, string name, Vector3 shoulder, Vector3 hand, int index)
    {
        var arm = new GameObject(name, boss);
        arm.transform.localPosition = shoulder;
        var reach = hand - shoulder;
        var stick = new GameObject("stick", arm.transform);
        stick.transform.localPosition = reach * 0.45f;
        stick.transform.localRotationZ = MathF.Atan2(reach.Y, reach.X) * Mathf.Rad2Deg;
        stick.AddComponent(new SpriteRenderer { sprite = Sprites.BossSnowArm, sortingOrder = BodyOrder - 1 });

        var held = new GameObject("bomb", arm.transform);
        held.transform.localPosition = reach;
        held.AddComponent(new SpriteRenderer { sprite = reach.X < 0f ? Sprites.SnowBomb1 : Sprites.SnowBomb0, sortingOrder = BodyOrder + 1 });
        var heldAnimator = held.AddComponent(new Animator { controller = HeldBombAnimations });

        var mitten = new GameObject("mitten", arm.transform);
        mitten.transform.localPosition = reach + new Vector3(0f, -0.3f, 0f);
        mitten.transform.localScale = new Vector3(reach.X < 0f ? -1f : 1f, 1f, 1f);
        mitten.AddComponent(new SpriteRenderer { sprite = Sprites.BossSnowMitten, color = Sparks[index], sortingOrder = BodyOrder + 2 });
        return (arm, heldAnimator);
    }

    /// <summary>The snow bomb: its number as child 0 (upright), its spinning picture as child 1.</summary>
    static GameObject Bomb()
    {
        var root = GameObject.CreateTemplate("SnowBallBomb");
        root.tag = SnowBallBoss.OwnBombTag;
        var trigger = root.AddComponent<CircleCollider2D>();
        trigger.radius = 0.34f;
        trigger.isTrigger = true;
        var number = new GameObject("number", root.transform);
        number.transform.localPosition = new Vector3(0f, -0.03f, 0f);
        var text = number.AddComponent(new WorldText { characterSize = 0.3f, shadowColor = NumberShadow });
        var look = new GameObject("look", root.transform);
        var sr = look.AddComponent(new SpriteRenderer { sprite = Sprites.SnowBomb0 });
        root.AddComponent(new SnowBallBomb
        {
            sr = sr,
            tm = text,
            bombSprite = [Sprites.SnowBomb0, Sprites.SnowBomb1],
            bombRadius = 0.36f,
            speedHorizontal = 1.6f,
            speedVertical = 2.6f,
            yMin = Tuning.GroundY + 0.36f,
            yMax = 2.6f,
        });
        return root;
    }

    // ---- animations ----

    const int LeftArmChild = 1, RightArmChild = 2;
    const float AttackSeconds = 0.9f, ThrowAt = 0.55f;

    /// <summary>Idle: both arms sway. An attack raises one arm, swings it down to throw, and lets it rest.</summary>
    static readonly AnimatorController BossAnimations = BuildBossAnimations();

    static AnimatorController BuildBossAnimations()
    {
        var c = new AnimatorController { defaultState = SnowBallBoss.IdleState };
        c.Add(new AnimationState(SnowBallBoss.IdleState, 1.4f, loop: true, static (a, t) =>
        {
            var sway = 6f * MathF.Sin(t * 2f * MathF.PI);
            SetArm(a, LeftArmChild, -sway);
            SetArm(a, RightArmChild, sway);
        }));
        var left = new AnimationState(SnowBallBoss.AttackLeft, AttackSeconds, loop: false, static (a, t) => SetArm(a, LeftArmChild, -Swing(t)));
        left.events.Add((ThrowAt, nameof(SnowBallBoss.ThrowBombLeft)));
        left.events.Add((AttackSeconds, nameof(SnowBallBoss.EndAttackL)));
        var right = new AnimationState(SnowBallBoss.AttackRight, AttackSeconds, loop: false, static (a, t) => SetArm(a, RightArmChild, Swing(t)));
        right.events.Add((ThrowAt, nameof(SnowBallBoss.ThrowBombRight)));
        right.events.Add((AttackSeconds, nameof(SnowBallBoss.EndAttackR)));
        return c.Add(left).Add(right);
    }

    /// <summary>The arm's lift in degrees over an attack: up to 55, a quick swing past rest, back to rest.</summary>
    static float Swing(float t)
    {
        const float Up = 0.5f, Down = 0.65f;
        if (t < Up) return 55f * Ease(t / Up);
        if (t < Down) return Mathf.LerpUnclamped(55f, -12f, (t - Up) / (Down - Up));
        return Mathf.LerpUnclamped(-12f, 0f, (t - Down) / (1f - Down));
    }

    static float Ease(float t) => 1f - (1f - t) * (1f - t);

    static void SetArm(Animator a, int child, float degrees)
    {
        if (child < a.transform.childCount) a.transform.GetChild(child).localRotationZ = degrees;
    }

    /// <summary>The held bomb vanishes when thrown and grows back, with a small overshoot, when the hand refills.</summary>
    static readonly AnimatorController HeldBombAnimations = new AnimatorController
    {
        defaultState = "held_full",
        onParameter = static (a, parameter) =>
        {
            if (parameter == SnowBallBoss.Disappear) a.Play(a.GetBool(parameter) ? "held_gone" : "held_back");
        },
    }
        .Add(new AnimationState("held_full", 0f, loop: false, static (a, _) => a.transform.localScale = Vector3.One))
        .Add(new AnimationState("held_gone", 0f, loop: false, static (a, _) => a.transform.localScale = Vector3.Zero))
        .Add(new AnimationState("held_back", 0.3f, loop: false, static (a, t) =>
        {
            var s = t < 0.7f ? 1.15f * t / 0.7f : Mathf.LerpUnclamped(1.15f, 1f, (t - 0.7f) / 0.3f);
            a.transform.localScale = new Vector3(s, s, 1f);
        }));
}
