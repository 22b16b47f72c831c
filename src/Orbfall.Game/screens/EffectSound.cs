using Orbfall.Platform;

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

    /// <summary>An effect is sounding now.</summary>
    public bool isPlaying => aS != null && aS.isPlaying;

    /// <summary>Plays the named effect once; effects may overlap.</summary>
    public void PlayEffect(string effectName) => aS?.PlayOneShot(effectName);
}
