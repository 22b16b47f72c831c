using System.Collections;
using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>Hides the double-gold animation shortly after the animation reports its end.</summary>
public sealed class Anix2Gold : Behaviour
{
    public const float HideDelay = 0.2f;

    /// <summary>Called by the end of the double-gold animation: hides this object 0.2 s later.</summary>
    public void willfinishAni() => StartCoroutine(HideLater());

    IEnumerator HideLater()
    {
        yield return new WaitForSeconds(HideDelay);
        gameObject.SetActive(false);
    }
}
