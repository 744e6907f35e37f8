/*
 * Checks that the global pause and a time scale of zero hold the voices independently, so that
 * sound moves only when neither applies. The tests start looping sources, switch the two holds on
 * and off in different orders between fixed frames, and compare each source's PlaybackTime with
 * the voices and calls recorded by a SilentAudioBackend. xUnit builds a new instance for each
 * test, so neither harness nor backend is shared.
 */
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Platform.Tests.Audio;

public class AudioPauseTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so adding up frames brings no rounding error.
    /// </summary>
    private const float Frame = 0.125f;

    private readonly Harness _h = new() { FrameTime = Frame };
    private readonly SilentAudioBackend _backend = new();

    public AudioPauseTests()
    {
        _h.LoadEmpty();
        _h.Engine.Audio.Backend = _backend;
    }

    public void Dispose() => _h.Dispose();

    private AudioSource Playing(string name)
    {
        // 2000 samples at 1000 a second last 2 s, longer than any test here runs, so the loop
        // never wraps a position under comparison.
        var s = _h.Engine.CreateObject(name).Add<AudioSource>(a => { a.Clip = new AudioClip(name, 1000, 1, new short[2000]); a.Loop = true; });
        s.Play();
        return s;
    }

    [Fact]
    public void The_global_pause_holds_every_voice_without_touching_the_volume_and_resuming_picks_up_where_it_stopped()
    {
        var music = Playing("music");
        _h.Frames(3); // moves two frames (a voice begins moving the frame after its start)
        var audio = _h.Engine.Audio;
        audio.Volume = 0.4f;
        audio.Paused = true;
        // Read back and not computed, so the later checks rest only on the position at the moment
        // of the pause.
        float held = music.PlaybackTime;
        var late = Playing("late"); // started while paused: begins paused

        _h.Frames(4);
        Assert.Equal(held, music.PlaybackTime);
        Assert.Equal(0f, late.PlaybackTime);
        Assert.All(_backend.Voices, v => Assert.True(v.Paused));
        Assert.Equal(0.4f, audio.Volume);
        // The backend's master volume stays at 0.4 too, so the pause is not a mute in disguise.
        Assert.Equal(0.4f, _backend.MasterVolume);

        // A pause screen's volume change neither ends nor is undone by the pause.
        audio.Volume = 0f;
        audio.Volume = 1f;
        Assert.True(audio.Paused);

        audio.Paused = false;
        Assert.All(_backend.Voices, v => Assert.False(v.Paused));
        _h.Frame();
        Assert.Equal(held + Frame, music.PlaybackTime, 4);
        Assert.Equal(Frame, late.PlaybackTime, 4);
    }

    [Fact]
    public void Time_scale_zero_and_the_global_pause_each_hold_the_voices_until_both_let_go()
    {
        var music = Playing("music");
        _h.Frames(2);
        var audio = _h.Engine.Audio;
        audio.Paused = true;
        _h.Engine.Clock.TimeScale = 0f;
        _h.Frame();
        audio.Paused = false; // time scale 0 still holds them
        Assert.All(_backend.Voices, v => Assert.True(v.Paused));
        float held = music.PlaybackTime;
        _h.Frames(2);
        Assert.Equal(held, music.PlaybackTime);

        audio.Paused = true;
        // Releases the holds in the opposite order to the first half, where the pause went first.
        _h.Engine.Clock.TimeScale = 1f;
        _h.Frames(2); // the pause still holds them
        Assert.Equal(held, music.PlaybackTime);
        Assert.All(_backend.Voices, v => Assert.True(v.Paused));
        // Counted while the voices are still held, so any Pause call sent during the release would
        // show as a difference.
        int pauses = _backend.Calls.Count(c => c.Kind == AudioCallKind.Pause);

        audio.Paused = false;
        Assert.All(_backend.Voices, v => Assert.False(v.Paused));
        Assert.Equal(pauses, _backend.Calls.Count(c => c.Kind == AudioCallKind.Pause)); // no pause told twice
        _h.Frame();
        Assert.Equal(held + Frame, music.PlaybackTime, 4);
    }
}
