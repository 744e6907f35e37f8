/*
 * Runs AudioSource and the engine's audio system against a SilentAudioBackend, which records its
 * calls and the voices now sounding in place of a device. Each constructor loads an empty scene
 * and then installs the backend, and xUnit builds a new instance per test case, so no voice or
 * call carries over. Clips advance as the harness steps frames of 1/8 s, which lets a test count
 * frames to the moment a clip runs out. The first class covers playing, stopping, volume and
 * backend changes; the second covers when prepared clips are released.
 */
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Platform.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    // Frames of 1/8 s and a clip of 1/2 s keep the arithmetic exact.
    private const float Frame = 0.125f;

    private readonly Harness _h = new() { FrameTime = Frame };
    private readonly SilentAudioBackend _backend = new();
    private readonly AudioClip _half = Clip("half", 0.5f);

    public AudioSourceTests()
    {
        _h.LoadEmpty();
        _h.Engine.Audio.Backend = _backend;
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// A clip's length follows from its sample count: 0.5 s becomes 500 samples, which play for
    /// four frames.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, 1000, 1, new short[(int)(seconds * 1000)]);

    /// <summary>
    /// The setup runs inside Add's callback and after the default clip is set, so it can replace
    /// that clip, and PlayOnEnable is already in place when the new source starts.
    /// </summary>
    private AudioSource Source(Action<AudioSource>? setup = null) =>
        _h.Engine.CreateObject("speaker").Add<AudioSource>(s => { s.Clip = _half; setup?.Invoke(s); });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Non_looping_play_counts_as_playing_exactly_for_the_clips_length(bool oneShot)
    {
        var source = Source();
        _h.Frame();
        if (oneShot) source.PlayOneShot(_half); else source.Play();
        Assert.True(source.IsPlaying);

        _h.Frames(3); // 0.375 s
        Assert.True(source.IsPlaying);
        Assert.Single(_backend.Voices);

        _h.Frame(); // 0.5 s: the clip has run out
        Assert.False(source.IsPlaying);
        Assert.Empty(_backend.Voices);
        // The test never calls Stop, so this last call comes from the audio system noticing the
        // end of the clip.
        Assert.Equal(AudioCallKind.Stop, _backend.Calls[^1].Kind);
    }

    [Fact]
    public void A_loop_plays_until_stopped_and_wraps_its_position()
    {
        var source = Source(s => s.Loop = true);
        _h.Frame();
        source.Play();
        // 3.125 s is 25 frames, or six full rounds of the 0.5 s clip plus 0.125 s.
        _h.Seconds(3.125f);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.125f, source.PlaybackTime, 4);
        Assert.True(Assert.Single(_backend.Voices).Loop);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(_backend.Voices);
        // Eight frames are two clip lengths, enough for a loop that was not really stopped to show
        // itself.
        _h.Frames(8);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_enable_follows_the_objects_activation_and_restarts_from_the_start()
    {
        var source = Source(s => { s.Loop = true; s.PlayOnEnable = true; });
        Assert.True(source.IsPlaying);
        _h.Frames(3); // started at load, before the first frame: all three frames count
        Assert.Equal(0.375f, source.PlaybackTime, 4);

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Empty(_backend.Voices);

        source.SceneObject.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
        // Two starts mean that reactivation opens a new voice and does not resume the old one.
        Assert.Equal(2, _backend.Started.Count());
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_its_one_shots_too()
    {
        var a = Source(s => s.Loop = true);
        var b = Source();
        a.Play();
        a.PlayOneShot(_half);
        b.PlayOneShot(_half);
        // The three voices are a's loop, a's one-shot and b's one-shot; a source's main clip does
        // not displace its one-shots.
        Assert.Equal(3, _backend.Voices.Count);

        // Disabling shows in IsPlaying at once, and the flag covers the one-shot as well as the
        // loop. The destroyed source is checked after a frame.
        a.Enabled = false;
        Assert.False(a.IsPlaying);
        _h.Engine.Destroy(b.SceneObject);
        _h.Frame();
        Assert.False(b.IsPlaying);
        Assert.Empty(_backend.Voices);
    }

    [Fact]
    public void Play_requests_on_an_inactive_source_are_ignored()
    {
        var source = Source();
        source.SceneObject.SetActive(false);
        source.Play();
        // Neither request is queued: the backend sees no start for the main clip or for the
        // one-shot.
        source.PlayOneShot(_half);
        Assert.False(source.IsPlaying);
        Assert.Empty(_backend.Started);
    }

    [Fact]
    public void Play_while_playing_restarts_the_clip_on_a_new_voice()
    {
        var source = Source();
        _h.Frame();
        source.Play();
        _h.Frames(2);
        source.Play();

        Assert.Equal(0f, source.PlaybackTime);
        // The restart replaces the first voice; a second one sounding beside it would fail here.
        Assert.Single(_backend.Voices);
        // Five frames, 0.625 s, have passed since the first start but just 0.375 s since the
        // second.
        _h.Frames(3);
        Assert.True(source.IsPlaying); // the first start would have ended by now
    }

    [Fact]
    public void Time_scale_zero_holds_positions_and_pauses_the_device()
    {
        var source = Source();
        _h.Frame();
        source.Play();
        _h.Frames(2);
        Assert.Equal(0.25f, source.PlaybackTime, 4);

        _h.Engine.Clock.TimeScale = 0f;
        // A hundred frames would be 12.5 s of playing, so any time leaking into the 0.5 s clip
        // would end it.
        _h.Frames(100);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.PlaybackTime, 4);
        Assert.True(Assert.Single(_backend.Voices).Paused);

        var lateComer = Source();
        // A voice started while time stands still must be paused as well, not just those that were
        // sounding when the scale changed.
        lateComer.PlayOneShot(_half);
        _h.Frame();
        Assert.All(_backend.Voices, v => Assert.True(v.Paused));

        _h.Engine.Clock.TimeScale = 1f;
        _h.Frame();
        Assert.All(_backend.Voices, v => Assert.False(v.Paused));
        // The two frames after time resumes take the first source from 0.25 s to its end at 0.5 s,
        // while the late one has played only 0.25 s.
        _h.Frame();
        Assert.False(source.IsPlaying);
        Assert.True(lateComer.IsPlaying);
    }

    [Fact]
    public void Pitch_scales_how_long_a_clip_plays()
    {
        // At pitch 2 the 0.5 s clip is over after 0.25 s, which is two frames.
        var source = Source(s => s.Pitch = 2f);
        _h.Frame();
        source.Play();
        _h.Frame();
        Assert.True(source.IsPlaying);
        _h.Frame();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Global_volume_reaches_the_backend_and_carries_over_to_a_new_one()
    {
        _h.Engine.Audio.Volume = 0f;
        Assert.Equal(0f, _backend.MasterVolume);
        Assert.Equal(new AudioCall(AudioCallKind.SetMasterVolume, Value: 0f), _backend.Calls[^1]);

        var next = new SilentAudioBackend();
        _h.Engine.Audio.Backend = next;
        // The new backend gets the current volume when it is assigned, without the setter being
        // called again.
        Assert.Equal(0f, next.MasterVolume);

        _h.Engine.Audio.Volume = 1f;
        Assert.Equal(1f, next.MasterVolume);
    }

    /// <summary>
    /// NaN needs its own rule, since Math.Clamp would hand it back unchanged; here it becomes full
    /// volume.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Global_volume_is_kept_within_zero_and_one(float set, float expected)
    {
        _h.Engine.Audio.Volume = set;
        Assert.Equal(expected, _h.Engine.Audio.Volume);
        Assert.Equal(expected, _backend.MasterVolume);
    }

    [Fact]
    public void Voice_volume_is_the_sources_times_the_one_shot_scale_and_follows_changes()
    {
        var source = Source(s => s.Volume = 0.5f);
        source.Play();
        source.PlayOneShot(_half, 0.5f);
        // Sorting keeps the order of voices out of the check: the one-shot gives 0.5 × 0.5 = 0.25,
        // the main clip 0.5.
        Assert.Equal([0.25f, 0.5f], _backend.Voices.Select(v => v.Volume).Order());

        source.Volume = 1f;
        // A sounding one-shot keeps its own scale when the source changes: 1 × 0.5 = 0.5.
        Assert.Equal([0.5f, 1f], _backend.Voices.Select(v => v.Volume).Order());
    }

    [Fact]
    public void Playing_voices_move_to_a_new_backend_and_each_clip_is_prepared_once_per_backend()
    {
        var source = Source(s => s.Loop = true);
        source.Play();
        source.PlayOneShot(_half);
        // The loop and the one-shot use the same clip, so the second play finds it already
        // prepared.
        Assert.Single(_backend.Calls, c => c.Kind == AudioCallKind.Prepare);

        var next = new SilentAudioBackend();
        _h.Engine.Audio.Backend = next;
        Assert.Empty(_backend.Voices);
        Assert.Equal(2, next.Voices.Count);
        // Preparation belongs to a backend, so the new one needs its own, yet still one for both
        // moved voices.
        Assert.Single(next.Calls, c => c.Kind == AudioCallKind.Prepare);
    }

    [Fact]
    public void Changing_the_clip_stops_the_main_clip()
    {
        var source = Source();
        source.Play();
        source.Clip = Clip("other", 1f);
        // Assigning a clip stops the old one but does not start the new one; that takes another
        // Play.
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.Equal("other", Assert.Single(_backend.Voices).Clip.Name);
    }

    [Fact]
    public void A_copied_source_plays_on_its_own()
    {
        var original = Source(s => { s.Loop = true; s.Volume = 0.3f; });
        original.Play();
        // The copy takes over the settings and shares the clip object, but not the playing state.
        var copy = _h.Engine.Spawn(original.SceneObject).Get<AudioSource>()!;

        Assert.False(copy.IsPlaying);
        Assert.Equal(0.3f, copy.Volume);
        Assert.Same(_half, copy.Clip);
        copy.Play();
        // Stopping the original must leave the copy's voice alone, which fails if the two share
        // playback state.
        original.Stop();
        Assert.True(copy.IsPlaying);
    }
}

/// <summary>Clips made for one use do not pile up in the audio system or on the device.</summary>
public sealed class ClipReleaseTests : IDisposable
{
    private readonly Harness _h = new() { FrameTime = 0.125f };
    private readonly SilentAudioBackend _backend = new();

    public ClipReleaseTests()
    {
        _h.LoadEmpty();
        _h.Engine.Audio.Backend = _backend;
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Every call gives a new clip of 1000 samples, one second long, so it outlasts the single
    /// frame it gets in the loop and is ended by Stop.
    /// </summary>
    private static AudioClip Made(int n) => new("rotated" + n, 1000, 1, new short[1000]);

    [Fact]
    public void A_clip_made_for_each_play_is_released_once_it_no_longer_plays_and_kept_ones_stay()
    {
        var speaker = _h.Engine.CreateObject("radio").Add<AudioSource>(s => s.Loop = true);
        // The key differs from the clip's own name, so keeping it must not depend on looking up
        // that name among the keys.
        var shared = _h.Engine.Audio.Clips.GetOrCreate("kept/under/another/name", () => Made(-2));
        var preloaded = Made(-1);
        _h.Engine.Audio.Preload(preloaded);
        // This one-shot ends after eight frames, so for the rest of the loop the shared clip is
        // silent and still has to stay prepared.
        speaker.PlayOneShot(shared);
        for (int n = 0; n < 300; n++)
        {
            speaker.Clip = Made(n);
            speaker.Play();
            _h.Frame();
            speaker.Stop();
        }
        Assert.InRange(_h.Engine.Audio.PreparedCount, 3, 4); // the shared one, the preloaded one, the last made (maybe one more)
        // Of 300 clips made, the last is still the source's clip and has nothing after it to push
        // it out, which leaves 299 releases.
        Assert.Equal(299, _backend.Calls.Count(c => c.Kind == AudioCallKind.Release));
        Assert.DoesNotContain(_backend.Calls, c => c.Kind == AudioCallKind.Release && (c.Clip == shared.Name || c.Clip == preloaded.Name));

        // A clip still sounding is released only after it stops.
        speaker.Clip = Made(1000);
        speaker.Play();
        // Releasing a sounding clip takes effect later: no call reaches the backend while the
        // voice plays.
        _h.Engine.Audio.Release(speaker.Clip);
        Assert.DoesNotContain(_backend.Calls, c => c.Kind == AudioCallKind.Release && c.Clip == "rotated1000");
        speaker.Stop();
        speaker.PlayOneShot(Made(1001));
        // The release is checked after the stop and one more play, so it may come at either. It
        // happens although the source's Clip still refers to that clip.
        Assert.Contains(_backend.Calls, c => c.Kind == AudioCallKind.Release && c.Clip == "rotated1000");
    }
}
