/*
 * Checks clip data without an engine: synthesised lengths and ranges, conversion to 16-bit
 * samples, the wave image, argument checks, and the library that caches clips by name.
 */
using Marrowgate.Platform.Audio;

namespace Marrowgate.Platform.Tests.Audio;

public class ClipTests
{
    [Fact]
    public void Tones_and_noise_have_the_asked_length_and_stay_within_range()
    {
        var tone = ClipSynth.Tone("t", 440f, 0.25f, Waveform.Square);
        var noise = ClipSynth.Noise("n", 0.4f, decay: 10f);
        Assert.Equal(0.25f, tone.Length, 3);
        Assert.Equal(0.4f, noise.Length, 3);
        Assert.Contains(tone.Samples, s => s != 0);
        Assert.Contains(noise.Samples, s => s != 0);
        // The same arguments must give the same samples each time, so noise clips are repeatable.
        Assert.Equal(noise.Samples, ClipSynth.Noise("n", 0.4f, decay: 10f).Samples); // seeded
    }

    [Fact]
    public void Jingles_last_their_notes_and_music_beds_whole_bars()
    {
        var jingle = ClipSynth.Jingle("j", [new(72, 1), new(0, 1), new(79, 2)], beatsPerMinute: 240f);
        // At 240 beats a minute a beat lasts 0.25 s, and 1 + 1 + 2 beats make 1 s. The entry with
        // 0 takes up its beat like the others.
        Assert.Equal(1f, jingle.Length, 3);

        var bed = ClipSynth.MusicBed("m", [57, 53], beatsPerMinute: 120f);
        Assert.Equal(4f, bed.Length, 3); // two bars of four beats at 0.5 s
    }

    [Fact]
    public void Float_samples_are_clipped_into_sixteen_bits()
    {
        var clip = AudioClip.FromFloats("f", 8000, 2, [2f, -2f, 0.5f, float.NaN]);
        // Values beyond ±1 are clipped to ±32767, so -2 does not reach short.MinValue. 0.5 becomes
        // 16383, its fraction dropped, and NaN becomes silence.
        Assert.Equal([short.MaxValue, -short.MaxValue, short.MaxValue / 2, 0], clip.Samples);
        // A frame holds one sample per channel: four samples over two channels make two frames.
        Assert.Equal(2, clip.FrameCount);
    }

    [Fact]
    public void A_clip_writes_a_well_formed_wave_image()
    {
        var clip = new AudioClip("w", 8000, 1, [1, -1, 300]);
        var wav = clip.ToWav();
        // A 44-byte header, then three samples of two bytes each.
        Assert.Equal(44 + 6, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(8000, BitConverter.ToInt32(wav, 24));
        Assert.Equal(6, BitConverter.ToInt32(wav, 40));
        // The third sample starts at 44 + 2 * 2 = 48. BitConverter reads in the machine's byte
        // order, so these checks expect a little-endian host, as the wave format is.
        Assert.Equal((short)300, BitConverter.ToInt16(wav, 48));
    }

    [Fact]
    public void Invalid_clip_shapes_are_refused()
    {
        // Three samples cannot be split evenly over two channels. Throws wants the exact type, so
        // the derived ArgumentOutOfRangeException would not pass here.
        Assert.Throws<ArgumentException>(() => new AudioClip("x", 8000, 2, new short[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", 0, 1, new short[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", 8000, 3, new short[3]));
    }

    [Fact]
    public void The_library_makes_each_clip_once_and_knows_its_stock()
    {
        var library = new ClipLibrary();
        int made = 0;
        var first = library.GetOrCreate("beep", () => { made++; return ClipSynth.Tone("beep", 600f, 0.1f); });
        // Asks for another pitch under the same name, to show that the name alone is the key and
        // the second factory is never run.
        var second = library.GetOrCreate("beep", () => { made++; return ClipSynth.Tone("beep", 900f, 0.1f); });
        Assert.Same(first, second);
        Assert.Equal(1, made);

        foreach (var name in ClipLibrary.StockNames)
        {
            var clip = library.Get(name);
            Assert.Equal(name, clip.Name);
            Assert.InRange(clip.Length, 0.05f, 12f);
        }
        Assert.Same(library.Get(ClipLibrary.Gunshot), library.Get(ClipLibrary.Gunshot));
        // An unknown name throws; it does not return null or an empty clip.
        Assert.Throws<KeyNotFoundException>(() => library.Get("no such clip"));
    }
}
