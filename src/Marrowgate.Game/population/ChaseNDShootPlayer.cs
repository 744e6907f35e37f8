/*
 * Runs one armed enemy from its per-frame update, which turns it to the hero, measures the
 * distance and then hands over to a shot, a punch or a reload. A shot is a physics ray; when it
 * meets the hero, the damage goes through HealthCounter and HeroHits. Reloading and the change of
 * posture are timed sequences that steer the update through shared flags. The update does not look
 * for death: a call to ActiveRagdolol checks the health, disables the behaviour and schedules the
 * removal.
 */
using System.Collections;
using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Timing;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Population;

/// <summary>
/// An armed enemy: faces the hero, shoots him from 2 to 70 units with a 10-shot magazine, crouches
/// and stands by turns from one reload to the next when he is within 10, punches within 2. When
/// its health bar is empty it dies, may drop cash once and is gone 6 s later.
/// </summary>
public class ChaseNDShootPlayer : Behaviour
{
    public const float ShootRange = 70f;
    public const float PunchRange = 2f;
    public const float CloseRange = 10f;
    public const float RayLength = 300f;
    public const float ReloadSeconds = 4f;

    /// <summary>The enemy started last.</summary>
    public static ChaseNDShootPlayer? instance { get => GameContext.Current.Enemy; set => GameContext.Current.Enemy = value; }

    public float distance;
    public SceneObject? Target;
    public Animator? anim;
    public RayHit rayhit;
    public AudioClip? firesound, ReloadSound;
    public AudioSource? ad;
    public SceneObject? Gun;
    public SceneObject? ShootParticles;
    public SceneObject? PlayerHit;
    public SceneObject? shootParticlePostn;
    public SceneObject? WhileCrouchPstn;
    public SceneObject? MainPstnForGun;
    public SceneObject? HealthCanvas;
    public SceneObject? money;
    public SceneObject? MiniMapIcon;
    public SceneObject? newmoney;
    public float health;
    /// <summary>
    /// Seconds left until the next shot is allowed. OnUpdate counts it down and refills it from
    /// delay, so 0.5 gives at most about two shots a second; it stands still during a reload.
    /// </summary>
    public float temp;
    public float delay = 0.5f;
    /// <summary>
    /// Rounds left. Zero or less at creation becomes 10, so a positive value from the scene, such
    /// as 6, sets only the first magazine.
    /// </summary>
    public int enemy_ammo = -1;
    /// <summary>
    /// The posture the next reload brings: 0 leads to crouching, 1 back to standing.
    /// </summary>
    public int x;
    public bool Firing;
    public bool DropCash;
    public bool canwalk;
    public bool EnemyPunching;
    public bool OneTime;
    public bool OnlyOnce;
    public bool playerIsCloseEnough;
    public bool veryClose;
    public bool reloading;
    public bool startpunching;
    public bool Changeanim;
    public bool OneTimeDroped;
    public Image? MyHealthBar;

    /// <summary>Counted shots fired (tests and the bench read it).</summary>
    [NotCopied] public int shotsFired;

    [NotCopied] private HashSet<string>? _reported;

    protected override void OnCreate()
    {
        Target = Engine.Find("Player");
        if (enemy_ammo <= 0)
        {
            Firing = true;
            enemy_ammo = 10;
        }
        Changeanim = true;
    }

    protected override void OnStart()
    {
        instance = this;
        anim ??= Get<Animator>();
        ad ??= Get<AudioSource>();
        // The hero may join the scene after this enemy was made.
        Target ??= Engine.Find("Player");
        if (Target is null) Missing(nameof(Target), "no object named \"Player\"; the enemy idles");
    }

    protected override void OnDestroyed()
    {
        // A later enemy may have taken the slot since, and its entry must survive this one's end.
        if (instance == this) instance = null;
    }

    protected override void OnUpdate()
    {
        // A reload halts everything below, aiming and the shot timer included, and so keeps the
        // empty magazine from starting a second reload.
        if (reloading) return;
        if (temp > 0f) temp -= Time.Delta;
        if (Target is null || Target.IsDestroyed) return;
        var self = SceneObject;
        var flat = Target.Position - self.Position;
        // Without height the body turns about the vertical only and does not tilt. A hero straight
        // above or below gives no direction, so the old rotation stays. The distance measured next
        // does include height.
        flat.Y = 0f;
        if (flat.LengthSquared() > 1e-8f) self.Rotation = Placement.LookRotation(flat);
        distance = Vector3.Distance(Target.Position, self.Position);
        if (distance <= ShootRange && distance > PunchRange && temp <= 0f)
        {
            Firing = true;
            temp = delay;
            if (!OnlyOnce)
            {
                SetBool("idle", false);
                SetBool("Shoot", true);
                OnlyOnce = true;
            }
            playerIsCloseEnough = true;
            Shoot();
        }
        if (distance <= PunchRange)
        {
            startpunching = true;
            Firing = false;
            Punch();
        }
        if (enemy_ammo <= 0) StartSequence(Reload());
    }

    public void Shoot()
    {
        playerIsCloseEnough = distance <= ShootRange;
        veryClose = distance <= CloseRange;
        if (veryClose && Firing)
        {
            SetBool("Punch", false);
            if (anim is not null && anim.GetBool("walk"))
            {
                anim.SetBool("walk", false);
                RootMotionOn();
            }
            // OneTime is false by default and Changeanim true from creation, so the first magazine
            // is fired standing. Reload then keeps the two opposite, and one of these two blocks
            // runs.
            if (OneTime)
            {
                SetBool("CrouchAim", true);
                SetBool("Shoot", false);
                if (Gun is not null)
                {
                    Gun.SetActive(true);
                    if (WhileCrouchPstn is not null) Gun.SetPositionAndRotation(WhileCrouchPstn.Position, WhileCrouchPstn.Rotation);
                }
            }
            if (Changeanim)
            {
                Gun?.SetActive(true);
                SetBool("CrouchAim", false);
                SetBool("Shoot", true);
            }
        }
        if (!playerIsCloseEnough || !Firing)
        {
            SetBool("Shoot", false);
            return;
        }
        if (Gun is null) { Missing(nameof(Gun)); return; }
        // The ray starts at the gun but follows the body's forward, which OnUpdate keeps level, so
        // a hero well above or below the gun's height is not hit.
        var origin = Gun.Position;
        var direction = SceneObject.Forward;
        SetBool("Punch", false);
        Gun.SetActive(true);
        // With nothing within 300 units the shot ends here, with no sound and no round spent,
        // though temp is already refilled. A wall in the way does cost a round.
        if (!Engine.Physics.Raycast(origin, direction, out rayhit, RayLength, LayerMask.DefaultRaycastLayers)) return;
        ad?.PlayOneShot(firesound);
        enemy_ammo--;
        shotsFired++;
        if (ShootParticles is not null && shootParticlePostn is not null)
            Engine.Spawn(ShootParticles, shootParticlePostn.Position, shootParticlePostn.Rotation);
        var hit = rayhit.SceneObject;
        if (hit is null || !hit.CompareTag("Player")) return;
        if (PlayerHit is not null) Engine.Spawn(PlayerHit, rayhit.Point, Quaternion.Identity).Get<ParticleEffect>()?.Play();
        if (HealthCounter.instance is not { } counter) { Missing("HealthCounter.instance"); return; }
        counter.Healthsystem2();
        health = HeroHits.WriteBar(this, hit, counter);
        if (counter.PlayerHelth > 0f) return;
        HeroHits.Kill(this, hit, counter);
        SetBool("Shoot", false);
        Firing = false;
    }

    public void Punch()
    {
        // OnUpdate sets this flag just before each call. The gun hidden below is shown again by
        // Shoot once the hero is more than 2 units away.
        if (!startpunching) return;
        SetBool("Shoot", false);
        SetBool("CrouchAim", false);
        SetBool("walk", false);
        Gun?.SetActive(false);
        RootMotionOn();
        SetBool("Punch", true);
    }

    public IEnumerator Reload()
    {
        // Undoes the shift to WhileCrouchPstn, so the gun is back in its main place whichever
        // posture comes next.
        if (Gun is not null && MainPstnForGun is not null) Gun.SetPositionAndRotation(MainPstnForGun.Position, MainPstnForGun.Rotation);
        reloading = true;
        ad?.PlayOneShot(ReloadSound);
        SetBool("Shoot", false);
        SetBool("CrouchAim", false);
        SetBool("walk", false);
        SetBool("Reloading", true);
        RootMotionOn();
        yield return Wait.Seconds(ReloadSeconds);
        RootMotionOn();
        reloading = false;
        enemy_ammo = 10;
        SetBool("Reloading", false);
        if (canwalk) SetBool("walk", true);
        else SetBool("Shoot", true);
        // Starting from 0, this reload chooses crouching and wait raises x to 1 two seconds later.
        // The next reload needs 4 seconds before it gets here, so it finds 1, chooses standing and
        // returns x to 0.
        if (x == 0)
        {
            OneTime = true;
            Changeanim = false;
            StartSequence(wait());
        }
        else if (x == 1)
        {
            OneTime = false;
            Changeanim = true;
            x = 0;
        }
    }

    public IEnumerator wait()
    {
        yield return Wait.Seconds(2f);
        x++;
    }

    /// <summary>Animation event of the punch: the fist is armed 2.5 s later.</summary>
    public void PunchDamage() => StartSequence(WaitBeforePunch());

    private IEnumerator WaitBeforePunch()
    {
        yield return Wait.Seconds(2.5f);
        EnemyPunching = true;
    }

    /// <summary>The death, once the health bar is empty (the argument changes nothing).</summary>
    public void ActiveRagdolol(bool active)
    {
        // The bar decides when there is one, and only at exactly 0. Without it MyHealthManager is
        // asked, and with neither the enemy counts as alive and the call does nothing.
        bool empty = MyHealthBar is not null
            ? MyHealthBar.FillAmount == 0f
            : Get<MyHealthManager>() is { } h && h.MyHealth <= 0f;
        if (!empty) return;
        MiniMapIcon?.SetActive(false);
        HealthCanvas?.SetActive(false);
        SetBool("Reloading", false);
        SetBool("CrouchAim", false);
        SetBool("walk", false);
        SetBool("Shoot", false);
        SetBool("Punch", false);
        RootMotionOn();
        SetBool("dead", true);
        Firing = false;
        Enabled = false;
        if (DropCash && !OneTimeDroped)
        {
            if (money is null) Missing(nameof(money));
            else
            {
                newmoney = Engine.Spawn(money, SceneObject.Position + money.Up, SceneObject.Rotation);
                Destroy(newmoney, 15f);
            }
            // Set even when money is missing, so a second call does not try the drop again.
            OneTimeDroped = true;
        }
        StartSequence(waitbeforeDie());
    }

    public IEnumerator waitbeforeDie()
    {
        yield return Wait.Seconds(6f);
        Destroy(SceneObject);
    }

    private void SetBool(string name, bool value) => anim?.SetBool(name, value);

    private void RootMotionOn()
    {
        if (anim is not null) anim.ApplyRootMotion = true;
    }

    private void Missing(string field, string? why = null)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        // Add is true only the first time a name comes in, so a gap met on every shot is logged
        // once per enemy.
        if (_reported.Add(field))
            Log.Warning($"ChaseNDShootPlayer on '{Name}': {field} is not set{(why is null ? "" : " (" + why + ")")}; that step is skipped");
    }
}
