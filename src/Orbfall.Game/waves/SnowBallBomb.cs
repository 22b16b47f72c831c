using Orbfall.Platform;

namespace Orbfall.Waves;

/// <summary>
/// The snowball boss's bomb. Each hand throws across the arena: a left-hand bomb flies to the right
/// edge and a right-hand bomb to the left one, rising a little first; then the bomb drifts from side
/// to side and bounces between <see cref="BossBombBase.yMin"/> and <see cref="BossBombBase.yMax"/>.
/// </summary>
public sealed class SnowBallBomb : BossBombBase
{
    public const string Left = "left", Right = "right";

    /// <summary>Seconds a unit of the throw takes.</summary>
    public const float ThrowSpeed = 6f;

    public const float Rise = 1.65f;
    public const float RiseSeconds = 2.8f;

    /// <summary>How close to the side edges the bomb's centre goes.</summary>
    public const float EdgeInset = 0.3f;

    public float rotationZ_Right = -28.16f, rotationZ_Left = 28.16f;

    /// <summary>The pictures: 0 for a right-hand bomb, 1 for a left-hand one.</summary>
    public string[] bombSprite = [];

    // Perf: the legs of the motion, made once per bomb.
    Action _moveLeft = null!, _moveRight = null!, _moveDown = null!, _moveUp = null!;

    protected internal override void Awake()
    {
        _moveLeft = MoveLeft;
        _moveRight = MoveRight;
        _moveDown = MoveDown;
        _moveUp = Bounce;
    }

    public override void SetBombInStart()
    {
        var right = bombName == Right;
        sr.transform.localRotationZ = right ? rotationZ_Right : rotationZ_Left;
        if (bombSprite.Length >= 2) sr.sprite = bombSprite[right ? 0 : 1];
        rotateDirection = right ? 1 : -1;
    }

    public override void Move1()
    {
        var toRight = bombName == Left;
        var x = transform.position.X;
        Tween.MoveX(gameObject, toRight ? RightEdge : LeftEdge, MathF.Abs(x - (toRight ? RightInside : LeftInside)) / ThrowSpeed)
            .SetOnComplete(toRight ? _moveLeft : _moveRight);
        Tween.MoveY(gameObject, transform.position.Y + Rise, RiseSeconds / speedVertical).SetEase(Ease.OutQuad).SetOnComplete(_moveDown);
    }

    public void MoveLeft() =>
        Tween.MoveX(gameObject, LeftEdge, MathF.Abs(transform.position.X - LeftInside) / speedHorizontal).SetOnComplete(_moveRight);

    public void MoveRight() =>
        Tween.MoveX(gameObject, RightEdge, MathF.Abs(transform.position.X - RightInside) / speedHorizontal).SetOnComplete(_moveLeft);

    public void MoveDown() =>
        Tween.MoveY(gameObject, yMin, MathF.Abs(transform.position.Y - yMin) / speedVertical).SetEase(Ease.InQuad).SetOnComplete(_moveUp);

    public void MoveUp() =>
        Tween.MoveY(gameObject, yMax, MathF.Abs(yMax - transform.position.Y) / speedVertical).SetEase(Ease.OutQuad).SetOnComplete(_moveDown);

    void Bounce()
    {
        Land();
        MoveUp();
    }

    float RightEdge => BossBase.xValue - EdgeInset + posOffset;
    float LeftEdge => posOffset - (BossBase.xValue - EdgeInset);
    float RightInside => BossBase.xValue - bombRadius + posOffset;
    float LeftInside => posOffset - (BossBase.xValue - bombRadius);
}
