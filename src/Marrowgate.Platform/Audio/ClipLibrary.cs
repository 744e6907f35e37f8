using System.Collections.Concurrent;

namespace Marrowgate.Platform.Audio;

/// <summary>
/// Clips by name, each made once on first use and shared afterwards (clips never change).
/// Holds the game's stock sounds (<see cref="StockNames"/>) and any clip registered with a maker.
/// Safe to use from several engines at once (tests).
/// </summary>
public sealed class ClipLibrary
{
    public const string Gunshot = "gunshot";
    public const string Reload = "reload";
    public const string Crash = "crash";
    public const string Hit = "hit";
    public const string Splash = "splash";
    public const string Reward = "reward";
    public const string Pickup = "pickup";
    public const string Purchase = "purchase";
    public const string Warning = "warning";
    public const string Death = "death";
    public const string MusicOnFoot = "music-foot";
    public const string MusicVehicle = "music-vehicle";
    public const string MusicMission = "music-mission";
    public const string MusicDance = "music-dance";

    /// <summary>The library every engine shares.</summary>
    public static ClipLibrary Shared { get; } = new();

    private readonly ConcurrentDictionary<string, Lazy<AudioClip>> _clips = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Func<AudioClip>> _makers = new(StringComparer.Ordinal);

    public ClipLibrary()
    {
        foreach (var (name, make) in Stock()) _makers[name] = make;
    }

    public static IReadOnlyList<string> StockNames { get; } = Stock().Select(s => s.Name).ToArray();

    /// <summary>Is this clip one the library made (and keeps for reuse)?</summary>
    public bool Holds(AudioClip clip)
    {
        // By reference: a clip's own name need not be the name it is kept under.
        foreach (var made in _clips.Values)
            if (made.IsValueCreated && ReferenceEquals(made.Value, clip)) return true;
        return false;
    }

    /// <summary>Adds (or replaces, if not yet made) the maker of a named clip.</summary>
    public void Register(string name, Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        _makers[name] = make;
    }

    public bool Contains(string name) => _makers.ContainsKey(name) || _clips.ContainsKey(name);

    /// <summary>The clip of this name, made now if it was not yet; an unknown name throws.</summary>
    public AudioClip Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_makers.ContainsKey(name) && !_clips.ContainsKey(name))
            throw new KeyNotFoundException($"no audio clip is named '{name}'");
        return _clips.GetOrAdd(name, n => new Lazy<AudioClip>(() => _makers[n]())).Value;
    }

    /// <summary>A clip made by <paramref name="make"/> the first time this name is asked for.</summary>
    public AudioClip GetOrCreate(string name, Func<AudioClip> make)
    {
        _makers.TryAdd(name, make);
        return Get(name);
    }

    private static (string Name, Func<AudioClip> Make)[] Stock() =>
    [
        (Gunshot, () => ClipSynth.Noise(Gunshot, 0.35f, decay: 14f, brightness: 0.9f, seed: 11)),
        (Reload, () => ClipSynth.Jingle(Reload, [new(50, 0.5f), new(0, 1f), new(55, 0.5f)], 400f, Waveform.Square, 0.25f)),
        (Crash, () => ClipSynth.Noise(Crash, 1.2f, decay: 3.5f, brightness: 0.25f, seed: 23)),
        (Hit, () => ClipSynth.Noise(Hit, 0.15f, decay: 30f, brightness: 0.4f, seed: 37)),
        (Splash, () => ClipSynth.Noise(Splash, 0.8f, decay: 5f, brightness: 0.5f, volume: 0.6f, seed: 41)),
        (Reward, () => ClipSynth.Jingle(Reward, [new(72, 1), new(76, 1), new(79, 1), new(84, 3)])),
        (Pickup, () => ClipSynth.Jingle(Pickup, [new(79, 1), new(86, 2)], 480f)),
        (Purchase, () => ClipSynth.Jingle(Purchase, [new(67, 1), new(72, 1), new(76, 2)], 360f, Waveform.Triangle, 0.5f)),
        (Warning, () => ClipSynth.Tone(Warning, 880f, 0.25f, Waveform.Square, Envelope.Pluck, 0.3f)),
        (Death, () => ClipSynth.Tone(Death, 440f, 1.2f, Waveform.Saw, Envelope.Pad, 0.35f, endFrequency: 110f)),
        (MusicOnFoot, () => ClipSynth.MusicBed(MusicOnFoot, [57, 53, 48, 55], [true, false, false, false], 96f)),
        (MusicVehicle, () => ClipSynth.MusicBed(MusicVehicle, [52, 52, 55, 50], [true, true, false, false], 128f)),
        (MusicMission, () => ClipSynth.MusicBed(MusicMission, [50, 53, 46, 48], [true, false, false, false], 140f)),
        (MusicDance, () => ClipSynth.MusicBed(MusicDance, [48, 57, 53, 55], [false, true, false, false], 120f)),
    ];
}
