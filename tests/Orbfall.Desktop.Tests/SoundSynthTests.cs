/*
 * Judges the synthesised sounds by their samples, with no sound device. Effects are measured for
 * length, loudness, peak and quiet edges, music for length, loudness and a smooth loop, and the
 * names the synthesiser knows are matched with those the game lists. The last test reads the
 * header fields and samples of a WAV file back from their byte offsets.
 */
using System.Buffers.Binary;
using Orbfall.Content;
using Orbfall.Desktop.Audio;

namespace Orbfall.Desktop.Tests;

public sealed class SoundSynthTests
{
    /// <summary>
    /// The cases come from the game's own lists, so a name added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> EffectNames() => new(Sounds.Effects);
    public static TheoryData<string> MusicNames() => new(Sounds.Music);

    /// <summary>
    /// Loudness as a share of full scale: a full-scale sine gives about 0.71, silence 0. An empty
    /// clip makes Average throw.
    /// </summary>
    static double Rms(short[] s) => Math.Sqrt(s.Average(v => (double)v * v)) / 32767.0;

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_effect_the_game_plays_is_a_short_audible_clip_that_starts_and_ends_without_a_click(string name)
    {
        var s = SoundSynth.Render(name);
        Assert.NotNull(s);
        var seconds = (double)s.Length / SoundSynth.SampleRate;
        Assert.InRange(seconds, 0.05, 2.0);
        Assert.True(Rms(s) > 0.05, $"'{name}' is close to silent (RMS {Rms(s):0.000})");
        // Widened to int first because Math.Abs throws on short.MinValue; as an int it gives
        // 32768, which fails the upper limit.
        Assert.InRange(s.Max(v => Math.Abs((int)v)), 0.75 * 32767, 32767);
        // The start may be up to 5% of full scale (1638), the end only 1% (327).
        Assert.True(Math.Abs((int)s[0]) < 0.05 * 32767, $"'{name}' starts with a jump to {s[0]}");
        Assert.True(Math.Abs((int)s[^1]) < 0.01 * 32767, $"'{name}' ends with a jump from {s[^1]}");
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Each_music_piece_is_a_long_loop_whose_end_runs_into_its_start(string name)
    {
        var s = SoundSynth.Render(name);
        Assert.NotNull(s);
        Assert.True(s.Length > 8 * SoundSynth.SampleRate, $"'{name}' is only {s.Length / (double)SoundSynth.SampleRate:0.0} s");
        Assert.True(Rms(s) > 0.05, $"'{name}' is close to silent");
        // The jump from the last sample back to the first may be no larger than the largest step
        // between neighbours within the piece, so the seam does not stand out.
        var largestStep = 0;
        for (var i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[^1] - s[0]) <= largestStep, $"the loop of '{name}' jumps by {Math.Abs(s[^1] - s[0])} where it starts again");
    }

    [Fact]
    public void Names_the_game_does_not_play_have_no_sound_and_every_name_it_plays_is_made()
    {
        Assert.Null(SoundSynth.Render("no_such_sound"));
        // Comparing the sorted lists catches a missing name as well as a surplus one.
        Assert.Equal(Sounds.Effects.Order(), SoundSynth.EffectNames.Order());
        Assert.Equal(Sounds.Music.Order(), SoundSynth.MusicNames.Order());
    }

    [Fact]
    public void A_wav_file_carries_the_samples_as_mono_16_bit_pcm()
    {
        // Both extremes of the 16-bit range are included to show that samples are stored without
        // scaling or clipping.
        short[] samples = [0, 1000, -1000, short.MaxValue, short.MinValue];
        var wav = SoundSynth.ToWav(samples);
        var span = wav.AsSpan();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the tag and the size field itself, eight bytes together. The
        // offsets below are those of a plain 44-byte header: channels at 22, rate at 24, bits at
        // 34, data bytes at 40, which is 10 for these five samples.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[22..]));
        Assert.Equal(SoundSynth.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(span[(44 + 2 * i)..]));
    }
}
