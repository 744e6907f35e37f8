/*
 * Runs mission 19 from the route to the final reward. Begin shows the owner's place and points the
 * route line at Target1; Miss19OwnerTalk then handles the arrival and calls disableParticle2 for
 * the camera change. Closing the dialogue calls Oncontinue, which sends MrTan running and starts a
 * timed chain: RunThenFight, InstantiateEnemies, Fight. OnUpdate waits for the spawned enemies to
 * be gone, and GetReward19 pays. The flags _continued, _fighting and Instantiated mark how far the
 * chain has come.
 */
using System.Collections;
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.Missions.Story;

/// <summary>Mission 19: the route to MrTan, the argument, his run home and his armed men.</summary>
public class Mission19 : StoryMission
{
    /// <summary>
    /// After the dialogue closes, the gameplay view returns at 6 s, the weapon object comes on at
    /// 7.5 s and the enemies appear at 8 s.
    /// </summary>
    public const float RunSeconds = 6f, WeaponSeconds = 1.5f, SpawnSeconds = 0.5f;

    public static Mission19? instance { get => GameContext.Current.Mission19; set => GameContext.Current.Mission19 = value; }

    public SceneObject? Welldone;
    public SceneObject? Case;
    public SceneObject? Mision19;
    public SceneObject? Sign19;
    public SceneObject? Target1;
    public SceneObject? textImg;
    public SceneObject? MrTan;
    [NotCopied] public Animator? anim;
    public SceneObject?[] enemies = [];
    public SceneObject?[] enemies_spawnPoint = [];
    public bool Instantiated;
    public bool OneTime;
    public SceneObject? StartMissionParticles;
    public SceneObject? MissionParticle2;
    public SceneObject? mainCam;
    public SceneObject? Canvas;
    public SceneObject? AnimationCam;
    public SceneObject? AnimationCam1;
    public SceneObject? Owner;
    public SceneObject? OwnerCar;
    public SceneObject? Other;

    [NotCopied] private readonly SpawnedEnemies _enemies = new();
    [NotCopied] private bool _continued;

    public override int Number => 19;
    protected override SceneObject? OwnObject => Mision19;
    protected override SceneObject? SignObject => Sign19;

    public IReadOnlyList<SceneObject> Spawned => _enemies.Spawned;

    /// <summary>The dialogue was closed: MrTan runs and the fight is on its way.</summary>
    public bool Continued => _continued;

    protected override void Prepare()
    {
        anim = MrTan?.GetInChildren<Animator>(includeInactive: true);
        // Registered at start-up, even for a completed mission; until then Miss19OwnerTalk finds
        // null here.
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Remembers who opened the panel, so Begin can start the route from that body.
    /// </summary>
    protected override void Offered(SceneObject body) => Other = body;

    protected override void Begin(Save save)
    {
        Owner?.SetActive(true);
        OwnerCar?.SetActive(true);
        StartMissionParticles?.SetActive(false);
        Show(MissionParticle2, nameof(MissionParticle2), true);
        save.ind_panel = true;
        InfoPanel?.SetActive(false);
        var from = Other;
        if (from is null)
        {
            // Started without walking in (the console): route from the hero himself.
            from = Player;
            Log.Info($"Mission19 on '{Name}': no Other; the route starts at Player");
        }
        if (!StorySeams.PointRoute(from, Target1))
            Log.Warning($"Mission19 on '{Name}': no route line in the scene; no route shown");
    }

    public void disableParticle2()
    {
        // Only the collider goes off here; the particle object itself stays until Oncontinue hides
        // it.
        if (MissionParticle2?.Get<SphereCollider>() is { } sphere) sphere.Enabled = false;
        // The cut-scene camera first, so a camera is always active.
        AnimationCam?.SetActive(true);
        mainCam?.SetActive(false);
        Canvas?.SetActive(false);
        StorySeams.TakeOverView(Engine, AnimationCam, mainCam);
    }

    public void Oncontinue()
    {
        // Two closes would start two fights and spawn the enemies twice, so only the first one
        // during a run counts.
        if (!IsRunning || _continued)
        {
            Log.Warning($"Mission19 on '{Name}': {(IsRunning ? "already continued" : "not running")}; continue ignored");
            return;
        }
        _continued = true;
        textImg?.SetActive(false);
        MissionParticle2?.SetActive(false);
        // MrTan's walk must not go on under the run (he would stop short of his door).
        Miss19OwnerTalk.instance?.StopWalk();
        // These flags come after StopWalk. If the dialogue closes 4 s into the walk, a walk left
        // running would switch root motion off 3 s into the 6 s run.
        anim?.SetBool("talk", false);
        anim?.SetBool("run", true);
        if (FollowTargetMis19.instance is { } follow) follow.x = 1;
        GameControl.manager?.anim?.SetBool("Argue", false);
        // The arguing flag was set on the animator under Miss19OwnerTalk's Player, so it is
        // cleared there as well as on the manager's animator.
        if (Miss19OwnerTalk.instance?.Player?.GetInChildren<Animator>(includeInactive: true) is { } hero) hero.SetBool("Argue", false);
        if (anim is not null) anim.ApplyRootMotion = true;
        StartSequence(RunThenFight());
    }

    private IEnumerator RunThenFight()
    {
        yield return Wait.Seconds(RunSeconds);
        InstantiateEnemies();
    }

    public void HandleAnimationCam1()
    {
        // A clip ending after the fight began would take the camera from the hero.
        if (Instantiated || _fighting) return;
        AnimationCam?.SetActive(false);
        AnimationCam1?.SetActive(true);
        if (AnimationCam1?.GetInChildren<Animator>(includeInactive: true) is { } a) a.Enabled = true;
    }

    /// <summary>
    /// Set when the gameplay view returns, two seconds before Instantiated; it covers the gap in
    /// which a late clip could still switch cameras.
    /// </summary>
    [NotCopied] private bool _fighting;

    public void InstantiateEnemies()
    {
        _fighting = true;
        // The gameplay camera goes on before both cut-scene cameras go off, so one is active
        // throughout.
        mainCam?.SetActive(true);
        AnimationCam1?.SetActive(false);
        AnimationCam?.SetActive(false);
        Canvas?.SetActive(true);
        StartSequence(Fight());
    }

    private IEnumerator Fight()
    {
        yield return Wait.Seconds(WeaponSeconds);
        GameControl.manager?.WeaponChnager?.SetActive(true);
        yield return Wait.Seconds(SpawnSeconds);
        _enemies.Spawn(this, enemies, enemies_spawnPoint, nameof(enemies), nameof(enemies_spawnPoint));
        // Set after the spawn, because AllGone is also true for a list that is still empty.
        Instantiated = true;
        DestroyEnemy();
    }

    /// <summary>
    /// Despite its name it hides only the owner's car; the spawned enemies are not touched.
    /// </summary>
    public void DestroyEnemy() => OwnerCar?.SetActive(false);

    protected override void OnUpdate()
    {
        // An enemy counts until its object is destroyed, so a body still lying there holds back
        // the well-done sign.
        if (!Instantiated || OneTime || !_enemies.AllGone) return;
        Welldone?.SetActive(true);
        Case?.SetActive(true);
        OneTime = true;
    }

    public void GetReward19()
    {
        // A refused claim returns before anything is hidden or paid.
        if (!Claim(out var save)) return;
        if (Miss19OwnerTalk.instance is { } talk) talk.MissEnd?.SetActive(false);
        else Log.Warning($"Mission19 on '{Name}': no Miss19OwnerTalk; MissEnd stays");
        save.ind_panel = false;
        Mision19?.SetActive(false);
        PlayEffect();
        RewardPanel?.SetActive(false);
        Sign19?.SetActive(false);
        Pay(save);
    }
}
