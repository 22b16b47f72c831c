/*
 * Builds sound effects and two music loops as sample arrays and packs them as WAV bytes. Render
 * finds the recipe for a name and runs it; the recipe creates a Mix, adds tones and noise bursts
 * at given start times, and hands back the raw float buffer. ToPcm then scales that buffer to a
 * fixed peak, and ToWav puts a header in front for the audio port to load. The port renders clips
 * in parallel, which works because a recipe writes only to its own Mix and the shared tables are
 * just read.
 */
using Orbfall.Content;

namespace Orbfall.Desktop.Audio;

/// <summary>
/// Every sound of the game made from tones and noise under short envelopes, and the two music pieces
/// as loops that join without a click. Pure arithmetic into 16-bit mono PCM, so it is the same on
/// every machine and testable without a sound device.
/// </summary>
internal static class SoundSynth
{
    /// <summary>
    /// Recipes give times in seconds and Mix converts them with this rate; the WAV header and the
    /// audio port's clip lengths use it too, so pitch and duration stay in step.
    /// </summary>
    public const int SampleRate = 44100;

    /// <summary>
    /// Maps a clip name to the method that builds it; nothing is synthesised until Render calls the
    /// delegate. The audio port loads whatever EffectNames lists, so an entry here is enough to
    /// make an effect playable. A repeated key would silently replace the earlier entry instead of
    /// throwing.
    /// </summary>
    static readonly Dictionary<string, Func<float[]>> EffectRecipes = new()
    {
        [Sounds.BallHit] = BallHit,
        [Sounds.BallPop] = BallPop,
        [Sounds.DeadClip] = DeadClip,
        [Sounds.CoinCollect] = CoinCollect,
        [Sounds.Upgrade] = Upgrade,
        [Sounds.OfflineCoin] = OfflineCoin,
        [Sounds.MissleLauch] = MissileLaunch,
        [Sounds.MissleHit] = MissileHit,
        [Sounds.LaserHit] = LaserHit,
        [Sounds.ElectricShock] = ElectricShock,
        [Sounds.FireworkFly] = FireworkFly,
        [Sounds.FireworkPop] = FireworkPop,
        [Sounds.Bombfx] = Bomb,
        [Sounds.SoundWave] = SoundWave,
        [Sounds.BossRoar] = BossRoar,
        [Sounds.BossThrow] = BossThrow,
        [Sounds.BossHit] = BossHit,
        [Sounds.BossDie] = BossDie,
        [Sounds.BombPop] = BombPop,
    };

    /// <summary>
    /// Kept apart from the effects because the audio port streams these as tracks, while effects
    /// are loaded as sounds with several voices.
    /// </summary>
    static readonly Dictionary<string, Func<float[]>> MusicRecipes = new()
    {
        [Sounds.MusicTitle] = TitleMusic,
        [Sounds.MusicEnd] = EndMusic,
    };

    public static IEnumerable<string> EffectNames => EffectRecipes.Keys;
    public static IEnumerable<string> MusicNames => MusicRecipes.Keys;

    /// <summary>The samples of an effect or a music loop; null for a name nothing is made for.</summary>
    public static short[]? Render(string name)
    {
        // Synthesises afresh on each call, with no cache. Effects peak at 0.8 of full scale, about
        // 26214, and music at 0.6, about 19660, so music sits lower.
        if (EffectRecipes.TryGetValue(name, out var effect)) return ToPcm(effect(), 0.8f);
        if (MusicRecipes.TryGetValue(name, out var music)) return ToPcm(music(), 0.6f);
        return null;
    }

    /// <summary>The samples as a mono 16-bit WAV file.</summary>
    public static byte[] ToWav(short[] samples)
    {
        // Two bytes per sample: one second is 44100 samples and 88200 bytes of data after the
        // 44-byte header.
        var data = samples.Length * 2;
        using var s = new MemoryStream(44 + data);
        using var w = new BinaryWriter(s);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes, hence 36 rather than 44.
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        // BinaryWriter picks the field width from the argument's type, so the short casts here and
        // below are needed to keep these fields at two bytes; without them the header would shift.
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (var v in samples) w.Write(v);
        w.Flush();
        return s.ToArray();
    }

    /// <summary>Scaled so the loudest sample reaches <paramref name="peak"/> of full scale.</summary>
    static short[] ToPcm(float[] samples, float peak)
    {
        // Starts just above zero so that a silent buffer does not divide by zero; an empty one
        // gives an empty result.
        var max = 1e-9f;
        foreach (var v in samples) max = MathF.Max(max, MathF.Abs(v));
        // Only the ratio between gains in a recipe matters, since the loudest sample sets the
        // scale. If it is 2.0 and the peak 0.8, k is about 13107 and that sample lands on 26214.
        // Raising one voice's gain can therefore make the others quieter.
        var k = peak * 32767f / max;
        var pcm = new short[samples.Length];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * k), -32767f, 32767f);
        return pcm;
    }

    // ---- building blocks ----

    enum Wave { Sine, Triangle, Square, Saw }

    /// <summary>
    /// A buffer of mixed voices. With <see cref="wraps"/>, a note that runs past the end continues
    /// at the start, which is what makes a music loop seamless.
    /// </summary>
    sealed class Mix(float seconds, bool wraps = false)
    {
        /// <summary>
        /// The length is fixed here: 0.12 seconds gives 5292 samples. Without wrapping, whatever a
        /// voice writes beyond it is dropped, so a recipe must allow for its last tail.
        /// </summary>
        public readonly float[] samples = new float[(int)MathF.Round(seconds * SampleRate)];
        /// <summary>
        /// The seed must not be zero, or the shifts below would yield zero for ever. Each Mix
        /// starts from the same seed, so a recipe repeats its noise on every render; an added or
        /// lengthened noise burst changes the random values of those after it.
        /// </summary>
        uint _noise = 0x9E3779B9;

        float Noise()
        {
            _noise ^= _noise << 13;
            _noise ^= _noise >> 17;
            _noise ^= _noise << 5;
            // Takes the low 24 bits, which a float holds exactly, and maps them to -1 up to just
            // under 1.
            return (_noise & 0xFFFFFF) / (float)0x800000 - 1f;
        }

        void Add(int i, float v)
        {
            // The double remainder brings any index, even a negative one, into the buffer: ten
            // samples past the end lands on index 10.
            if (wraps) samples[((i % samples.Length) + samples.Length) % samples.Length] += v;
            else if (i < samples.Length) samples[i] += v;
        }

        /// <summary>A tone sliding (exponentially) from one frequency to another, under an attack-decay envelope.</summary>
        public void Tone(float start, float length, float fromHz, float toHz, Wave wave, float gain,
            float attack = 0.005f, float decay = 0.25f, float vibratoHz = 0f, float vibratoDepth = 0f)
        {
            var n = (int)(length * SampleRate);
            var first = (int)(start * SampleRate);
            // Phase is summed sample by sample so that a changing pitch bends the wave without
            // jumps; it is a double to keep rounding error small over long notes.
            var phase = 0.0;
            for (var i = 0; i < n; i++)
            {
                var t = (float)i / SampleRate;
                // Moves by equal ratios, as the ear hears pitch: from 280 to 1100 Hz the halfway
                // point is about 555 Hz, not 690. Both frequencies must be above zero.
                var hz = fromHz * MathF.Pow(toHz / fromHz, (float)i / n);
                // The depth is a fraction of the current pitch, so 0.012 swings it by 1.2 percent
                // either way; it has no effect while vibratoHz is zero.
                if (vibratoHz > 0f) hz *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
                phase += hz / SampleRate;
                Add(first + i, Shape(wave, (float)(phase - Math.Floor(phase))) * gain * Envelope(i, n, attack, decay));
            }
        }

        /// <summary>Noise through a one-pole low-pass that slides between two cut-offs; <paramref name="highPass"/> keeps only the hiss above it.</summary>
        public void Noise(float start, float length, float fromHz, float toHz, float gain, float attack = 0.002f, float decay = 0.15f, bool highPass = false)
        {
            var n = (int)(length * SampleRate);
            var first = (int)(start * SampleRate);
            var low = 0f;
            for (var i = 0; i < n; i++)
            {
                var hz = fromHz * MathF.Pow(toHz / fromHz, (float)i / n);
                // Turns the cut-off into the share of the gap to the new sample that the filter
                // closes per step, about 0.13 at 1000 Hz. It is worked out per sample because the
                // cut-off slides.
                var k = 1f - MathF.Exp(-2f * MathF.PI * hz / SampleRate);
                var x = Noise();
                low += (x - low) * k;
                // Subtracting the low-passed signal from the input leaves the part above the
                // cut-off.
                Add(first + i, (highPass ? x - low : low) * gain * Envelope(i, n, attack, decay));
            }
        }

        /// <summary>Linear attack, exponential decay with the given time constant, and a short fade so every voice ends at zero.</summary>
        static float Envelope(int i, int n, float attack, float decay)
        {
            var t = (float)i / SampleRate;
            // A zero attack starts at full level and avoids the division.
            var a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
            // Decay counts from the end of the attack: one decay time later the level is about
            // 0.37. It must be above zero, as it is a divisor.
            var d = MathF.Exp(-MathF.Max(0f, t - attack) / decay);
            // Covers the last 4 ms, about 176 samples, so a voice cut off before it has decayed
            // does not click.
            var fade = MathF.Min(1f, (n - i) / (0.004f * SampleRate));
            return a * d * fade;
        }

        /// <summary>
        /// Takes the position within one cycle, from 0 to 1. Square peaks at 0.6 and saw at 0.7, so
        /// at equal gain they have a smaller amplitude than sine and triangle, which reach 1.
        /// </summary>
        static float Shape(Wave wave, float p) => wave switch
        {
            Wave.Sine => MathF.Sin(2f * MathF.PI * p),
            Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            Wave.Square => p < 0.5f ? 0.6f : -0.6f,
            _ => (2f * p - 1f) * 0.7f,
        };
    }

    /// <summary>
    /// Note 69 is 440 Hz and 12 steps double the frequency, so 60 gives about 261.6 Hz.
    /// </summary>
    static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    // ---- effects ----

    static float[] BallHit()
    {
        var m = new Mix(0.12f);
        m.Tone(0f, 0.12f, 620f, 320f, Wave.Sine, 1f, decay: 0.03f);
        m.Noise(0f, 0.03f, 4000f, 1500f, 0.5f, decay: 0.008f);
        return m.samples;
    }

    static float[] BallPop()
    {
        // The tone slides up while the noise darkens; the third voice enters at 0.05 and its 0.17
        // seconds end exactly with the buffer.
        var m = new Mix(0.22f);
        m.Tone(0f, 0.16f, 280f, 1100f, Wave.Sine, 1f, decay: 0.05f);
        m.Noise(0f, 0.12f, 6000f, 900f, 0.7f, decay: 0.03f);
        m.Tone(0.05f, 0.17f, 1400f, 1800f, Wave.Triangle, 0.3f, decay: 0.04f);
        return m.samples;
    }

    static float[] DeadClip()
    {
        var m = new Mix(1.1f);
        int[] notes = [67, 63, 60, 55];
        // The notes start 0.2 seconds apart and overlap by 0.02. The last is longer and sags to
        // 0.7 of its pitch, ending at 3 * 0.2 + 0.5 = 1.1, the buffer's length.
        for (var i = 0; i < notes.Length; i++)
            m.Tone(i * 0.2f, i == notes.Length - 1 ? 0.5f : 0.22f, Midi(notes[i]), Midi(notes[i]) * (i == notes.Length - 1 ? 0.7f : 1f),
                Wave.Square, 0.5f, attack: 0.01f, decay: i == notes.Length - 1 ? 0.25f : 0.12f, vibratoHz: 6f, vibratoDepth: 0.012f);
        return m.samples;
    }

    static float[] CoinCollect()
    {
        var m = new Mix(0.32f);
        m.Tone(0f, 0.08f, Midi(83), Midi(83), Wave.Square, 0.5f, decay: 0.06f);
        // The higher note comes in 10 ms before the first one ends, so there is no gap between
        // them.
        m.Tone(0.07f, 0.25f, Midi(88), Midi(88), Wave.Square, 0.5f, decay: 0.09f);
        return m.samples;
    }

    static float[] Upgrade()
    {
        var m = new Mix(0.62f);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            m.Tone(i * 0.09f, 0.3f, Midi(notes[i]), Midi(notes[i]), Wave.Triangle, 0.6f, decay: 0.1f);
            // Doubles each note an octave higher at a third of its gain, which brightens it
            // without adding a new pitch to the chord.
            m.Tone(i * 0.09f, 0.3f, Midi(notes[i] + 12), Midi(notes[i] + 12), Wave.Sine, 0.2f, decay: 0.08f);
        }
        return m.samples;
    }

    static float[] OfflineCoin()
    {
        var m = new Mix(0.8f);
        int[] notes = [83, 88, 91, 95, 100];
        for (var i = 0; i < notes.Length; i++)
            m.Tone(i * 0.08f, 0.4f, Midi(notes[i]), Midi(notes[i]), i % 2 == 0 ? Wave.Square : Wave.Triangle, 0.4f, decay: 0.1f);
        m.Noise(0.3f, 0.45f, 9000f, 7000f, 0.12f, attack: 0.05f, decay: 0.15f, highPass: true);
        return m.samples;
    }

    static float[] MissileLaunch()
    {
        var m = new Mix(0.65f);
        // The cut-off climbs from dull to bright as the missile leaves; the hit below does the
        // reverse and falls.
        m.Noise(0f, 0.65f, 400f, 3500f, 1f, attack: 0.08f, decay: 0.3f);
        m.Tone(0f, 0.6f, 180f, 520f, Wave.Saw, 0.25f, attack: 0.05f, decay: 0.25f);
        return m.samples;
    }

    static float[] MissileHit()
    {
        var m = new Mix(0.6f);
        m.Tone(0f, 0.35f, 140f, 45f, Wave.Sine, 1f, decay: 0.12f);
        m.Noise(0f, 0.6f, 2500f, 300f, 0.9f, decay: 0.15f);
        return m.samples;
    }

    static float[] LaserHit()
    {
        var m = new Mix(0.24f);
        m.Tone(0f, 0.24f, 1800f, 280f, Wave.Saw, 0.8f, decay: 0.08f);
        m.Tone(0f, 0.2f, 2400f, 600f, Wave.Square, 0.25f, decay: 0.05f);
        return m.samples;
    }

    static float[] ElectricShock()
    {
        var m = new Mix(0.45f);
        m.Tone(0f, 0.45f, 62f, 58f, Wave.Square, 0.6f, attack: 0.01f, decay: 0.3f);
        // Nine 30 ms crackles, 45 ms apart, leave short gaps over the hum; the last ends at 0.39
        // seconds, inside the buffer.
        for (var i = 0; i < 9; i++) m.Noise(i * 0.045f, 0.03f, 8000f, 3000f, 0.8f, decay: 0.01f, highPass: true);
        m.Tone(0f, 0.4f, 1200f, 900f, Wave.Saw, 0.12f, decay: 0.2f, vibratoHz: 40f, vibratoDepth: 0.08f);
        return m.samples;
    }

    /// <summary>A round bass "wub" under a soft ring: the speakers' wave.</summary>
    static float[] SoundWave()
    {
        var m = new Mix(0.32f);
        m.Tone(0f, 0.32f, 200f, 95f, Wave.Sine, 0.85f, attack: 0.015f, decay: 0.14f, vibratoHz: 18f, vibratoDepth: 0.06f);
        // Starts and ends an octave above the bass but gets there in 0.24 seconds instead of 0.32,
        // so the two drift apart on the way.
        m.Tone(0f, 0.24f, 400f, 190f, Wave.Triangle, 0.25f, attack: 0.01f, decay: 0.08f);
        m.Tone(0.02f, 0.18f, 1320f, 1250f, Wave.Sine, 0.08f, attack: 0.01f, decay: 0.06f);
        return m.samples;
    }

    static float[] FireworkFly()
    {
        var m = new Mix(0.75f);
        m.Tone(0f, 0.75f, 700f, 2100f, Wave.Sine, 0.6f, attack: 0.04f, decay: 0.6f, vibratoHz: 12f, vibratoDepth: 0.01f);
        m.Noise(0f, 0.75f, 3000f, 6000f, 0.35f, attack: 0.05f, decay: 0.4f, highPass: true);
        return m.samples;
    }

    static float[] FireworkPop()
    {
        var m = new Mix(0.7f);
        m.Tone(0f, 0.25f, 220f, 60f, Wave.Sine, 0.9f, decay: 0.07f);
        m.Noise(0f, 0.3f, 5000f, 800f, 0.8f, decay: 0.06f);
        for (var i = 0; i < 14; i++)
        {
            // The remainder runs 0, 2, 4, 1, 3 and delays each crackle by up to 24 ms, which
            // sounds irregular yet is the same on each render. The delay stays under the 40 ms
            // step, so the crackles keep their order; the last ends near 0.62 seconds.
            var t = 0.08f + i * 0.04f + (i * 7 % 5) * 0.006f;
            m.Noise(t, 0.015f, 9000f, 6000f, 0.45f * (1f - i / 16f), decay: 0.004f, highPass: true);
        }
        return m.samples;
    }

    static float[] Bomb()
    {
        var m = new Mix(0.95f);
        m.Tone(0f, 0.6f, 90f, 32f, Wave.Sine, 1f, decay: 0.2f);
        m.Noise(0f, 0.95f, 1800f, 120f, 1f, decay: 0.25f);
        m.Noise(0f, 0.08f, 7000f, 3000f, 0.6f, decay: 0.02f);
        return m.samples;
    }

    /// <summary>A low growl that rises and falls, as the boss drops in.</summary>
    static float[] BossRoar()
    {
        var m = new Mix(1.2f);
        // This voice and the next keep a frequency ratio of 1.5 at both ends of their slides,
        // while their different vibrato rates stop them from wobbling together.
        m.Tone(0f, 1.2f, 70f, 52f, Wave.Saw, 0.7f, attack: 0.15f, decay: 0.6f, vibratoHz: 9f, vibratoDepth: 0.06f);
        m.Tone(0f, 1.1f, 105f, 78f, Wave.Square, 0.3f, attack: 0.2f, decay: 0.5f, vibratoHz: 7f, vibratoDepth: 0.05f);
        m.Noise(0f, 1.2f, 600f, 200f, 0.6f, attack: 0.2f, decay: 0.5f);
        return m.samples;
    }

    /// <summary>A whoosh of an arm and a soft thump as the bomb leaves the hand.</summary>
    static float[] BossThrow()
    {
        var m = new Mix(0.4f);
        m.Noise(0f, 0.32f, 500f, 4500f, 0.8f, attack: 0.08f, decay: 0.1f);
        // The thump waits until 0.18 seconds, when the whoosh is one decay time past its attack
        // and down to about 0.37.
        m.Tone(0.18f, 0.16f, 180f, 90f, Wave.Sine, 0.6f, decay: 0.05f);
        return m.samples;
    }

    /// <summary>A dull thud in packed snow: lower and softer than a ball's hit.</summary>
    static float[] BossHit()
    {
        var m = new Mix(0.1f);
        m.Tone(0f, 0.1f, 240f, 130f, Wave.Sine, 0.9f, decay: 0.03f);
        m.Noise(0f, 0.05f, 1800f, 600f, 0.6f, decay: 0.012f);
        return m.samples;
    }

    /// <summary>The boss bursts: a deep boom, a crumble of snow, and a falling groan.</summary>
    static float[] BossDie()
    {
        var m = new Mix(1.6f);
        m.Tone(0f, 0.9f, 110f, 28f, Wave.Sine, 1f, decay: 0.35f);
        m.Noise(0f, 1.4f, 3000f, 150f, 1f, decay: 0.4f);
        m.Tone(0.1f, 1.4f, 220f, 60f, Wave.Saw, 0.35f, attack: 0.05f, decay: 0.5f, vibratoHz: 6f, vibratoDepth: 0.04f);
        // The crumbs fade from a gain of 0.4 to 0.1 and finish at about 1.04 seconds, under the
        // tail of the groan.
        for (var i = 0; i < 10; i++) m.Noise(0.2f + i * 0.09f, 0.03f, 6000f, 2500f, 0.4f * (1f - i / 12f), decay: 0.01f, highPass: true);
        return m.samples;
    }

    /// <summary>A bomb bursts into ice: a crisp crack and tinkling shards.</summary>
    static float[] BombPop()
    {
        var m = new Mix(0.5f);
        m.Tone(0f, 0.22f, 180f, 55f, Wave.Sine, 0.9f, decay: 0.07f);
        m.Noise(0f, 0.2f, 7000f, 1200f, 0.8f, decay: 0.04f);
        int[] shards = [96, 100, 103, 98];
        for (var i = 0; i < shards.Length; i++)
            m.Tone(0.05f + i * 0.05f, 0.2f, Midi(shards[i]), Midi(shards[i]), Wave.Sine, 0.25f, decay: 0.05f);
        return m.samples;
    }

    // ---- music ----

    /// <summary>A bright arcade loop in C major: I-V-vi-IV twice over drums, bass, arpeggio and a tune.</summary>
    static float[] TitleMusic()
    {
        const float beat = 60f / 128f;
        // At 128 beats a minute, 32 beats last exactly 15 seconds, or 661500 samples. The buffer
        // must hold whole bars, or the loop would stumble at the join.
        var m = new Mix(32 * beat, wraps: true);
        int[][] chords = [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]];
        for (var bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar % 4];
            var t0 = bar * 4 * beat;
            for (var b = 0; b < 4; b++)
            {
                var t = t0 + b * beat;
                // Kick on the first and third beats, snare on the second and fourth; the hiss
                // between beats is louder than the one on them.
                if (b % 2 == 0) Kick(m, t);
                else Snare(m, t);
                m.Noise(t + beat / 2f, 0.05f, 9000f, 8000f, 0.12f, decay: 0.015f, highPass: true);
                m.Noise(t, 0.04f, 9000f, 8000f, 0.08f, decay: 0.01f, highPass: true);
                // The bass plays two octaves below the chord's first note and jumps up one octave
                // on the second and fourth beats.
                var root = chord[0] - 24;
                m.Tone(t, beat * 0.9f, Midi(root + (b % 2 == 1 ? 12 : 0)), Midi(root + (b % 2 == 1 ? 12 : 0)), Wave.Triangle, 0.45f, decay: 0.3f);
                for (var k = 0; k < 2; k++)
                {
                    // Eight half-beat notes walk the three chord tones as 0, 1, 2, 0, 1, 2, 0, 1,
                    // so the pattern starts over with each bar.
                    var note = chord[(b * 2 + k) % 3] + 12;
                    m.Tone(t + k * beat / 2f, beat * 0.45f, Midi(note), Midi(note), Wave.Square, 0.07f, decay: 0.1f);
                }
            }
        }
        // The tune: (beat, length in beats, note), over the first four bars, answered in the second four.
        (float at, float length, int note)[] tune =
        [
            (0, 1, 76), (1, 0.5f, 79), (1.5f, 0.5f, 76), (2, 1, 74), (3, 1, 72),
            (4, 1, 74), (5, 0.5f, 71), (5.5f, 0.5f, 74), (6, 2, 79),
            (8, 1, 76), (9, 0.5f, 72), (9.5f, 0.5f, 76), (10, 1, 79), (11, 1, 81),
            (12, 1, 77), (13, 1, 76), (14, 2, 74),
        ];
        for (var half = 0; half < 2; half++)
            foreach (var (at, length, note) in tune)
            {
                // Lowers the last bar of the second pass by two semitones, so the tune closes on
                // 72 instead of 74: the first chord's root an octave up, ready for the loop to
                // start again.
                var n = half == 1 && at >= 12 ? note - 2 : note;
                m.Tone((half * 16 + at) * beat, length * beat * 0.95f, Midi(n), Midi(n), Wave.Triangle, 0.28f,
                    attack: 0.01f, decay: 0.5f, vibratoHz: 5f, vibratoDepth: 0.006f);
            }
        return m.samples;
    }

    /// <summary>A slow, gentle piece in A minor for the end screen; it loops as cleanly as the title music.</summary>
    static float[] EndMusic()
    {
        const float beat = 60f / 84f;
        // Four bars of four beats, about 11.4 seconds. Wrapping matters here: the last arpeggio
        // note starts half a beat before the end and lasts a full beat, so its second half sounds
        // at the start.
        var m = new Mix(16 * beat, wraps: true);
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        for (var bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            var t0 = bar * 4 * beat;
            m.Tone(t0, 4 * beat, Midi(chord[0] - 24), Midi(chord[0] - 24), Wave.Sine, 0.5f, attack: 0.05f, decay: 1.6f);
            foreach (var note in chord)
                m.Tone(t0, 4 * beat, Midi(note), Midi(note), Wave.Triangle, 0.08f, attack: 0.3f, decay: 2.5f);
            for (var k = 0; k < 8; k++)
            {
                // The second half of each bar moves the arpeggio up an octave. Notes start half a
                // beat apart but last a whole one, so neighbours overlap.
                var note = chord[k % 3] + (k >= 4 ? 24 : 12);
                m.Tone(t0 + k * beat / 2f, beat, Midi(note), Midi(note), Wave.Sine, 0.12f, decay: 0.35f);
            }
        }
        (float at, float length, int note)[] tune = [(0, 2, 76), (2, 2, 72), (4, 3, 77), (8, 2, 76), (10, 2, 74), (12, 4, 71)];
        foreach (var (at, length, note) in tune)
            m.Tone(at * beat, length * beat, Midi(note), Midi(note), Wave.Triangle, 0.2f, attack: 0.04f, decay: 1f, vibratoHz: 4.5f, vibratoDepth: 0.008f);
        return m.samples;
    }

    /// <summary>
    /// The fast drop from 140 to 42 Hz makes the thump, and 10 ms of noise gives it a click at the
    /// front.
    /// </summary>
    static void Kick(Mix m, float t)
    {
        m.Tone(t, 0.18f, 140f, 42f, Wave.Sine, 0.9f, attack: 0.001f, decay: 0.07f);
        m.Noise(t, 0.01f, 3000f, 2000f, 0.2f, decay: 0.003f);
    }

    /// <summary>
    /// Mostly noise, with a short tone below it for body; both die away well within a beat.
    /// </summary>
    static void Snare(Mix m, float t)
    {
        m.Noise(t, 0.16f, 5000f, 2500f, 0.45f, decay: 0.05f);
        m.Tone(t, 0.08f, 210f, 170f, Wave.Triangle, 0.25f, decay: 0.03f);
    }
}
