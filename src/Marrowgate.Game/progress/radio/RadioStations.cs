/*
 * Builds the radio's music by synthesis. Clip asks the shared library for a station by name, and
 * on a miss Make renders it. Make walks the bars of the progression and has Add, Kick and Hat sum
 * pad, bass, drums and melody into one mono buffer. Times are in seconds and pitches are MIDI note
 * numbers until Freq turns them into hertz. The helpers only add samples and stop at the buffer's
 * end, so the layers can be drawn in any order.
 */
using Marrowgate.Platform.Audio;

namespace Marrowgate.Game.Progress.Radio;

/// <summary>One generated station: its name, tempo, key and instruments.</summary>
public sealed record RadioStation(string Name, float Bpm, int KeyRoot, bool Minor, Waveform Lead, Waveform Bass, int[] Progression, int[] Melody, float Swing = 0f);

/// <summary>
/// The radio's three stations of generated music. Each is a loop of whole bars (so it loops
/// without a seam), made once per run and shared.
/// </summary>
public static class RadioStations
{
    public const string OffName = "Radio off";

    /// <summary>
    /// The name is part of the library key, so two stations with the same name would share one
    /// clip. The progression's length sets the number of bars, and its degrees must not be
    /// negative.
    /// </summary>
    public static readonly RadioStation[] All =
    [
        // Scale degrees of the key; melody -1 is a rest.
        new("Marrow FM", 124f, 57, true, Waveform.Square, Waveform.Saw, [0, 5, 3, 4, 0, 5, 6, 4], [0, 2, 4, -1, 4, 5, 4, 2, 0, -1, 2, 3, 4, 2, 1, -1]),
        new("Dockside Soul", 92f, 51, false, Waveform.Triangle, Waveform.Sine, [0, 3, 4, 0, 5, 3, 1, 4], [4, -1, 2, 4, 5, 4, 2, -1, 0, 2, 4, 6, 5, -1, 4, 2], 0.12f),
        new("Tunnel Rock", 150f, 52, true, Waveform.Saw, Waveform.Square, [0, 0, 6, 5, 0, 0, 3, 4], [0, 0, 3, 4, 7, 4, 3, 0, 0, 0, 3, 4, 6, 4, 3, 1]),
    ];

    // Kept in the shared library: made once per run, and the audio system keeps them on the
    // device between rides instead of uploading them again.
    public static AudioClip Clip(int station) =>
        ClipLibrary.Shared.GetOrCreate("radio/" + All[station].Name, () => Make(All[station]));

    private static readonly int[] MajorSteps = [0, 2, 4, 5, 7, 9, 11], MinorSteps = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>
    /// Turns a scale degree, counted from 0, into a MIDI note; degrees from 7 up continue in the
    /// next octave. Marrow FM's degree 8 gives 57 + 2 + 12 = 71. A negative degree would index
    /// outside the table, so rests must be skipped before the call.
    /// </summary>
    private static int Degree(RadioStation s, int degree)
    {
        var steps = s.Minor ? MinorSteps : MajorSteps;
        int octave = degree / 7;
        return s.KeyRoot + steps[degree % 7] + 12 * octave;
    }

    private static AudioClip Make(RadioStation s)
    {
        const int rate = ClipSynth.SampleRate;
        float beat = 60f / s.Bpm;
        int bars = s.Progression.Length;
        // Four beats to a bar: at 150 bpm a beat is 0.4 s, so eight bars make 12.8 s.
        var buffer = new float[(int)MathF.Round(bars * 4 * beat * rate)];
        for (int bar = 0; bar < bars; bar++)
        {
            float barStart = bar * 4 * beat;
            int root = s.Progression[bar];
            // Pad: the triad of the degree, held the whole bar.
            foreach (var d in new[] { root, root + 2, root + 4 })
                Add(buffer, barStart, 4 * beat, Freq(Degree(s, d)), Waveform.Triangle, 0.06f, 0.08f);
            // The bass sits two octaves below the pad's root. Beats 2 and 4 still get a kick, only
            // quieter.
            for (int b = 0; b < 4; b++)
            {
                float t = barStart + b * beat;
                Add(buffer, t, beat * 0.8f, Freq(Degree(s, root) - 24), s.Bass, 0.12f, 0.01f);
                // Kick on 1 and 3, hat on every half beat.
                Kick(buffer, t, b % 2 == 0 ? 0.35f : 0.12f);
                Hat(buffer, t + beat * (0.5f + s.Swing), 0.05f, bar * 4 + b);
            }
            // Two melody notes a bar, each sounding for 1.6 of its 2 beats; the index wraps if the
            // melody is shorter than the progression.
            for (int n = 0; n < 2; n++)
            {
                int note = s.Melody[(bar * 2 + n) % s.Melody.Length];
                if (note < 0) continue;
                Add(buffer, barStart + n * 2 * beat, beat * 1.6f, Freq(Degree(s, note) + 12), s.Lead, 0.07f, 0.02f);
            }
        }
        // Nothing scales the sum: the loudest layers together reach at most 0.18 + 0.12 + 0.35 +
        // 0.05 + 0.07 = 0.77, so louder parts must still fit below 1.
        return AudioClip.FromFloats(s.Name, rate, 1, buffer);
    }

    private static float Freq(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static void Add(float[] buffer, float start, float length, float freq, Waveform wave, float volume, float attack)
    {
        const int rate = ClipSynth.SampleRate;
        int first = (int)(start * rate);
        int count = Math.Min((int)(length * rate), buffer.Length - first);
        double step = freq / rate;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / rate;
            // Ramps up over the attack and down over the last 50 ms, so notes start and end
            // without a click. The attack must be above zero, or the first sample becomes 0/0.
            float env = MathF.Min(1f, t / attack) * MathF.Min(1f, (length - t) / 0.05f);
            double p = i * step;
            float ph = (float)(p - Math.Floor(p));
            float o = wave switch
            {
                Waveform.Square => ph < 0.5f ? 1f : -1f,
                Waveform.Triangle => 4f * MathF.Abs(ph - 0.5f) - 1f,
                Waveform.Saw => 2f * ph - 1f,
                _ => MathF.Sin(ph * MathF.Tau),
            };
            buffer[first + i] += o * env * volume;
        }
    }

    private static void Kick(float[] buffer, float start, float volume)
    {
        const int rate = ClipSynth.SampleRate;
        int first = (int)(start * rate);
        int count = Math.Min(rate / 6, buffer.Length - first);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / rate;
            // The pitch drops from 140 Hz towards 50 Hz, so the phase is accumulated sample by
            // sample; multiplying the current frequency by the time would bend the sweep.
            phase += (50f + 90f * MathF.Exp(-t * 30f)) / rate;
            buffer[first + i] += MathF.Sin((float)(phase * Math.Tau)) * MathF.Exp(-t * 14f) * volume;
        }
    }

    private static void Hat(float[] buffer, float start, float volume, int seed)
    {
        const int rate = ClipSynth.SampleRate;
        int first = (int)(start * rate);
        if (first >= buffer.Length) return;
        int count = Math.Min(rate / 30, buffer.Length - first);
        // The seed is the beat's number, so the noise differs between beats but repeats on every
        // run. Adding 1 keeps beat 0 from starting at zero, where the shifts below would stay
        // forever.
        uint x = (uint)(seed * 2654435761u + 1u);
        for (int i = 0; i < count; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float n = (x & 0xFFFF) / 32768f - 1f;
            buffer[first + i] += n * MathF.Exp(-i / (float)count * 5f) * volume;
        }
    }
}
