using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>The magnet item's field: it sits on the cannon and pulls every coin that enters it to the cannon.</summary>
public sealed class Magnet : Behaviour
{
    public const float PullSeconds = 0.5f;

    /// <summary>The cannon.</summary>
    public GameObject? player;

    protected internal override void Awake()
    {
        player = GameObject.FindWithTag(PlayerController.Tag);
        gameObject.SetActive(false);
    }

    protected internal override void Update()
    {
        if (player != null) transform.position = player.transform.position;
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(PlayerController.CoinTag)) Tween.Move(other.gameObject, transform.position, PullSeconds).SetEase(Ease.OutQuad);
    }
}
