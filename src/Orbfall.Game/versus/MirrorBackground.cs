using Orbfall.Arena;
using Orbfall.Platform;

namespace Orbfall.Versus;

/// <summary>The opponent's half shows the own arena's sky: the picture is taken each time the half is shown.</summary>
public sealed class MirrorBackground : Behaviour
{
    protected internal override void OnEnable()
    {
        if (Background.instance?.sr is not { } sky || GetComponent<SpriteRenderer>() is not { } own) return;
        own.sprite = sky.sprite;
        transform.localScale = sky.transform.lossyScale;
    }
}
