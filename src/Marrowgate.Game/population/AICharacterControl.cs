using System.Collections;
using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Game.Services;
using Marrowgate.Packages.Character;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Navigation;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.Population;

/// <summary>
/// A pedestrian: wanders the navigation mesh; once hurt by the hero a man shoots back while the
/// hero is within range and a woman screams and runs. Ten hits (or a fast car) and it falls as a
/// ragdoll, drops cash and is removed 10 s later.
/// </summary>
public class AICharacterControl : Behaviour
{
    public const string PlayerTag = "Player";
    public const float VehicleKillSpeed = 10f;

    /// <summary>Float parameter the model's animator may have: the pedestrian's walking speed.</summary>
    public const string WalkParameter = "WalkSpeed";

    public SceneObject? playerRoot;
    public List<AudioClip?> deathSoundClips = new();
    public Vector3 minBoundsPoint, maxBoundsPoint;
    public float AiPeopleHealth = 100f;
    public float boundsSize = float.NegativeInfinity;
    public bool findTarget;
    public SceneObject? AiPlayer;
    public SceneObject? Player;
    public float distance;
    public bool female;
    public bool Firing;
    public float amount = 30f;
    public Animator? anim;
    public AudioClip? firesound;
    public RayHit rayhit;
    public SceneObject? Gun;
    public float temp;
    public float delay = 0.5f;
    public SceneObject? money;
    public SceneObject? newmoney;
    public SceneObject? PlayerHit;
    public SceneObject? shootParticles;
    public SceneObject? shootParticlePostn;
    public SceneObject? BloodParticle;
    public AudioSource? ad;
    public SceneObject? ScreamSound;
    public float health;
    public bool hitplyr;

    [NotCopied] private NavAgent? _agent;
    [NotCopied] private CharacterMovement? _character;
    [NotCopied] private bool _fleeing;
    [NotCopied] private bool _dead;
    [NotCopied] private bool _warnedNoMesh;
    [NotCopied] private HashSet<string>? _reported;
    [NotCopied] private System.Random? _wander;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, object> NoMeshWarned = new();

    public NavAgent? agent => _agent;
    public CharacterMovement? character => _character;

    protected override void OnStart()
    {
        _agent = Get<NavAgent>() ?? GetInChildren<NavAgent>();
        _character = Get<CharacterMovement>();
        if (_agent is not null)
        {
            _agent.UpdateRotation = false;
            _agent.UpdatePosition = true;
        }
        anim = AiPlayer?.Get<Animator>() ?? AiPlayer?.GetInChildren<Animator>();
        ad = Get<AudioSource>();
    }

    protected override void OnUpdate()
    {
        if (temp > 0f) temp -= Time.Delta;
        if (findTarget)
        {
            if (female) FemaleRunAnim();
            else
            {
                Player = FindHero();
                if (Player is not null)
                {
                    var look = Player.Position - SceneObject.Position;
                    look.Y = 0f;
                    if (look.LengthSquared() > 1e-8f) SceneObject.Rotation = Placement.LookRotation(look);
                }
                if (temp <= 0f)
                {
                    Gun?.SetActive(true);
                    Firing = true;
                    temp = delay;
                    AiPlayerShooting();
                }
            }
        }
        if (_dead) return;
        var a = _agent;
        if (a is null || a.IsDestroyed || !a.IsActiveAndEnabled) return;
        if (a.PathPending) return;
        if (GiveWay(a)) return;
        MuckAbout();
        var move = a.RemainingDistance > a.StoppingDistance ? a.DesiredVelocity * 0.5f : Vector3.Zero;
        _character?.Move(move, false, false);
        // The agent carries the body, so its own speed is what the walk animation shows.
        if (anim is not null && HasWalk(anim)) anim.SetFloat(WalkParameter, a.Velocity.Length());
    }

    [NotCopied] private bool _givingWay;
    [NotCopied] private Vector3 _wayDirection;
    [NotCopied] private float _wayWait;

    /// <summary>
    /// A car (or the hero) right in front, or the hero punching at arm's length: the walker waits
    /// instead of walking into it or away, so a crossing pedestrian never shoves a standing car
    /// across the road or walks through the hero, and a punch meets the body in front of him;
    /// after a few seconds it picks somewhere else to go. Only the stop it made itself is undone
    /// here. True while it waits.
    /// </summary>
    private bool GiveWay(NavAgent a)
    {
        if (findTarget) { if (_givingWay) { a.Resume(); _givingWay = false; } return false; }
        var dir = _givingWay ? _wayDirection : a.DesiredVelocity with { Y = 0f };
        bool blocked = false;
        if (dir.LengthSquared() > 0.01f)
        {
            var o = SceneObject;
            dir = Vector3.Normalize(dir);
            if (Engine.Physics.Raycast(o.Position + new Vector3(0f, 0.6f, 0f), dir, out var hit, 1.3f, LayerMask.DefaultRaycastLayers, o)
                && hit.SceneObject?.Root is { } other && (other.CompareTag("Vehicle") || other.CompareTag(PlayerTag)))
                blocked = true;
        }
        // The hero throwing punches at arm's length: he stands and takes them rather than walk off.
        if (!blocked && FindHero() is { } hero && GameControl.manager?.anim is { } heroAnim && heroAnim.GetBool("Punch")
            && Vector3.DistanceSquared(hero.Position with { Y = 0f }, SceneObject.Position with { Y = 0f }) < 1.8f * 1.8f)
        {
            blocked = true;
            if (dir.LengthSquared() < 0.01f) dir = SceneObject.Forward;
        }
        if (blocked)
        {
            if (!_givingWay) { if (a.IsStopped) return false; a.Stop(); _givingWay = true; _wayDirection = dir; _wayWait = 0f; }
            _wayWait += Time.Delta;
            if (_wayWait < 3f) { _character?.Move(Vector3.Zero, false, false); return true; }
            // Still in the way: somewhere else, then.
            a.ResetPath();
        }
        if (_givingWay) { a.Resume(); _givingWay = false; }
        return false;
    }

    [NotCopied] private AnimationSet? _walkSet;
    [NotCopied] private bool _walkSetHas;

    private bool HasWalk(Animator a)
    {
        var set = a.Set;
        if (!ReferenceEquals(set, _walkSet)) { _walkSet = set; _walkSetHas = a.HasParameter(WalkParameter); }
        return _walkSetHas;
    }

    // The whole crowd asks for the hero every frame: the one it found last serves while it is
    // still the active "Player", and the scene is searched at most once a frame for all of them.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, HeroLookup> Heroes = new();

    private sealed class HeroLookup
    {
        public int Frame = -1;
        public SceneObject? Hero;
    }

    private SceneObject? FindHero()
    {
        if (Player is { IsDestroyed: false, ActiveInHierarchy: true } known && known.CompareTag(PlayerTag)) return known;
        var lookup = Heroes.GetOrCreateValue(Engine);
        if (lookup.Frame != Time.FrameCount)
        {
            lookup.Frame = Time.FrameCount;
            lookup.Hero = Engine.FindWithTag(PlayerTag);
        }
        return lookup.Hero;
    }

    // ---- Damage and death ----------------------------------------------------------------------

    /// <summary>One hit of the hero's (callers set <see cref="findTarget"/> first).</summary>
    public void Health()
    {
        AiPeopleHealth -= 10f;
        if (AiPeopleHealth > 0f) return;
        Dead();
        if (!female) Gun?.SetActive(false);
    }

    public void Dead()
    {
        if (_dead) return;
        _dead = true;
        Destroy(this);
        if (Get<RigidBody>() is { } body) body.IsKinematic = true;
        if (Get<Collider>() is { } shape) shape.IsTrigger = true;
        if (anim is not null) anim.Enabled = false;
        if (_agent is not null) Destroy(_agent);
        if (_character is not null) _character.Enabled = false;
        DisableRagdoll(true);
        if (ad is null) Missing(nameof(ad));
        else if (deathSoundClips.Count > 0)
        {
            ad.Clip = deathSoundClips[Random.Range(0, deathSoundClips.Count)];
            ad.Play();
        }
        Destroy(SceneObject, 10f);
        InstantiateMoney();
    }

    /// <summary>True lets the ragdoll bones fall (dynamic, shapes on); false holds them.</summary>
    public void DisableRagdoll(bool active)
    {
        if (playerRoot is null) { Missing(nameof(playerRoot)); return; }
        foreach (var b in playerRoot.GetAllInChildren<RigidBody>(includeInactive: true))
        {
            b.IsKinematic = !active;
            // Bones kept out of the world while the pedestrian lives join it when they fall.
            if (active) b.Enabled = true;
        }
        foreach (var c in playerRoot.GetAllInChildren<Collider>(includeInactive: true)) c.Enabled = active;
        foreach (var j in playerRoot.GetAllInChildren<BallJoint>(includeInactive: true)) j.Enabled = active;
    }

    public void InstantiateMoney()
    {
        if (money is null) { Missing(nameof(money)); return; }
        newmoney = Engine.Spawn(money, SceneObject.Position + money.Up, SceneObject.Rotation);
        Destroy(newmoney, 15f);
    }

    public void destroyMoneyInstance() => Destroy(newmoney);

    // ---- Wandering ------------------------------------------------------------------------------

    public virtual void MuckAbout()
    {
        // A stopped agent (a man standing to shoot) wants no speed but goes nowhere either: a new
        // destination every frame would only cost a path search across the city each time.
        if (_agent is not { } a || a.IsStopped || a.DesiredVelocity.Length() >= 0.1f) return;
        var point = GetRandomTargetPoint();
        // A miss of the sample is no destination: the agent refuses it and we pick again later.
        if (float.IsFinite(point.X) && float.IsFinite(point.Y) && float.IsFinite(point.Z)) a.SetDestination(point);
    }

    public Vector3 GetRandomTargetPoint()
    {
        var nav = Engine.Navigation;
        if (boundsSize < 0f)
        {
            var tri = nav.CalculateTriangulation();
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            foreach (var v in tri.Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            if (tri.Vertices.Length == 0)
            {
                // One line for the whole crowd, not one per pedestrian.
                if (!_warnedNoMesh && NoMeshWarned.TryAdd(Engine, true))
                    Log.Warning($"AICharacterControl on '{Name}': there is no navigation mesh; pedestrians stand");
                _warnedNoMesh = true;
                return SceneObject.Position;
            }
            minBoundsPoint = min;
            maxBoundsPoint = max;
            boundsSize = Vector3.Distance(min, max);
        }
        // Its own generator, seeded from where and when it first wanders: a crowd wandering does
        // not shift the game's draws (the spawner's picks, effects), and runs stay repeatable.
        var r = _wander ??= new System.Random(WanderSeed());
        var p = new Vector3(
            Between(r, minBoundsPoint.X, maxBoundsPoint.X),
            Between(r, minBoundsPoint.Y, maxBoundsPoint.Y),
            Between(r, minBoundsPoint.Z, maxBoundsPoint.Z));
        return nav.SamplePosition(p, boundsSize / 100f, 1).Position;
    }

    // ---- Shooting back ----------------------------------------------------------------------------

    public void AiPlayerShooting()
    {
        var hero = Player ?? FindHero();
        if (hero is null) { Missing(nameof(Player), "no object tagged \"Player\""); return; }
        distance = Vector3.Distance(hero.Position, SceneObject.Position);
        if (distance > amount)
        {
            anim?.SetBool("EnemyFire", false);
            _agent?.Resume();
            Gun?.SetActive(false);
            findTarget = false;
            return;
        }
        if (Gun is null) { Missing(nameof(Gun)); return; }
        var origin = Gun.Position;
        var direction = SceneObject.Forward;
        Gun.SetActive(true);
        anim?.SetBool("EnemyFire", true);
        if (!Engine.Physics.Raycast(origin, direction, out rayhit, 300f, LayerMask.DefaultRaycastLayers)) return;
        ad?.PlayOneShot(firesound);
        _agent?.Stop();
        if (shootParticles is not null && shootParticlePostn is not null)
            Engine.Spawn(shootParticles, shootParticlePostn.Position, shootParticlePostn.Rotation);
        var hit = rayhit.SceneObject;
        if (hit is null || !hit.CompareTag(PlayerTag)) return;
        if (PlayerHit is not null)
            Engine.Spawn(PlayerHit, rayhit.Point, Quaternion.Identity).Get<ParticleEffect>()?.Play();
        if (HealthCounter.instance is not { } counter) { Missing("HealthCounter.instance"); return; }
        counter.Healthsystem();
        health = HeroHits.WriteBar(this, hit, counter);
        if (counter.PlayerHelth > 0f) return;
        bool first = HeroHits.Kill(this, hit, counter);
        _agent?.Resume();
        Firing = false;
        anim?.SetBool("fire", false);
        Gun.SetActive(false);
        findTarget = false;
        anim?.SetBool("EnemyFire", false);
        if (first) QuorlinMax.ShowInterstitial(GoToNextLevel, "", 0);
    }

    private int WanderSeed()
    {
        var p = SceneObject.Position;
        return unchecked((int)(p.X * 73856.093f) ^ (int)(p.Z * 19349.663f) ^ (Time.FrameCount * 83492791));
    }

    private static float Between(System.Random r, float min, float max) => min + (max - min) * (float)r.NextDouble();

    public void GoToNextLevel(string status, string argString, int argInt) { }

    // ---- Fleeing ------------------------------------------------------------------------------------

    public void FemaleRunAnim()
    {
        if (!_fleeing)
        {
            // One scream and one removal per flight.
            _fleeing = true;
            ScreamSound?.SetActive(true);
            StartSequence(FemaleScreamingOff());
        }
        anim?.SetBool("femaleruning", true);
        if (_agent is { Enabled: true } a) a.Enabled = false;
        SceneObject.Position += SceneObject.Forward * (2f * Time.Delta);
    }

    public IEnumerator FemaleScreamingOff()
    {
        yield return Wait.Seconds(2f);
        ScreamSound?.SetActive(false);
        yield return Wait.Seconds(10f);
        Destroy(SceneObject);
    }

    // ---- Contacts -------------------------------------------------------------------------------------

    protected override void OnContact(Contact contact)
    {
        if (_dead) return;
        var tag = contact.OtherTag;
        if (tag == "Vehicle")
        {
            // The car's speed just before it struck.
            if (contact.OtherVelocity.Length() > VehicleKillSpeed) Dead();
        }
        else if (tag == PlayerTag)
        {
            Log.Info("hitplyr");
            if (hitplyr || Firing) return;
            anim?.SetTrigger("HitPlayer");
            hitplyr = true;
            Invoke(nameof(delaycollide), 2f);
        }
    }

    public void delaycollide() => hitplyr = false;

    private void Missing(string field, string? why = null)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(field))
            Log.Warning($"AICharacterControl on '{Name}': {field} is not set{(why is null ? "" : " (" + why + ")")}; that step is skipped");
    }
}
