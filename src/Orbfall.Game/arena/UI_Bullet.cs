using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>A decorative bullet of the user interface: it rises for as long as it is shown.</summary>
public sealed class UI_Bullet : Behaviour
{
    /// <summary>User-interface units per second.</summary>
    public const float RiseSpeed = 2000f;

    public RectTransform? rectTransform;

    protected internal override void Awake() => rectTransform ??= GetComponent<RectTransform>();

    protected internal override void Update()
    {
        if (rectTransform != null) rectTransform.anchoredPosition += new Vector2(0f, RiseSpeed * Time.deltaTime);
    }
}
