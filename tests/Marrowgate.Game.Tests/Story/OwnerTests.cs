/*
 * Plays mission 19 from its start to the reward in a scene built in code, and checks when each
 * stage happens and what is active then. Build creates the scene on a PlayerRig and fills the
 * fields, so a test calls it first, then StartMission, and then moves the walker, the car or the
 * mission body into a trigger. The arrival starts a chain on the clock: the hero is placed, MrTan
 * walks, the talk begins; Oncontinue starts a second one that leads to the fight. Other tests take
 * the door, the panel or an early Continue by themselves.
 */
using Marrowgate.Game.Missions.Story;
using System.Numerics;
using Marrowgate.Game.Missions;
using Marrowgate.Game.Tests.Player;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Tests.Story;

/// <summary>Mission 19 on the player rig: the owner's trigger, MrTan's walk and run, his door and men, the fight.</summary>
public sealed class OwnerTests : IDisposable
{
    private PlayerRig _rig = null!;
    private Mission19 _m = null!;
    private Miss19OwnerTalk _talk = null!;
    private SceneObject _walker = null!, _car = null!, _particle = null!, _mrTan = null!, _spot = null!, _door = null!, _textImg = null!;
    private SceneObject _animCam = null!, _animCam1 = null!, _welldone = null!, _ownerCar = null!;
    private Animator _tan = null!, _heroAnim = null!;
    private VehicleComponent _vehicle = null!;
    private Animator[] _men = null!;
    private SceneObject _info = null!, _body = null!;

    /// <summary>
    /// The rig exists once Build has run, and a test that builds twice has to dispose the first one
    /// itself.
    /// </summary>
    public void Dispose()
    {
        _rig.Dispose();
    }

    /// <summary>
    /// These cameras carry the main camera tag, so an active one counts in ActiveMainCameras, and
    /// showing one means that another has to go.
    /// </summary>
    private static SceneObject Cam(Scene s, string name, bool on)
    {
        var o = s.CreateObject(name);
        o.Tag = Camera.MainCameraTag;
        o.Add<Camera>();
        o.SetActive(on);
        return o;
    }

    /// <summary>
    /// Lays the scene out along z: the trigger at 100 with radius 4, the hero's spot at 103, the
    /// argument at 105, MrTan at 120 and his house at 125. The timing checks rest on these
    /// distances and on the root speeds below. With carDriven false the car belongs to traffic and
    /// not to the hero.
    /// </summary>
    private void Build(bool carDriven = true)
    {
        _rig = new PlayerRig(extra: s =>
        {
            var owner = new Vector3(0f, 0f, 100f);
            _walker = s.CreateObject("Walker");
            _walker.Tag = "Player";
            _walker.Position = new Vector3(0f, 0f, 0f);
            _walker.Add<RigidBody>(b => b.UseGravity = false);
            _walker.Add<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.8f; });
            _heroAnim = _walker.Add<Animator>(a => a.Set = new AnimationSet("Hero").AddBool("Argue"));

            _car = s.CreateObject("Car");
            _car.Position = new Vector3(20f, 0f, 0f);
            _car.Add<RigidBody>(b => b.UseGravity = false);
            _vehicle = _car.Add<VehicleComponent>(v => v.status = carDriven ? VehicleStatus.Player : VehicleStatus.Traffic);
            var shape = _car.CreateChild("Chassis");
            shape.Tag = "Vehicle";
            shape.Add<BoxCollider>(c => c.Size = new Vector3(2f, 1f, 4f));

            var set = new AnimationSet("MrTan").AddBool("walk").AddBool("talk").AddBool("run").AddBool("sit");
            var idle = set.AddState("Idle");
            var walk = set.AddState("Walk");
            // MrTan moves by root motion, 1.5 units a second walking and 4 running, so he covers
            // ground just while ApplyRootMotion is on.
            walk.RootVelocity = new Vector3(0f, 0f, 1.5f);
            var run = set.AddState("Run");
            run.RootVelocity = new Vector3(0f, 0f, 4f);
            set.AddTransition(idle, walk).When("walk", ConditionMode.True);
            set.AddTransition(walk, idle).When("walk", ConditionMode.False);
            // Running can start from any state, so Continue works in the middle of the walk too.
            set.AddTransitionFromAny(run).When("run", ConditionMode.True);
            _mrTan = s.CreateObject("MrTan");
            _mrTan.Tag = "MrTan";
            _mrTan.Position = owner + new Vector3(0f, 0f, 20f);
            _tan = _mrTan.Add<Animator>(a => a.Set = set);
            _mrTan.Add<RigidBody>(b => { b.IsKinematic = true; });
            _mrTan.Add<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.8f; });
            var argue = s.CreateObject("Argue Spot");
            argue.Position = owner + new Vector3(0f, 0f, 5f);
            var house = s.CreateObject("House Door");
            house.Position = owner + new Vector3(0f, 0f, 25f);
            _mrTan.Add<FollowTargetMis19>(f => { f.Target1 = argue; f.Target2 = house; });
            _door = s.CreateObject("Door");
            house.Add<BoxCollider>(c => { c.Size = new Vector3(3f, 3f, 1f); c.IsTrigger = true; });
            _men = new Animator[5];
            var menObjects = new SceneObject[5];
            for (int i = 0; i < 5; i++)
            {
                menObjects[i] = s.CreateObject($"Man {i}");
                _men[i] = menObjects[i].Add<Animator>(a => a.Set = new AnimationSet("Man"));
                // The men's animators start disabled, so finding them enabled later proves that
                // the door woke them.
                _men[i].Enabled = false;
            }
            house.Add<MrTanopenDoor>(d => { d.door = _door; d.MrTan = _mrTan; d.BoomsLang = menObjects[0]; d.w1 = menObjects[1]; d.w2 = menObjects[2]; d.w3 = menObjects[3]; d.w4 = menObjects[4]; });

            _animCam = Cam(s, "AnimationCam", false);
            _animCam1 = Cam(s, "AnimationCam1", false);
            _animCam1.Add<Animator>(a => a.Set = new AnimationSet("Sweep")).Enabled = false;
            _textImg = s.CreateObject("textImg");
            _textImg.SetActive(false);
            _welldone = s.CreateObject("Welldone");
            _welldone.SetActive(false);
            _ownerCar = s.CreateObject("OwnerCar");
            _ownerCar.SetActive(false);
            var line = s.CreateObject("Route Line");
            _spot = s.CreateObject("PlyrPstn");
            _spot.Position = owner + new Vector3(0f, 0f, 3f);

            _particle = s.CreateObject("MissionParticle2");
            _particle.Position = owner;
            _particle.Add<SphereCollider>(c => { c.Radius = 4f; c.IsTrigger = true; });
            _talk = _particle.Add<Miss19OwnerTalk>(t => { t.MrTan = _mrTan; t.mapLine = line; t.Player = _walker; t.PlyrPstn = _spot; });
            // The trigger stays inactive until StartMission switches it on.
            _particle.SetActive(false);

            var enemy = s.CreateObject("Gunman");
            enemy.Tag = "SpecialEnemy";
            enemy.SetActive(false);
            var points = Enumerable.Range(0, 4).Select(i => { var p = s.CreateObject($"Spawn {i}"); p.Position = house.Position + new Vector3(i, 0f, 2f); return (SceneObject?)p; }).ToArray();

            var own = s.CreateObject("Mision19");
            own.Position = new Vector3(0f, 0f, -60f);
            own.Add<BoxCollider>(c => { c.Size = new Vector3(3f, 3f, 3f); c.IsTrigger = true; });
            _info = s.CreateObject("InfoPanel");
            _info.SetActive(false);
            _body = s.CreateObject("Target");
            _body.Tag = "Target";
            // The body waits 30 units from the mission's own trigger, so no panel is offered until
            // a test moves it there.
            _body.Position = new Vector3(0f, 0f, -90f);
            _body.Add<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            _body.Add<BoxCollider>(c => { c.Size = new Vector3(0.7f, 1.8f, 0.7f); c.IsTrigger = true; });
            s.CreateObject("MapLine").Add<MapLine>();
            _m = own.Add<Mission19>(m =>
            {
                m.Mision19 = own;
                m.InfoPanel = _info;
                m.Target1 = _particle;
                m.MrTan = _mrTan;
                m.MissionParticle2 = _particle;
                m.AnimationCam = _animCam;
                m.AnimationCam1 = _animCam1;
                m.textImg = _textImg;
                m.Welldone = _welldone;
                m.OwnerCar = _ownerCar;
                m.enemies = [enemy, enemy, enemy, enemy];
                m.enemies_spawnPoint = points;
                m.Player = _walker;
                m.money = 15000;
                m.gem = 10;
            });
        });
        // The callback above runs while the rig is still being constructed, so its camera can be
        // handed over just here, once the constructor has returned.
        _m.mainCam = _rig.CameraObject;
        _rig.Harness.Frame();
    }

    /// <summary>
    /// Counts what could be drawing as the main camera: tagged, active and enabled. The tests
    /// expect exactly 1 at each change of view; 0 would be a blank screen and 2 a conflict.
    /// </summary>
    private int ActiveMainCameras() =>
        _rig.Harness.Engine.FindAll<Camera>().Count(c => c.IsActiveAndEnabled && c.SceneObject.CompareTag(Camera.MainCameraTag));

    /// <summary>
    /// Follows one run on its clock. From arrival: 4.5 s the hero is placed, 6.5 s MrTan walks, 7 s
    /// into the walk he stops and the hero argues, 10 s into it he talks. From Continue: 6 s the
    /// gameplay camera, 7.5 s the weapons, 8 s the men. Most checks come in pairs, just before and
    /// just after a mark, so a changed duration has to be changed here too.
    /// </summary>
    [Fact]
    public void Arrival_walk_dialogue_run_door_and_fight_keep_their_timing_and_one_camera()
    {
        Build();
        var h = _rig.Harness;
        _m.StartMission();
        Assert.True(_particle.ActiveSelf);
        Assert.True(h.Log.Contains("no Other"));
        Assert.True(_ownerCar.ActiveSelf);

        _walker.Position = _particle.Position;
        h.Frames(2);
        Assert.True(_talk.Arrived);
        Assert.True(h.Log.Contains("player"));
        Assert.True(_animCam.ActiveSelf);
        Assert.Equal(1, ActiveMainCameras());
        Assert.False(_particle.Get<SphereCollider>()!.Enabled);

        _walker.Position = new Vector3(50f, 0f, 0f); // wanders off while the camera waits
        h.Seconds(4.4f);
        Assert.NotEqual(_spot.Position, _walker.Position);
        h.Seconds(0.2f); // 4.5 s after arrival: placed at his spot
        Assert.Equal(_spot.Position, _walker.Position);
        // The clock now stands at 6.4 s, just short of the mark.
        h.Seconds(1.8f);
        Assert.False(_tan.GetBool("walk"));
        h.Seconds(0.3f); // 6.5 s: MrTan walks and the box opens
        Assert.True(_tan.GetBool("walk"));
        Assert.True(_tan.ApplyRootMotion);
        Assert.True(_textImg.ActiveSelf);
        var tanFrom = _mrTan.Position;
        // This ends at 13.3 s, which is 6.8 s into the walk and about 10 units covered, so the
        // hero does not argue yet.
        h.Seconds(6.6f);
        Assert.False(_heroAnim.GetBool("Argue"));
        Assert.True(_mrTan.Position.Z < tanFrom.Z - 5f); // walking toward the argument spot
        h.Seconds(0.5f); // 7 s into the walk
        Assert.False(_tan.GetBool("walk"));
        Assert.False(_tan.ApplyRootMotion);
        Assert.True(_heroAnim.GetBool("Argue"));
        // This is 9.9 s into the walk, just before the talk starts at 10 s.
        h.Seconds(2.6f);
        Assert.False(_tan.GetBool("talk"));
        h.Seconds(0.5f);
        Assert.True(_tan.GetBool("talk"));

        // The cut-scene clip ends during the dialogue.
        _m.HandleAnimationCam1();
        Assert.Equal(1, ActiveMainCameras());
        Assert.True(_animCam1.Get<Animator>()!.Enabled);

        _m.Oncontinue();
        Assert.False(_textImg.ActiveSelf);
        Assert.True(_tan.GetBool("run"));
        Assert.False(_tan.GetBool("talk"));
        Assert.False(_heroAnim.GetBool("Argue"));
        Assert.Equal(1, FollowTargetMis19.instance!.x);
        // MrTan stopped near z 109.5, so the run of about 15 units at 4 a second takes under 4 s,
        // and the door needs less than 2 s more. Both fit before the camera returns.
        h.Seconds(5.9f);
        Assert.False(_mrTan.ActiveSelf); // ran into his house
        Assert.Equal(Vector3.Zero, _door.LocalEulerAngles);
        Assert.All(_men, a => Assert.True(a.Enabled));
        Assert.True(h.Log.Contains("MrTan"));
        Assert.True(_animCam1.ActiveSelf);
        h.Seconds(0.2f); // 6 s: the gameplay camera is back
        Assert.True(_rig.CameraObject.ActiveSelf);
        Assert.Equal(1, ActiveMainCameras());
        h.Seconds(1.4f);
        // The waits add up to 7.5 s, right on the weapons' mark, so they may be out or not; what
        // must not happen is that the men are there as well.
        Assert.False(_rig.WeaponChanger.ActiveSelf && _m.Instantiated);
        h.Seconds(0.2f); // 7.5 s: weapons
        Assert.True(_rig.WeaponChanger.ActiveSelf);
        Assert.False(_m.Instantiated);
        h.Seconds(0.5f); // 8 s: the men come out
        Assert.True(_m.Instantiated);
        Assert.Equal(4, _m.Spawned.Count);
        Assert.False(_ownerCar.ActiveSelf);

        // A late clip end does not take the camera away from the fight.
        _m.HandleAnimationCam1();
        Assert.Equal(1, ActiveMainCameras());
        Assert.True(_rig.CameraObject.ActiveSelf);

        // The fight is won when the spawned men are gone, and Welldone shows within two frames.
        foreach (var e in _m.Spawned) h.Engine.Destroy(e);
        h.Frames(2);
        Assert.True(_welldone.ActiveSelf);
        Assert.DoesNotContain(h.Log.Entries, e => e.Message == "1");
        _m.GetReward19();
        Assert.Equal(15000, _rig.Progress.money);
        Assert.Equal(10, _rig.Progress.gem);
        Assert.Equal(1, _rig.Progress.mis19);
    }

    /// <summary>
    /// Puts MrTan straight into the door's trigger without a mission. From there he sits at 0.5 s,
    /// and at 1.5 s he is gone and the door is shut. The men wake shortly after that, between the
    /// checks at 1.55 s and 1.8 s.
    /// </summary>
    [Fact]
    public void The_door_opens_waits_and_wakes_the_men_on_its_own_clock()
    {
        Build();
        var h = _rig.Harness;
        var door = h.Engine.FindFirst<MrTanopenDoor>()!;
        // Both are switched on by hand, so that finding them off below proves the door stopped
        // him.
        _tan.SetBool("run", true);
        _tan.ApplyRootMotion = true;
        _mrTan.Position = door.SceneObject.Position;
        h.Frames(2);
        // An angle can come back as -50 or as 310; adding 360 and taking the remainder makes both
        // 310.
        Assert.Equal(310f, (_door.LocalEulerAngles.Y + 360f) % 360f, 2);
        Assert.False(_tan.ApplyRootMotion);
        Assert.False(_tan.GetBool("run"));
        h.Seconds(0.45f);
        Assert.False(_tan.GetBool("sit"));
        h.Seconds(0.1f);
        Assert.True(_tan.GetBool("sit"));
        h.Seconds(0.9f);
        Assert.True(_mrTan.ActiveSelf);
        h.Seconds(0.1f);
        Assert.False(_mrTan.ActiveSelf);
        Assert.Equal(Vector3.Zero, _door.LocalEulerAngles);
        Assert.False(_men[0].Enabled);
        h.Seconds(0.25f);
        Assert.All(_men, a => Assert.True(a.Enabled));
    }

    /// <summary>
    /// The walk begins 6.5 s after arrival, so Continue comes about 2 s into it. Its later steps,
    /// which would stop him and start the argument and the talk, must no longer run.
    /// </summary>
    [Fact]
    public void Continue_before_the_walk_ends_stops_it_so_mrtan_runs_home_and_nobody_argues()
    {
        Build();
        var h = _rig.Harness;
        _m.StartMission();
        _walker.Position = _particle.Position;
        h.Seconds(6.6f);
        Assert.True(_tan.GetBool("walk"));
        h.Seconds(2f);
        _m.Oncontinue();
        _m.Oncontinue(); // twice: still one run to the fight
        h.Seconds(5f); // past the walk's 7 s and 10 s marks
        Assert.False(_heroAnim.GetBool("Argue"));
        Assert.False(_tan.GetBool("talk"));
        Assert.True(_tan.GetBool("run") || !_mrTan.ActiveSelf);
        // Nine seconds after Continue the men are out. Four of them, and not eight, show that the
        // second press started nothing.
        h.Seconds(4f);
        Assert.Equal(4, _m.Spawned.Count);
    }

    [Fact]
    public void Body_and_car_in_one_step_arrive_once_and_the_car_is_held_then_freed()
    {
        Build();
        var h = _rig.Harness;
        _m.StartMission();
        _walker.Position = _particle.Position;
        // The car stands 1.5 units off the centre, inside the radius of 4, so car and walker enter
        // the trigger together.
        _car.Position = _particle.Position + new Vector3(1.5f, 0f, 0f);
        h.Frames(2);
        // Leaving and coming back does not run it again.
        _walker.Position = new Vector3(60f, 0f, 0f);
        h.Frames(2);
        // The arrival had switched the collider off. With it on again, just the remembered arrival
        // can stop a second run.
        _particle.Get<SphereCollider>()!.Enabled = true;
        _walker.Position = _particle.Position;
        h.Frames(2);
        h.Seconds(7f);
        Assert.Equal(1, h.Log.Entries.Count(e => e.Message == "player" || e.Message == "Chassis"));
        Assert.False(_car.Get<RigidBody>()!.IsKinematic); // the body came first: his car was never held
    }

    [Fact]
    public void The_hero_driving_in_holds_his_car_and_a_traffic_car_starts_nothing()
    {
        Build(carDriven: false);
        var h = _rig.Harness;
        _m.StartMission();
        _car.Position = _particle.Position;
        h.Frames(3);
        Assert.False(_talk.Arrived);
        Assert.False(_car.Get<RigidBody>()!.IsKinematic);
        Assert.False(_animCam.ActiveSelf);

        // The car has to leave first: the arrival is noticed on entering, and a change of status
        // inside the trigger would not be an entry.
        _car.Position = new Vector3(80f, 0f, 0f);
        h.Frames(2);
        _vehicle.status = VehicleStatus.Player;
        // While he is seated his vehicle's camera shows; the cut-scene takes over from it.
        var vehicleView = h.Engine.Scenes.ActiveScene!.CreateObject("Vehicle Camera");
        vehicleView.Tag = Camera.MainCameraTag;
        var view = vehicleView.Add<Camera>();
        _rig.CameraObject.Get<Camera>()!.Enabled = false;
        _car.Position = _particle.Position;
        h.Frames(2);
        Assert.False(view.Enabled);
        Assert.Equal(1, ActiveMainCameras());
        Assert.True(_animCam.Get<Camera>()!.IsMain);
        Assert.True(_talk.Arrived);
        // The tag and the collider sit on the Chassis child, but what gets held is the object with
        // the rigid body.
        Assert.Same(_car, _talk.PlayerCar);
        Assert.True(_car.Get<RigidBody>()!.IsKinematic);
        Assert.True(h.Log.Contains("Also Player"));
        // The car is let go by the 4.5 s mark, the same one at which the hero is placed.
        h.Seconds(4.6f);
        Assert.False(_car.Get<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void The_panel_is_offered_to_the_mission_body_and_the_route_runs_from_it()
    {
        Build();
        var h = _rig.Harness;
        // While ind_panel is set no panel is offered. The offer is made on entering, so the body
        // goes away and comes back after the flag is cleared.
        _rig.Progress.ind_panel = true;
        _body.Position = _m.SceneObject.Position;
        h.Frames(2);
        Assert.False(_info.ActiveSelf); // another mission runs
        _body.Position = new Vector3(0f, 0f, -90f);
        h.Frames(2);
        _rig.Progress.ind_panel = false;
        _body.Position = _m.SceneObject.Position;
        h.Frames(2);
        Assert.True(_info.ActiveSelf);
        Assert.Same(_body, _m.Other);
        _body.Position = new Vector3(0f, 0f, -90f);
        h.Frames(2);
        Assert.False(_info.ActiveSelf);

        _m.StartMission();
        // The route starts at the body that was offered the panel, kept in Other, and leads to the
        // owner's trigger; starting sets ind_panel, so that other missions hold back.
        Assert.Same(_body, MapLine.instance!.ThisGameaObject);
        Assert.Same(_particle, MapLine.instance.target);
        Assert.True(_rig.Progress.ind_panel);
        Assert.True(_ownerCar.ActiveSelf);
    }

    [Fact]
    public void Started_from_the_console_without_an_offer_the_route_runs_from_the_mission_body()
    {
        Build();
        _m.StartMission();
        // Without an offer Other is empty, so the route starts at the mission's Player, which
        // Build set to the walker.
        Assert.Same(_walker, MapLine.instance!.ThisGameaObject);
        Assert.True(_rig.Harness.Log.Contains("no Other"));
    }

    [Fact]
    public void Missing_pieces_log_one_line_and_the_rest_goes_on()
    {
        Build();
        var h = _rig.Harness;
        var handler = h.Engine.Scenes.ActiveScene!.CreateObject("Sweep").Add<AnimationHandler>();
        h.Frame();
        h.Engine.Destroy(_m.SceneObject);
        // The frame lets the destruction take effect before the handler looks for the mission.
        h.Frame();
        handler.ONend();
        Assert.True(h.Log.Contains("no Mission19"));

        // A claim with the owner's talk gone still pays.
        _rig.Dispose();
        // The first scene has lost its mission, so the second half needs a new one. From here on
        // the harness is read through the field, because the local h still belongs to the disposed
        // rig.
        Build();
        _m.StartMission();
        _rig.Harness.Engine.Destroy(_particle);
        _rig.Harness.Frame();
        _m.GetReward19();
        Assert.True(_rig.Harness.Log.Contains("no Miss19OwnerTalk"));
        Assert.Equal(15000, _rig.Progress.money);
        Assert.Empty(_rig.Harness.Log.Errors);
    }
}
