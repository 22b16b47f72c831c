using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>
/// A gold coin out of a bursting ball: a random look, one push up and to a random side, then it falls
/// under gravity and rests on the arena floor until the cannon collects it. Loose coins vanish when the
/// end or win panel opens.
/// </summary>
public sealed class Coin : Behaviour
{
    public const float PushX = 150f;
    public const float PushY = 250f;

    public SpriteRenderer? sr;
    public Rigidbody2D? rb;

    /// <summary>The looks to choose from.</summary>
    public string[] coinSprite = [];

    /// <summary>The horizontal push directions to choose from.</summary>
    public int[] dir = [-1, 1];

    protected internal override void Awake()
    {
        sr ??= GetComponent<SpriteRenderer>();
        rb ??= GetComponent<Rigidbody2D>();
    }

    protected internal override void OnEnable()
    {
        if (sr != null && coinSprite.Length > 0) sr.sprite = coinSprite[Rng.Range(0, coinSprite.Length)];
        if (rb == null || dir.Length == 0) return;
        var d = dir[Rng.Range(0, dir.Length)];
        // A reused coin starts from rest, so the push alone decides its jump.
        rb.velocity = Vector2.Zero;
        rb.AddForce(new Vector2(PushX * d, PushY));
    }

    protected internal override void Update()
    {
        if (Game_Controller.isRealEnd) gameObject.SetActive(false);
    }
}
