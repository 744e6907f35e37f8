namespace Marrowgate.Platform.Audio;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>Attack, decay and release in seconds; sustain as a level 0..1.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.005f, 0.08f, 0.5f, 0.08f);
    public static readonly Envelope Pad = new(0.05f, 0.1f, 0.8f, 0.15f);

    /// <summary>Gain at time <paramref name="t"/> of a note lasting <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float level = t < Attack ? t / Attack
            : t < Attack + Decay ? 1f - (1f - Sustain) * (t - Attack) / Decay
            : Sustain;
        float untilEnd = length - t;
        return untilEnd < Release ? level * untilEnd / Release : level;
    }
}

/// <summary>A note of a jingle or music bed: a MIDI note number (60 = middle C, 0 = rest) and its length in beats.</summary>
public readonly record struct Note(int Midi, float Beats)
{
    public float Frequency => 440f * MathF.Pow(2f, (Midi - 69) / 12f);
}

/// <summary>
/// Makes clips in code: tones, noise bursts, jingles and looping music beds. Output is mono
/// at <see cref="SampleRate"/>; noise is seeded so the same call always gives the same clip.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 22050;

    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave = Waveform.Sine,
        Envelope? envelope = null, float volume = 0.6f, float endFrequency = 0f)
    {
        var env = envelope ?? Envelope.Pluck;
        var buffer = new float[Frames(seconds)];
        double phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = endFrequency > 0f ? frequency + (endFrequency - frequency) * t / seconds : frequency;
            phase += f / SampleRate;
            buffer[i] = Oscillator(wave, phase) * env.At(t, seconds) * volume;
        }
        return AudioClip.FromFloats(name, SampleRate, 1, buffer);
    }

    /// <summary>
    /// A burst of noise that fades exponentially (<paramref name="decay"/> per second), darkened by a
    /// one-pole low-pass (<paramref name="brightness"/> 0..1): short and bright for a shot, long and dark for a crash.
    /// </summary>
    public static AudioClip Noise(string name, float seconds, float decay, float brightness = 0.6f, float volume = 0.8f, int seed = 1)
    {
        var buffer = new float[Frames(seconds)];
        var random = new Random(seed);
        float low = 0f, a = Math.Clamp(brightness, 0.01f, 1f);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = (float)i / SampleRate;
            low += a * ((float)(random.NextDouble() * 2 - 1) - low);
            float attack = MathF.Min(1f, t / 0.002f);
            buffer[i] = low * attack * MathF.Exp(-decay * t) * volume;
        }
        return AudioClip.FromFloats(name, SampleRate, 1, buffer);
    }

    /// <summary>Notes one after another at <paramref name="beatsPerMinute"/>.</summary>
    public static AudioClip Jingle(string name, IReadOnlyList<Note> notes, float beatsPerMinute = 240f,
        Waveform wave = Waveform.Square, float volume = 0.35f)
    {
        float beat = 60f / beatsPerMinute;
        float total = 0f;
        foreach (var n in notes) total += n.Beats * beat;
        var buffer = new float[Frames(total)];
        float start = 0f;
        foreach (var n in notes)
        {
            float length = n.Beats * beat;
            if (n.Midi > 0) AddNote(buffer, start, length, n.Frequency, wave, Envelope.Pluck, volume);
            start += length;
        }
        return AudioClip.FromFloats(name, SampleRate, 1, buffer);
    }

    /// <summary>
    /// A loopable bed: one chord per bar (MIDI roots, played as a major or minor triad per
    /// <paramref name="minor"/>) with a bass on the root and a pulse on the beat; the clip is whole
    /// bars long, so it loops without a seam.
    /// </summary>
    public static AudioClip MusicBed(string name, IReadOnlyList<int> chordRoots, bool[]? minor = null,
        float beatsPerMinute = 110f, int beatsPerBar = 4, float volume = 0.5f)
    {
        float beat = 60f / beatsPerMinute;
        float bar = beat * beatsPerBar;
        var buffer = new float[Frames(bar * chordRoots.Count)];
        for (int c = 0; c < chordRoots.Count; c++)
        {
            int root = chordRoots[c];
            bool isMinor = minor is not null && c < minor.Length && minor[c];
            float barStart = c * bar;
            int[] triad = [root, root + (isMinor ? 3 : 4), root + 7];
            foreach (var m in triad)
                AddNote(buffer, barStart, bar, new Note(m, 0).Frequency, Waveform.Triangle, Envelope.Pad, volume * 0.18f);
            for (int b = 0; b < beatsPerBar; b++)
            {
                float beatStart = barStart + b * beat;
                AddNote(buffer, beatStart, beat * 0.9f, new Note(root - 24, 0).Frequency, Waveform.Saw, Envelope.Pluck, volume * 0.22f);
                AddNote(buffer, beatStart, 0.05f, 1800f, Waveform.Square, new Envelope(0.001f, 0.03f, 0f, 0.01f), volume * 0.06f);
            }
        }
        return AudioClip.FromFloats(name, SampleRate, 1, buffer);
    }

    private static void AddNote(float[] buffer, float start, float length, float frequency, Waveform wave, Envelope env, float volume)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min(Frames(length), buffer.Length - first);
        double step = frequency / SampleRate;
        for (int i = 0; i < count; i++)
            buffer[first + i] += Oscillator(wave, i * step) * env.At((float)i / SampleRate, length) * volume;
    }

    private static float Oscillator(Waveform wave, double phase)
    {
        float p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            Waveform.Saw => 2f * p - 1f,
            _ => MathF.Sin(p * MathF.Tau),
        };
    }

    private static int Frames(float seconds) => Math.Max(1, (int)MathF.Round(seconds * SampleRate));
}
