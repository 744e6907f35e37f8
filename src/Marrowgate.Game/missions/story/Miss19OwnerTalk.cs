/*
 * Runs the arrival scene of mission 19 from one trigger entry. OnTriggerEnter accepts the hero or
 * the car he drives, and Arrive switches to the cut-scene camera through Mission19 and starts the
 * timed steps in Arrival. Those take the hero out of the car, place him on his spot and start
 * MrTan's walk, which Walk turns into the argument. Mission19.Oncontinue can cut this short: it
 * calls StopWalk, and Arrival checks Continued before it starts the walk.
 */
using System.Collections;
using Marrowgate.Game.Player;
using Marrowgate.Packages.FollowCamera;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.Missions.Story;

/// <summary>The owner's place: the hero arriving, on foot or in his car, starts the cut-scene with MrTan.</summary>
public class Miss19OwnerTalk : Behaviour
{
    /// <summary>
    /// Waits that add up: from the trigger, he gets out at 1.5 s, is placed at 4.5 s and MrTan sets
    /// off at 6.5 s; MrTan stops at 13.5 s and talks at 16.5 s.
    /// </summary>
    public const float GetOutSeconds = 1.5f, PlaceSeconds = 3f, WalkInSeconds = 2f;
    public const float WalkSeconds = 7f, TalkSeconds = 3f;

    public static Miss19OwnerTalk? instance { get => GameContext.Current.Mission19Owner; set => GameContext.Current.Mission19Owner = value; }

    public SceneObject? MrTan;
    [NotCopied] public Animator? anim;
    public SceneObject? mapLine;
    public SceneObject? Player;
    public SceneObject? PlyrPstn;
    [NotCopied] public SceneObject? PlayerCar;
    public SceneObject? MissEnd;
    public bool startmoving;

    [NotCopied] private bool _arrived;
    [NotCopied] private Sequence? _walk;

    /// <summary>The arrival ran (once a run).</summary>
    public bool Arrived => _arrived;

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => anim ??= MrTan?.GetInChildren<Animator>(includeInactive: true);

    protected override void OnDestroyed()
    {
        // Cleared only while it still points here, so a later instance that has registered itself
        // is not wiped out.
        if (instance == this) instance = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The hero's body and his car can both enter in one step, and he may leave and come back:
        // the cut-scene runs once.
        if (_arrived) return;
        // For a car the collider's object carries the tag, but the VehicleComponent is looked up
        // on its parent; a vehicle the player does not drive is ignored and leaves the scene free
        // to start later.
        var body = other.SceneObject;
        if (body.CompareTag("Player"))
        {
            _arrived = true;
            Log.Info("player");
            Arrive();
        }
        else if (body.CompareTag("Vehicle") && body.Parent is { } car && car.Get<VehicleComponent>() is { IsPlayerDriven: true })
        {
            _arrived = true;
            Log.Info(body.Name);
            PlayerCar = car;
            // Holds the car still while he gets out; Arrival releases it 4.5 seconds later.
            if (car.Get<RigidBody>() is { } rb) rb.IsKinematic = true;
            Arrive("Also Player");
        }
    }

    private void Arrive(string? note = null)
    {
        (mapLine ?? StorySeams.RouteLine?.SceneObject)?.SetActive(false);
        if (Mission19.instance is { } mission) mission.disableParticle2();
        else Log.Warning($"Miss19OwnerTalk on '{Name}': no Mission19; the cut-scene runs without its cameras");
        MissEnd?.SetActive(true);
        if (note is not null) Log.Info(note);
        StartSequence(Arrival());
    }

    private IEnumerator Arrival()
    {
        yield return Wait.Seconds(GetOutSeconds);
        if (GameControl.manager is { } gc)
        {
            gc.GetOutVehicle();
            gc.GetOutVehicle2();
            if (FollowCamera.instance is { } follow) follow.targetOffset = gc.TargetOffset;
        }
        yield return Wait.Seconds(PlaceSeconds);
        // Undoes the hold from OnTriggerEnter; with no car recorded there is nothing to release.
        if (PlayerCar?.Get<RigidBody>() is { } rb) rb.IsKinematic = false;
        if (Player is { } hero && PlyrPstn is { } spot)
        {
            hero.Position = spot.Position;
            hero.Rotation = spot.Rotation;
        }
        yield return Wait.Seconds(WalkInSeconds);
        // Closed early from the console: the fight is on its way, no walk and no dialogue again.
        if (Mission19.instance is { Continued: true }) yield break;
        StartMrTanANim();
        if (Mission19.instance is { } mission)
        {
            mission.AnimationCam?.SetActive(true);
            mission.textImg?.SetActive(true);
        }
    }

    public void StartMrTanANim()
    {
        anim?.SetBool("walk", true);
        if (anim is not null) anim.ApplyRootMotion = true;
        startmoving = true;
        // A repeated call restarts the walk, so two sets of timed steps never drive the same
        // animator.
        StopSequence(_walk);
        _walk = StartSequence(Walk());
    }

    private IEnumerator Walk()
    {
        // Root motion goes off together with the walk flag, so MrTan stands still while the hero
        // argues; his own talk flag follows three seconds later.
        yield return Wait.Seconds(WalkSeconds);
        anim?.SetBool("walk", false);
        if (anim is not null) anim.ApplyRootMotion = false;
        Player?.GetInChildren<Animator>(includeInactive: true)?.SetBool("Argue", true);
        yield return Wait.Seconds(TalkSeconds);
        anim?.SetBool("talk", true);
    }

    /// <summary>Ends MrTan's walk and argument steps (the dialogue was closed).</summary>
    public void StopWalk()
    {
        // Halts the steps still to come but leaves the animator flags as they are;
        // Mission19.Oncontinue sets those next.
        StopSequence(_walk);
        _walk = null;
    }
}
