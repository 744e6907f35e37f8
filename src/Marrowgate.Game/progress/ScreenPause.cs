using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Progress;

/// <summary>
/// What the pause screens share: stopping game time and sound, and giving back on resume the
/// time scale the pause found, so pausing over a stopped game (a game-over panel, a still) does not
/// set it running under its panel.
/// </summary>
internal struct ScreenPause
{
    private bool _holding;
    private float _resumeScale;

    /// <summary>Stops time and mutes; a second call while paused keeps the first call's time scale.</summary>
    public void Hold(Engine engine)
    {
        if (!_holding)
        {
            _resumeScale = engine.Clock.TimeScale;
            _holding = true;
        }
        engine.Clock.TimeScale = 0f;
        engine.Audio.Volume = 0f;
    }

    /// <summary>Gives back the time scale <see cref="Hold"/> found (1 if nothing was held) and full volume.</summary>
    public void Release(Engine engine)
    {
        engine.Clock.TimeScale = _holding ? _resumeScale : 1f;
        engine.Audio.Volume = 1f;
        _holding = false;
    }

    /// <summary>Leaving the screen for another scene: play runs again, whatever it was before.</summary>
    public void Leave(Engine engine)
    {
        engine.Clock.TimeScale = 1f;
        engine.Audio.Volume = 1f;
        _holding = false;
    }
}
