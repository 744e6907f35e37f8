/*
 * Drives the handgun from OnUpdate, which counts the cool-down, fires through Raycasting while
 * GameControl's isfiring is set, starts a reload once the magazine is empty, and otherwise colours
 * the aim dots. Raycasting leaves its result in rayhit, from which SpawnEffect takes the position,
 * and picks effect and damage by the tag of the object hit. BeginReload puts the controller, guns
 * and camera back to their non-aiming state, then Reload runs as a timed sequence. The reloading
 * flag holds OnUpdate off until that sequence ends.
 */
using System.Collections;
using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Game.Population;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Timing;
using Marrowgate.Platform.UI;
using FollowCam = Marrowgate.Packages.FollowCamera.FollowCamera;

namespace Marrowgate.Game.Combat;

/// <summary>
/// The hero's handgun: while the fire button is held it fires along the centre of the view every
/// <see cref="delaytime"/>, counts a 17-shot magazine down, reloads by itself when empty (3.4 s)
/// and turns each landed shot into an effect on what it hit. It also colours the aim dots red over
/// anything that can be hurt.
/// </summary>
public class Shooting : Behaviour
{
    public const float RayLength = 500f;

    public LayerMask lineOfSightMask;
    public AudioSource? ad;
    public SceneObject? MuzzlePoint;
    public SceneObject? ShootParticles;
    public SceneObject? StreetHitParticle;
    public SceneObject? PeopleHitParticle;
    public SceneObject? FireHit;
    public Image? Dot, Dot2;
    public SceneObject? CrossHair;
    /// <summary>
    /// Overwritten by each Raycasting call; SpawnEffect reads its Point, so call that only after a
    /// ray has hit.
    /// </summary>
    public RayHit rayhit;
    public AudioClip? firesound;
    public AudioClip? ReloadSound;
    public AICharacterControl? aicc;
    /// <summary>
    /// -1 means "not set": OnStart then fills the magazine from max_ammo, while any other starting
    /// value is kept.
    /// </summary>
    public int current_ammo = -1;
    public int max_ammo = 17;
    public bool reloading;
    /// <summary>
    /// Seconds left before the next shot may fire; zero or less means ready.
    /// </summary>
    public float tmp;
    public float delaytime;

    /// <summary>Shots that landed (tests and the bench read it).</summary>
    [NotCopied] public int shotsLanded;

    /// <summary>
    /// Names already warned about, so a missing reference logs once per gun instead of at every
    /// shot.
    /// </summary>
    [NotCopied] private HashSet<string>? _reported;

    protected override void OnStart()
    {
        ad = Get<AudioSource>();
        if (current_ammo == -1) current_ammo = max_ammo;
        // The controller holds the HUD's crosshair.
        CrossHair ??= GameControl.manager?.CrossHair;
    }

    protected override void OnUpdate()
    {
        // Nothing below runs during a reload, so the cool-down stands still too and resumes from
        // where it stopped.
        if (reloading) return;
        if (tmp > 0f) tmp -= Time.Delta;
        var gc = GameControl.manager;
        if (gc is not null && gc.isfiring && tmp <= 0f)
        {
            // Set rather than added to, so overshoot is dropped and the real interval rounds up to
            // whole frames: with a delaytime of 0.1 and frames of 0.03 s, tmp goes 0.07, 0.04,
            // 0.01, -0.02 and the next shot comes after 0.12 s. It is set before the ray is cast,
            // so a shot that meets nothing waits as long.
            tmp = delaytime;
            Raycasting();
            SetCrossHairAnimation(true);
        }
        // Checked after firing, so the shot that takes the last round starts the reload in the
        // same frame.
        if (current_ammo <= 0)
        {
            BeginReload(gc);
            return;
        }
        var camera = Engine.Rendering.MainCamera;
        if (camera is null) return;
        var ray = camera.ViewportPointToRay(0.5f, 0.5f);
        if (!Engine.Physics.Raycast(ray.Origin, ray.Direction, out var aim, RayLength, LayerMask.DefaultRaycastLayers)) return;
        var color = aim.Tag is "Vehicle" or "People" or "SpecialEnemy" ? new Color(1f, 0f, 0f, 1f) : new Color(1f, 1f, 1f, 1f);
        if (Dot is not null) Dot.Color = color;
        if (Dot2 is not null) Dot2.Color = color;
    }

    private void BeginReload(GameControl? gc)
    {
        SetCrossHairAnimation(false);
        if (FollowCam.instance is { } follow) follow.deltaFOV = 0f;
        if (gc is not null)
        {
            gc.changeFar = false;
            gc.Gun?.SetActive(true);
            gc.Gun2?.SetActive(false);
            gc.anim?.SetBool("Aim", false);
            gc.FireBtn1?.SceneObject.SetActive(false);
            gc.FireBtn2?.SceneObject.SetActive(false);
            // Reload does not set this again, so firing resumes only when other code raises the
            // flag.
            gc.isfiring = false;
        }
        StartSequence(Reload());
    }

    /// <summary>One shot along the centre of the view; a shot that meets nothing uses nothing.</summary>
    public void Raycasting()
    {
        var camera = Engine.Rendering.MainCamera;
        if (camera is null) return;
        var ray = camera.ViewportPointToRay(0.5f, 0.5f);
        if (!Engine.Physics.Raycast(ray.Origin, ray.Direction, out rayhit, RayLength, lineOfSightMask)) return;
        current_ammo--;
        shotsLanded++;
        if (FollowCam.instance is { } follow) follow.deltaFOV = 0.8f;
        var gc = GameControl.manager;
        if (gc?.Player is { } hero)
        {
            // Height is left out so the hero turns without tilting: a hit at (3, 5, 4) seen from
            // (0, 1, 0) gives (3, 0, 4). A hit straight above or below leaves no heading, hence
            // the length test before LookRotation.
            var flat = new Vector3(rayhit.Point.X - hero.Position.X, 0f, rayhit.Point.Z - hero.Position.Z);
            if (flat.LengthSquared() > 1e-8f) hero.Rotation = Placement.LookRotation(flat);
        }
        if (ShootParticles is not null && MuzzlePoint is not null) Engine.Spawn(ShootParticles, MuzzlePoint.Position, MuzzlePoint.Rotation);
        ad?.PlayOneShot(firesound);

        var hit = rayhit.SceneObject;
        if (hit is null) return;
        // Points the effect out of the surface it struck; a zero normal has no direction, so the
        // effect stays unrotated.
        var surface = rayhit.Normal.LengthSquared() > 1e-8f ? Placement.LookRotation(rayhit.Normal) : Quaternion.Identity;
        switch (hit.Tag)
        {
            case "Vehicle":
                SpawnEffect(FireHit, nameof(FireHit), surface);
                if (hit.Get<DestroyGameObject>() is { } vehicle) { vehicle.Health(); Landed(hit); }
                break;
            case "Street":
            case "building":
            case "Ground":
                SpawnEffect(StreetHitParticle, nameof(StreetHitParticle), surface);
                break;
            case "destructibleProp":
            case "irom":
                SpawnEffect(FireHit, nameof(FireHit), surface);
                break;
            case "SpecialEnemy":
                if (hit.Get<MyHealthManager>() is not { } enemyHealth)
                {
                    Missing("MyHealthManager", $"the enemy '{hit.Name}' has none");
                    break;
                }
                if (enemyHealth.MyHealth == 0f) break;
                SpawnEffect(PeopleHitParticle, nameof(PeopleHitParticle), Quaternion.Identity);
                enemyHealth.DamageByBullet();
                Landed(hit);
                // Tested after DamageByBullet, so the shot that empties the health is the one that
                // triggers the ragdoll.
                if (enemyHealth.MyHealth <= 0f) hit.Get<ChaseNDShootPlayer>()?.ActiveRagdolol(true);
                break;
            case "People":
                SpawnEffect(PeopleHitParticle, nameof(PeopleHitParticle), Quaternion.Identity);
                if (hit.Get<AICharacterControl>() is { } person)
                {
                    aicc = person;
                    person.findTarget = true;
                    person.Health();
                    Landed(hit);
                }
                break;
        }
    }

    /// <summary>What a player sees and hears of a hit: the marker on the crosshair, a flash on the body.</summary>
    internal static void Landed(SceneObject hit)
    {
        // Called by the fist as well as the gun, after the damage is dealt; without a marker
        // instance the body still flashes.
        Hud.HitMarker.instance?.Show();
        Marrowgate.Game.Scenes.Figure.Flash(hit);
    }

    /// <summary>
    /// The two waits add up to 3.4 s, with the reload sound 0.7 s in.
    /// </summary>
    public IEnumerator Reload()
    {
        reloading = true;
        var anim = GameControl.manager?.anim;
        anim?.SetBool("Reloading", true);
        yield return Wait.Seconds(0.7f);
        ad?.PlayOneShot(ReloadSound);
        yield return Wait.Seconds(2.7f);
        // Fetched again because the controller may have changed during the waits.
        var gc = GameControl.manager;
        gc?.anim?.SetBool("Reloading", false);
        gc?.FireBtn1?.SceneObject.SetActive(true);
        gc?.FireBtn2?.SceneObject.SetActive(true);
        // Refilled in the same step that clears reloading; otherwise the next OnUpdate would find
        // an empty magazine and reload again.
        current_ammo = max_ammo;
        reloading = false;
    }

    private void SpawnEffect(SceneObject? template, string field, Quaternion rotation)
    {
        if (template is null) { Missing(field); return; }
        Engine.Spawn(template, rayhit.Point, rotation);
    }

    private void SetCrossHairAnimation(bool on)
    {
        if (CrossHair?.Get<Animator>() is { } a) a.Enabled = on;
    }

    private void Missing(string field, string? why = null)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        // Add returns false for a name already in the set. The key is the name alone, so a second
        // enemy without MyHealthManager is not reported.
        if (_reported.Add(field))
            Log.Warning($"Shooting on '{Name}': {field} is not set{(why is null ? "" : " (" + why + ")")}; that step is skipped");
    }
}
