using System.Diagnostics;
using System.Runtime.InteropServices;
using Orbfall.Platform;
using Raylib_cs;

namespace Orbfall.Desktop.Audio;

/// <summary>
/// The audio port on Raylib's sound device. Effects play on a few voices per clip (so the same sound
/// can overlap itself); music streams from a generated loop. What each source plays, and for how
/// long, is kept here, so the game sees the same answers with or without a sound device.
/// </summary>
internal sealed class RaylibAudio : IAudioPort, IDisposable
{
    const int VoicesPerEffect = 4;

    sealed class Effect(Sound[] voices, double seconds)
    {
        public readonly Sound[] voices = voices;
        public readonly int[] owners = new int[voices.Length];
        public readonly double seconds = seconds;
        public int next;
    }

    sealed class Track(Music music, IntPtr memory, double seconds)
    {
        public Music music = music;
        public readonly IntPtr memory = memory;
        public readonly double seconds = seconds;
        public int owner;
    }

    /// <summary>What a source plays: a clip, from when, looping or not, and on which voice (-1: silent or music).</summary>
    record struct Playing(string clip, bool loop, double startedAt, double seconds, int voice, float volume);

    readonly bool _device;
    readonly ILogSink _log;
    readonly Dictionary<string, Effect> _effects = new(StringComparer.Ordinal);
    readonly Dictionary<string, Track> _tracks = new(StringComparer.Ordinal);
    readonly Dictionary<int, Playing> _sources = new();
    readonly HashSet<int> _muted = new();
    readonly HashSet<string> _unknownLogged = new(StringComparer.Ordinal);
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly List<int> _scratch = new();
    bool _paused;

    RaylibAudio(bool device, ILogSink log)
    {
        _device = device;
        _log = log;
    }

    /// <summary>
    /// Opens the sound device and makes every clip; with no device the game runs silently after one log line.
    /// Any thread may open it once Raylib's log is attached (the start-up does, beside the art); the game then uses it from its own.
    /// </summary>
    public static RaylibAudio Open(ILogSink log)
    {
        NativeErrors.Silenced(() => RaylibLog.Quietly(Raylib.InitAudioDevice));
        if (Raylib.IsAudioDeviceReady()) return Create(device: true, log);
        log.Write(LogLevel.Warning, "audio: no sound device could be opened; the game runs without sound");
        return Silent(log);
    }

    /// <summary>The port without a sound device: every play is kept and answered, nothing is heard.</summary>
    public static RaylibAudio Silent(ILogSink log) => Create(device: false, log);

    static RaylibAudio Create(bool device, ILogSink log)
    {
        var audio = new RaylibAudio(device, log);
        var effects = SoundSynth.EffectNames.ToArray();
        var music = SoundSynth.MusicNames.ToArray();
        var clips = new short[effects.Length + music.Length][];
        // Perf: each clip is its own sum of tones, so they are made on every core.
        Parallel.For(0, clips.Length, i => clips[i] = SoundSynth.Render(i < effects.Length ? effects[i] : music[i - effects.Length])!);
        for (var i = 0; i < effects.Length; i++) audio.LoadEffect(effects[i], clips[i]);
        for (var i = 0; i < music.Length; i++) audio.LoadTrack(music[i], clips[effects.Length + i]);
        return audio;
    }

    double Now => _clock.Elapsed.TotalSeconds;

    static double Seconds(short[] samples) => (double)samples.Length / SoundSynth.SampleRate;

    void LoadEffect(string name, short[] samples)
    {
        var voices = Array.Empty<Sound>();
        if (_device)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", SoundSynth.ToWav(samples));
            var first = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            voices = new Sound[VoicesPerEffect];
            voices[0] = first;
            for (var i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(first);
        }
        _effects[name] = new Effect(voices, Seconds(samples));
    }

    unsafe void LoadTrack(string name, short[] samples)
    {
        var music = default(Music);
        var memory = IntPtr.Zero;
        if (_device)
        {
            // The stream decodes from this memory while it plays, so it lives as long as the track.
            var wav = SoundSynth.ToWav(samples);
            memory = (IntPtr)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>((void*)memory, wav.Length));
            fixed (byte* type = ".wav\0"u8)
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)memory, wav.Length);
        }
        _tracks[name] = new Track(music, memory, Seconds(samples));
    }

    public void Play(int source, string clip, bool loop, float volume)
    {
        Stop(source);
        var gain = _muted.Contains(source) ? 0f : Math.Clamp(volume, 0f, 1f);
        if (_effects.TryGetValue(clip, out var effect))
        {
            var voice = -1;
            if (_device)
            {
                voice = effect.next;
                effect.next = (effect.next + 1) % effect.voices.Length;
                effect.owners[voice] = source;
                Raylib.SetSoundVolume(effect.voices[voice], gain);
                Raylib.PlaySound(effect.voices[voice]);
            }
            _sources[source] = new Playing(clip, loop, Now, effect.seconds, voice, volume);
        }
        else if (_tracks.TryGetValue(clip, out var track))
        {
            track.owner = source;
            if (_device)
            {
                track.music.Looping = loop;
                Raylib.SetMusicVolume(track.music, gain);
                Raylib.PlayMusicStream(track.music);
            }
            _sources[source] = new Playing(clip, loop, Now, track.seconds, -1, volume);
        }
        else if (_unknownLogged.Add(clip))
        {
            _log.Write(LogLevel.Warning, $"audio: no clip named '{clip}'");
        }
    }

    public void Stop(int source)
    {
        if (!_sources.Remove(source, out var p) || !_device) return;
        if (_effects.TryGetValue(p.clip, out var effect))
        {
            if (p.voice >= 0 && effect.owners[p.voice] == source) Raylib.StopSound(effect.voices[p.voice]);
        }
        else if (_tracks.TryGetValue(p.clip, out var track) && track.owner == source)
        {
            Raylib.StopMusicStream(track.music);
        }
    }

    /// <summary>Stops every sound, as when the world that played them is gone.</summary>
    public void StopAll()
    {
        foreach (var source in _sources.Keys.ToList()) Stop(source);
    }

    public bool IsPlaying(int source) =>
        _sources.TryGetValue(source, out var p) && (p.loop || Now - p.startedAt < p.seconds);

    public void SetMuted(int source, bool muted)
    {
        if (muted) _muted.Add(source);
        else _muted.Remove(source);
        if (!_device || !_sources.TryGetValue(source, out var p)) return;
        var gain = muted ? 0f : Math.Clamp(p.volume, 0f, 1f);
        if (_effects.TryGetValue(p.clip, out var effect) && p.voice >= 0 && effect.owners[p.voice] == source)
            Raylib.SetSoundVolume(effect.voices[p.voice], gain);
        else if (_tracks.TryGetValue(p.clip, out var track) && track.owner == source)
            Raylib.SetMusicVolume(track.music, gain);
    }

    /// <summary>Once a frame: feeds the music streams, restarts looping effects and forgets finished plays.</summary>
    public void Update()
    {
        if (_paused) return;
        _scratch.Clear();
        foreach (var (source, p) in _sources)
        {
            if (!p.loop && Now - p.startedAt >= p.seconds)
            {
                _scratch.Add(source);
                continue;
            }
            if (!_device || !p.loop || p.voice < 0) continue;
            var effect = _effects[p.clip];
            var voice = effect.voices[p.voice];
            if (effect.owners[p.voice] == source && !Raylib.IsSoundPlaying(voice)) Raylib.PlaySound(voice);
        }
        foreach (var source in _scratch) _sources.Remove(source);
        if (!_device) return;
        foreach (var track in _tracks.Values)
            if (Raylib.IsMusicStreamPlaying(track.music)) Raylib.UpdateMusicStream(track.music);
    }

    /// <summary>Holds every sound while the application is paused (the window minimised) and lets it go on after.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        if (paused) _clock.Stop();
        else _clock.Start();
        if (!_device) return;
        foreach (var effect in _effects.Values)
            foreach (var voice in effect.voices)
                if (paused) Raylib.PauseSound(voice);
                else Raylib.ResumeSound(voice);
        foreach (var track in _tracks.Values)
            if (paused) Raylib.PauseMusicStream(track.music);
            else Raylib.ResumeMusicStream(track.music);
    }

    public unsafe void Dispose()
    {
        if (!_device) return;
        foreach (var effect in _effects.Values)
        {
            for (var i = 1; i < effect.voices.Length; i++) Raylib.UnloadSoundAlias(effect.voices[i]);
            Raylib.UnloadSound(effect.voices[0]);
        }
        foreach (var track in _tracks.Values)
        {
            Raylib.UnloadMusicStream(track.music);
            NativeMemory.Free((void*)track.memory);
        }
        _effects.Clear();
        _tracks.Clear();
        Raylib.CloseAudioDevice();
    }
}
