using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>
/// A coin of a reward screen: each time it is shown it jumps out to a random offset, then flies to its
/// counter and fades.
/// </summary>
public sealed class CoinAnimation : Behaviour
{
    public const float JumpSeconds = 0.8f;
    public const float MaxDelay = 0.4f;
    public const float FlySeconds = 0.8f;
    public const float EndAlpha = 0.2f;

    /// <summary>The counter the coin flies to.</summary>
    public GameObject? coinUI;

    public RectTransform? rt;
    public Image? sr;
    public string[] coinSprite = [];

    /// <summary>The two offsets to choose from, drawn anew each time.</summary>
    public int[] num = new int[2];

    // Perf: made once per coin, so a show allocates no delegates.
    Action<Vector3>? _place;
    Action? _fly;

    protected internal override void Awake()
    {
        rt ??= GetComponent<RectTransform>();
        sr ??= GetComponent<Image>();
        _place = p => rt!.anchoredPosition = p.XY();
        _fly = Fly;
    }

    protected internal override void OnEnable()
    {
        if (rt == null) return;
        Tween.Cancel(gameObject);
        transform.localPosition = Vector3.Zero;
        if (sr != null)
        {
            // The last flight left the coin faded; a coin shown again starts opaque.
            sr.alpha = 1f;
            if (coinSprite.Length > 0) sr.sprite = coinSprite[Rng.Range(0, coinSprite.Length)];
        }
        num[0] = Rng.Range(150, 350);
        num[1] = Rng.Range(-150, -350);
        var to = new Vector3(num[Rng.Range(0, 2)], num[Rng.Range(0, 2)], 0f);
        Tween.Value(gameObject, rt.anchoredPosition.ToVector3(), to, JumpSeconds, _place!)
            .SetDelay(Rng.Range(0f, MaxDelay))
            .SetEase(Ease.InOutCubic)
            .SetOnComplete(_fly!);
    }

    void Fly()
    {
        if (coinUI == null) return;
        Tween.Move(gameObject, coinUI.transform.position, FlySeconds).SetEase(Ease.InOutCubic);
        Tween.Alpha(gameObject, EndAlpha, FlySeconds).SetEase(Ease.InCubic);
    }
}
