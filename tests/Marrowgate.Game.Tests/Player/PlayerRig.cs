/*
 * Builds the scene that the GameControl tests run in and keeps its objects in public fields. The
 * constructor loads a scene through the harness, creates the parts before the controller that
 * refers to them, sets the static Save.save and steps one frame, so a test starts with a running
 * scene. Disposing the rig disposes the harness.
 */
using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Packages.FollowCamera;
using Marrowgate.Packages.Seams;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Player;

/// <summary>A small city scene by hand: the hero, his controller, the follow camera, traffic's vehicle camera and the progress record.</summary>
public sealed class PlayerRig : IDisposable
{
    /// <summary>
    /// The fields marked null! are filled by the callback given to Harness.Load, which has run by
    /// the time Load returns; the constructor relies on that when it reads Progress.
    /// </summary>
    public readonly Harness Harness = new();
    public GameControl Control = null!;
    public SceneObject Hero = null!, Gun = null!, Gun2 = null!, WeaponChanger = null!, CameraObject = null!;
    public SceneObject[] SpeedCams = null!;
    public FollowCamera Follow = null!;
    public VehicleCamera VehicleCam = null!;
    public Save Progress = null!;
    public Animator Anim = null!;
    public Button GetIn = null!, GetOut = null!, GetIn2 = null!, GetOut2 = null!;
    /// <summary>
    /// Two separate sets with the same parameters, so tests can tell by reference which one the
    /// Animator holds.
    /// </summary>
    public readonly AnimationSet General = new AnimationSet("General").AddBool("Aim").AddBool("Punch");
    public readonly AnimationSet Shooting = new AnimationSet("Shooting").AddBool("Aim").AddBool("Punch");

    public PlayerRig(int extraViews = 0, string scene = "City", Action<Scene>? extra = null)
    {
        Harness.Load(scene, s =>
        {
            Progress = s.CreateObject("Save").Add<Save>();
            var traffic = s.CreateObject("Traffic");
            VehicleCam = traffic.CreateChild("VehicleCamera").Add<VehicleCamera>(v =>
            {
                // Each extra view is one more stop for CameraSwitch; with the default of 0 only
                // the chase view is left.
                for (int i = 0; i < extraViews; i++) v.extraViews.Add(traffic.CreateChild("View" + i));
            });
            traffic.Add<TrafficSpawner>(t => t.vehicleCamera = VehicleCam);

            Hero = s.CreateObject("Player");
            Hero.Tag = "Player";
            Anim = Hero.Add<Animator>(a => a.Set = General);
            Hero.CreateChild("Durid Low (1)");
            Gun = Hero.CreateChild("Gun");
            Gun.SetActive(false);
            Gun2 = Hero.CreateChild("Gun2");
            Gun2.SetActive(false);

            CameraObject = s.CreateObject("Main Camera");
            CameraObject.Tag = Camera.MainCameraTag;
            CameraObject.Add<Camera>();
            Follow = CameraObject.Add<FollowCamera>();

            var hud = s.CreateObject("HUD");
            hud.Add<Canvas>();
            WeaponChanger = hud.CreateChild("WeaponChnager");
            GetIn = Btn(hud, "GetIn");
            GetOut = Btn(hud, "GetOut");
            GetIn2 = Btn(hud, "GetIn2");
            GetOut2 = Btn(hud, "GetOut2");
            SpeedCams = [s.CreateObject("SpeedCam1"), s.CreateObject("SpeedCam2")];
            // The speed cameras start switched off, so a test that finds them active knows that
            // boarding did it.
            foreach (var c in SpeedCams) c.SetActive(false);

            Control = s.CreateObject("GameControl").Add<GameControl>(g =>
            {
                g.Player = Hero;
                g.General = General;
                g.Shooting = Shooting;
                g.Gun = Gun;
                g.Gun2 = Gun2;
                g.WeaponChnager = WeaponChanger;
                g.SpeedChkCams = SpeedCams;
                g.getInVehicle = GetIn;
                g.getOutVehicle = GetOut;
                g.getInVehicle2 = GetIn2;
                g.getOutVehicle2 = GetOut2;
            });
            // Runs after everything else is in place. It gets only the scene, as the caller has no
            // rig to refer to until the constructor returns.
            extra?.Invoke(s);
        });
        // Save.save is static, so each rig has to point it at its own record; otherwise rewards
        // could be paid into the record of an earlier one.
        Save.save = Progress;
        Harness.Frame();
    }

    private static Button Btn(SceneObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.Add<UiRect>();
        return o.Add<Button>();
    }

    public void Dispose()
    {
        Harness.Dispose();
    }
}
