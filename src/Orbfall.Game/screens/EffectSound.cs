using System.Collections;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Screens;

/// <summary>Plays the game's sound effects by name on one audio source.</summary>
public sealed class EffectSound : Behaviour
{
    public static EffectSound? instance;

    public AudioSource? aS;

    protected internal override void Awake()
    {
        if (!Singleton.Register(ref instance, this)) return;
        aS = GetComponent<AudioSource>();
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected internal override void Start() => StartCoroutine(MuteWhenOff());

    /// <summary>The effects stay silent while the player has them off.</summary>
    IEnumerator MuteWhenOff()
    {
        yield return new WaitForSeconds(0.1f);
        if (aS != null && StoreKeys.Sound.Get() == 0) aS.mute = true;
    }

    /// <summary>An effect is sounding now.</summary>
    public bool isPlaying => aS != null && aS.isPlaying;

    /// <summary>Plays the named effect once (effects may overlap); a name the game has no effect of, letter for letter, plays nothing.</summary>
    public void PlayEffect(string effectName)
    {
        if (aS != null && Sounds.IsEffect(effectName)) aS.PlayOneShot(effectName);
    }
}
