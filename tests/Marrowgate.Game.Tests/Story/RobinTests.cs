/*
 * Plays mission 17 in a small hand-built scene, from the opening talk through the car, the drop
 * point and the closing shot to the claim. Build has to run first in each test, since it fills the
 * fields the tests and Dispose use. The full run then calls the mission's steps in story order and
 * moves the walker and the van by hand to set off their triggers. A second test covers Enter_Car
 * when there is no arrow or no next endpoint.
 */
using Marrowgate.Game.Missions.Story;
using System.Numerics;
using Marrowgate.Game.Missions;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Tests.Player;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Tests.Story;

/// <summary>Mission 17 on the player rig: Robin, his car's trigger, the arrow, the van and the drop point.</summary>
public sealed class RobinTests : IDisposable
{
    private PlayerRig _rig = null!;
    private Mission17 _m = null!;
    private Mis17Main _main = null!;
    private SceneObject _robin = null!, _van = null!, _stop = null!, _reward = null!, _cut = null!, _endCam = null!, _vanColl = null!, _walker = null!;
    private Animator _robinAnim = null!;
    private ArrowController _arrow = null!;
    private SceneObject[] _endpoints = null!;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The main camera tag makes the object count in ActiveMainCameras as soon as it is switched
    /// on.
    /// </summary>
    private static SceneObject Cam(Platform.Scenes.Scene s, string name, bool on)
    {
        var o = s.CreateObject(name);
        o.Tag = Camera.MainCameraTag;
        o.Add<Camera>();
        o.SetActive(on);
        return o;
    }

    /// <summary>
    /// Endpoints stand at x = 100, 200 and so on, far enough apart for the arrow's direction to
    /// tell them apart. With arrow set to false, _arrow stays null and no ArrowController is made.
    /// </summary>
    private void Build(int endpoints = 2, bool arrow = true)
    {
        _rig = new PlayerRig(extra: s =>
        {
            var set = new AnimationSet("Robin").AddBool("Robin_Talking").AddBool("Robin_walk");
            _robin = s.CreateObject("Robin");
            _robinAnim = _robin.Add<Animator>(a => a.Set = set);
            // Starts disabled, so Robin's own movement stays out of the scene until the closing
            // shot, where the test expects him to walk.
            _robin.Add<RobinMovement>().Enabled = false;
            _cut = Cam(s, "MissAnimCam", false);
            _endCam = Cam(s, "EndPointCam", false);
            _reward = s.CreateObject("RewardPanel");
            _reward.SetActive(false);
            _endpoints = Enumerable.Range(0, endpoints).Select(i => { var e = s.CreateObject($"End {i}"); e.Position = new Vector3(100f * (i + 1), 0f, 0f); return e; }).ToArray();
            _vanColl = s.CreateObject("VanActiveColl");
            _vanColl.SetActive(false);
            // The arrow hangs under VanActiveColl, which is still off, so it becomes active in the
            // scene only once Continue has opened that object.
            if (arrow) _arrow = _vanColl.CreateChild("Arrow").Add<ArrowController>();

            _van = s.CreateObject("Van");
            _van.Position = new Vector3(0f, 0f, 50f);
            _van.Add<RigidBody>(b => { b.UseGravity = false; });
            _van.Add<BoxCollider>(c => { c.Size = new Vector3(2f, 2f, 4f); c.IsTrigger = true; });
            _stop = _vanColl.CreateChild("Drop");
            _stop.Tag = "miss17Stop";
            // The van waits at z = 50 and this box is at z = 80. Each reaches 2 m along z, so they
            // can't touch until the test moves the van.
            _stop.Position = new Vector3(0f, 0f, 80f);
            _stop.Add<BoxCollider>(c => { c.Size = new Vector3(4f, 4f, 4f); c.IsTrigger = true; });

            var own = s.CreateObject("Mision17");
            // Made before the mission and the EndPoint because both take a reference to it; the
            // mission in turn comes before the EndPoint.
            _main = s.CreateObject("Mis17Main").Add<Mis17Main>(m =>
            {
                m.Camera = _cut;
                m.EndPointCam = _endCam;
                m.VanActiveColl = _vanColl;
                m.RobinCar = _van;
                m.endpoint = _endpoints;
            });
            _m = own.Add<Mission17>(m =>
            {
                m.Mision17 = own;
                m.Robin = _robin;
                m.MissAnimCam = _cut;
                m.RewardPanel = _reward;
                m.mis17 = _main;
                m.money = 11000;
                m.gem = 6;
            });
            _van.Add<EndPoint>(e => { e.RewardPanel = _reward; e.mis17 = _main; e.mission17 = _m; });

            _walker = s.CreateObject("Walker");
            _walker.Tag = "Player";
            // Ten metres short of the car trigger at z = -20, so nothing fires until the test
            // moves the walker.
            _walker.Position = new Vector3(0f, 0f, -30f);
            _walker.Add<RigidBody>(b => b.UseGravity = false);
            _walker.Add<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.8f; });
            var carTrigger = _vanColl.CreateChild("RobinCar");
            carTrigger.Position = new Vector3(0f, 0f, -20f);
            carTrigger.Add<BoxCollider>(c => { c.Size = new Vector3(3f, 3f, 3f); c.IsTrigger = true; });
            carTrigger.Add<RobinCar>(r => r.miss = _main);
        });
        // _rig is assigned only once its constructor returns, after the callback above has run, so
        // the rig's camera has to be wired in here.
        _main.MainCam = _rig.CameraObject;
        _m.MainCam = _rig.CameraObject;
        _rig.Harness.Frame();
    }

    /// <summary>
    /// Counts what would be drawing as the main camera. It should be exactly one after each cut:
    /// zero would mean no view, and two would mean a camera was left on.
    /// </summary>
    private int ActiveMainCameras() =>
        _rig.Harness.Engine.FindAll<Camera>().Count(c => c.IsActiveAndEnabled && c.SceneObject.CompareTag(Camera.MainCameraTag));

    [Fact]
    public void Dialogue_continue_car_arrow_drop_and_closing_shot_in_order()
    {
        Build();
        var h = _rig.Harness;
        _m.StartMission();
        Assert.True(_cut.ActiveSelf);
        Assert.Equal(1, ActiveMainCameras());
        _main.COntinue();
        Assert.Equal(1, ActiveMainCameras());
        Assert.True(_vanColl.ActiveSelf);
        // The arrow's parent has only just been switched on, so a frame runs before its first
        // endpoint is read.
        h.Frame();
        Assert.Same(_endpoints[0], _arrow.endpoint);

        // Walking into Robin's car: once, and the trigger goes.
        var trigger = h.Engine.FindFirst<RobinCar>()!.SceneObject;
        _walker.Position = trigger.Position;
        h.Frames(2);
        Assert.True(trigger.IsDestroyed);
        Assert.True(h.Log.Contains("Player"));

        _main.Enter_Car();
        // The repeat call must change nothing: x stays at 1 and the arrow keeps pointing at entry
        // 1.
        _main.Enter_Car();
        Assert.Equal(1, _main.x);
        Assert.True(_main.chk);
        Assert.Same(_endpoints[1], _arrow.endpoint);
        h.Frame();
        // A dot product above 0.99 between unit vectors means the arrow points within about 8
        // degrees of the endpoint.
        Assert.True(Vector3.Dot(_arrow.SceneObject.Forward, Vector3.Normalize(_endpoints[1].Position - _arrow.SceneObject.Position)) > 0.99f);

        // The van meets the drop point.
        _van.Position = _stop.Position;
        h.Frames(2);
        Assert.False(_stop.ActiveSelf);
        Assert.True(_van.Get<RigidBody>()!.IsKinematic);
        Assert.True(_reward.ActiveSelf);
        Assert.True(_endCam.ActiveSelf);
        Assert.Equal(1, ActiveMainCameras());
        Assert.True(_robinAnim.GetBool("Robin_walk"));
        var robinAt = _robin.Position;
        h.Seconds(1f);
        // Robin covers about 1 m in one second, so he is really walking and not just playing the
        // animation.
        Assert.InRange(Vector3.Distance(_robin.Position, robinAt), 0.9f, 1.1f);
        // This makes 3.1 s since the shot began, by which time it has ended and handed the view
        // back to a single camera.
        h.Seconds(2.1f);
        Assert.False(_endCam.ActiveSelf);
        Assert.False(_robin.ActiveSelf);
        Assert.False(_van.ActiveSelf);
        Assert.Equal(1, ActiveMainCameras());

        _m.GetReward17();
        Assert.Equal(11000, _rig.Progress.money);
        Assert.Equal(1, _rig.Progress.mis17);
        Assert.False(_robinAnim.GetBool("Robin_walk"));
    }

    /// <summary>
    /// With one endpoint the arrow exists but has no entry 1 to turn to; with two endpoints there
    /// is no arrow to turn. Either way the entry is still counted once, and the log names what is
    /// lacking.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Enter_car_without_an_arrow_or_a_second_endpoint_counts_once_and_says_so(int endpoints, bool arrow)
    {
        Build(endpoints, arrow);
        _main.COntinue();
        _main.Enter_Car();
        _main.Enter_Car();
        Assert.Equal(1, _main.x);
        Assert.True(_main.chk);
        Assert.True(_rig.Harness.Log.Contains(arrow ? "endpoint has no entry 1" : "no ArrowController"));
        // The lack is reported below error level, so the mission can carry on.
        Assert.Empty(_rig.Harness.Log.Errors);
    }
}
