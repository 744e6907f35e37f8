using System.Numerics;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Hud;

/// <summary>
/// The hit marker: four ticks round the crosshair and a short tick of sound for a moment each
/// time one of the hero's shots or punches lands on someone (or a vehicle) it can hurt.
/// </summary>
public class HitMarker : Behaviour
{
    public const float ShowSeconds = 0.22f;

    /// <summary>The live marker of the current engine; set on creation, cleared when it goes away.</summary>
    public static HitMarker? instance { get => GameContext.Current.HitMarker; set => GameContext.Current.HitMarker = value; }

    public SceneObject? ticks;
    public AudioSource? voice;
    public AudioClip? sound;

    /// <summary>Times it was raised (tests read it).</summary>
    [NotCopied] public int raised;

    [NotCopied] private float _left;

    public bool Showing => _left > 0f;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStart() => ticks?.SetActive(false);

    /// <summary>A hit landed: show the ticks and play the tick.</summary>
    public void Show()
    {
        raised++;
        _left = ShowSeconds;
        ticks?.SetActive(true);
        if (voice is not null && sound is not null) voice.PlayOneShot(sound);
    }

    protected override void OnUpdate()
    {
        if (_left <= 0f) return;
        _left -= Time.Delta;
        if (_left <= 0f) ticks?.SetActive(false);
    }

    /// <summary>The marker on a canvas, centred on the crosshair at its middle.</summary>
    public static HitMarker Attach(SceneObject canvas)
    {
        var holder = canvas.CreateChild("Hit Marker");
        var ticks = Kit.Rect(holder, "Ticks", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f), new Vector2(0.5f, 0.5f));
        var ink = new Color(1f, 0.92f, 0.85f, 0.95f);
        foreach (var (x, y) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            // Each tick a short run of squares out along its diagonal.
            for (int k = 0; k < 3; k++)
            {
                float d = 9f + k * 3.5f;
                Kit.Rect(ticks, "Tick", new Vector2(0.5f, 0.5f), new Vector2(x * d, y * d), new Vector2(4f, 4f), new Vector2(0.5f, 0.5f))
                    .Add<Image>(i => { i.Color = ink; i.RaycastTarget = false; });
            }
        }
        var voice = holder.Add<AudioSource>(a => { a.Pitch = 1.7f; a.Volume = 0.8f; });
        return holder.Add<HitMarker>(m => { m.ticks = ticks; m.voice = voice; m.sound = ClipLibrary.Shared.Get(ClipLibrary.Hit); });
    }
}
