/*
 * Forwards playback to the world's audio port under a number unique to each instance, which is how
 * calls for one source are kept apart from another's. Enabling may start the clip and disabling
 * stops it; the port is fetched through the current world at each use.
 */
namespace Orbfall.Platform;

/// <summary>A source of sound on an object; clips are played by name through the audio port.</summary>
public sealed class AudioSource : Behaviour
{
    static int _nextId;
    int _id = Interlocked.Increment(ref _nextId);

    public string? clip;
    public bool loop;
    public float volume = 1f;
    public bool playOnEnable;
    bool _mute;

    static IAudioPort Port => World.Require.Services.Audio;

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        // The field-by-field copy carries the template's id over, so without a new one stopping
        // the clone would also stop the template.
        _id = Interlocked.Increment(ref _nextId);
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Port.SetMuted(_id, value);
        }
    }

    public bool isPlaying => Port.IsPlaying(_id);

    protected internal override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop();

    public void Play()
    {
        if (clip != null) Port.Play(_id, clip, loop, volume);
    }

    public void PlayOneShot(string oneShot) => Port.Play(_id, oneShot, false, volume);

    public void Stop() => Port.Stop(_id);
}
