using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Screens;

/// <summary>The music player: the title music looping, the end-screen music once.</summary>
public sealed class SoundController : Behaviour
{
    static SoundController? _instance;

    public static SoundController? instance => _instance;

    /// <summary>The music source, taken from its own object.</summary>
    public AudioSource? aS;

    /// <summary>Sources of the weapons' own loops; nothing in the game plays them.</summary>
    public AudioSource? electricShot, missileShot;

    public string mainMusic = Sounds.MusicTitle;
    public string endMusic = Sounds.MusicEnd;

    protected internal override void Awake()
    {
        if (!Singleton.Register(ref _instance, this)) return;
        aS = GetComponent<AudioSource>();
    }

    /// <summary>The music stays silent while the player has it off.</summary>
    protected internal override void Start()
    {
        if (aS == null || StoreKeys.Music.Get() != 0) return;
        aS.mute = true;
        Log.Info("turn off muisc");
    }

    protected internal override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Plays the music source's own clip: the title music.</summary>
    public void PlayMainSong() => aS?.Play();

    /// <summary>"mainMusic" loops the title music; "endMusic" stops it and plays the end music once; other names do nothing.</summary>
    public void PlayMusic(string musicName)
    {
        if (aS == null) return;
        switch (musicName)
        {
            case "mainMusic":
                aS.loop = true;
                aS.clip = mainMusic;
                aS.Play();
                break;
            case "endMusic":
                aS.Stop();
                aS.loop = false;
                aS.PlayOneShot(endMusic);
                break;
        }
    }

    public void PlayElectricShot() => electricShot?.Play();

    public void PlayMissileShot() => missileShot?.Play();

    internal static void ResetClassState() => _instance = null;
}
