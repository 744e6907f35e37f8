using System.Collections;
using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.Population;

/// <summary>
/// On each traffic vehicle and spawned pedestrian: a vehicle's health under the hero's bullets (ten
/// and it bursts into fire and is gone 5.5 s later), and removal of members far from the hero and
/// out of sight. Every removal of a spawner's member takes it off the spawner's count, once,
/// whatever removed it (despawn, wreck, water, death, flight).
/// </summary>
public partial class DestroyGameObject : Behaviour
{
    public static DestroyGameObject? instance { get => GameContext.Current.Wreck; set => GameContext.Current.Wreck = value; }

    public float clearDistance = 150f;
    public SceneObject? myRoot;
    public MeshRenderer? myBody;
    public bool human;
    public float AiHealth = 100f;
    public bool vehicle;
    public SceneObject? FireExpl;
    public RigidBody? Mybody;
    public float m_Thrust = 100f;
    public List<SceneObject?> bodyparts = new();
    public Color x = new(0.1f, 0.1f, 0.1f);
    public bool Onetimeplayed;
    public int y;
    public AudioClip? impact;
    public AudioSource? audioSource;

    [NotCopied] private bool _counted;
    [NotCopied] private HashSet<string>? _reported;

    /// <summary>This member has been taken off the spawner's count.</summary>
    public bool Counted => _counted;

    protected override void OnStart()
    {
        instance = this;
        myRoot ??= SceneObject;
        Mybody ??= Get<RigidBody>();
        audioSource ??= Get<AudioSource>();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
        // Gone by any road: the spawner no longer has it.
        ReportGone();
    }

    protected override void OnUpdate()
    {
        var spawner = TrafficSpawner.instance;
        if (spawner?.player is { IsDestroyed: false } hero && !_counted)
        {
            var root = myRoot ?? SceneObject;
            if (Vector3.Distance(root.Position, hero.Position) > clearDistance && !Seen())
            {
                Destroy(root);
                ReportGone();
            }
        }
        if (AiHealth <= 0f && GameControl.manager?.getInVehicle is { IsDestroyed: false } getIn) getIn.SceneObject.SetActive(false);
    }

    private bool Seen()
    {
        if (myBody is { IsDestroyed: false } body) return body.IsVisible;
        // A member drawn without a mesh renderer: a body-sized box in any camera counts.
        var p = (myRoot ?? SceneObject).Position;
        var box = new Bounds(p - new Vector3(0.5f, 0f, 0.5f), p + new Vector3(0.5f, 2f, 0.5f));
        foreach (var c in Engine.Rendering.Cameras)
            if (c.IsActiveAndEnabled && c.CanSee(box)) return true;
        return false;
    }

    /// <summary>Takes this member off the spawner's count unless that was done already.</summary>
    public void ReportGone()
    {
        if (_counted) return;
        _counted = true;
        // A spawner going away with its scene has no count left to keep.
        if (TrafficSpawner.instance is not { IsDestroyed: false } spawner || spawner.SceneObject.IsDestroyed) return;
        if (human) spawner.currentHumans--;
        if (vehicle) spawner.currentVehicles--;
    }

    private void Missing(string field, string? why = null)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(field))
            Log.Warning($"DestroyGameObject on '{Name}': {field} is not set{(why is null ? "" : " (" + why + ")")}; that step is skipped");
    }
}
