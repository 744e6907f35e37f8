using System.Numerics;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Player;

/// <summary>
/// The hub between the on-screen controls, the hero and the kits that move him and the vehicles.
/// (Surface agreed between the game's parts; the behaviour is filled in with the player controller.)
/// </summary>
public class GameControl : Behaviour
{
    public static GameControl? manager;
    public static float accelFwd;
    public static float accelBack;
    public static float steerAmount;
    public static bool shift;
    public static bool brake;
    public static bool driving;
    public static bool jump;

    public bool InCar;
    public AnimationSet? General;
    public AnimationSet? Shooting;
    public ControlMode controlMode = ControlMode.simple;
    public SceneObject? mesh;
    public SceneObject? skidmark;
    public Button? getInVehicle, getOutVehicle;
    public Button? getInVehicle2, getOutVehicle2;
    public VehicleCamera? vehicleCamera;
    public float drivingTimer;
    public SceneObject? Player;
    public Animator? anim;
    public Button? dancebtn, PunchBtn;
    public bool check;
    public bool changeFar;
    public bool isfiring;
    public SceneObject?[] SpeedChkCams = [];
    public SceneObject? oyhoye;
    public AudioClip? dancemusic;
    public AudioSource? ad;
    public AudioClip?[] inwatersound = [];
    public float pHealth = 100f;
    public bool femalee;
    public bool Gunactive;
    public bool farChnage;
    public bool RunningFast;
    public SceneObject? Gun;
    public SceneObject? Gun2;
    public Image? Healthbar;
    public Image? FastRunBar;
    public SceneObject? Muscle02, Ambulance;
    public SceneObject? WeaponChnager;
    public SceneObject? Text1, Text2, Text3, Text4, Text5;
    public Button? FireBtn1, FireBtn2;
    public SceneObject? CrossHair;
    public Vector3 TargetOffset;
    public RayHit rayhit;
    public LayerMask IgnoreItself = LayerMask.DefaultRaycastLayers;

    public void VehicleAccelForward(float amount) { }
    public void VehicleAccelBack(float amount) { }
    public void VehicleSteer(float amount) { }
    public void VehicleHandBrake(bool HBrakeing) { }
    public void VehicleShift(bool Shifting) { }
    public void Vehicle_acceleration() { }
    public void Jumping() { }
    public void GetInVehicle() { }
    public void GetOutVehicle() { }
    public void GetInVehicle2() { }
    public void GetOutVehicle2() { }
    public void ActivePlayerGunIk() { }
    public void DeactivePlayerGunIk() { }
    public void GunActive() { }
    public void GunDeActive() { }
    public void OnClick() { }
    public void OnLeave() { }
    public void OnScopeOpen() { }
    public void onClickPunch() { }
    public void Onleave() { }
    public void Dance() { }
    public void startTalking() { }
    public void RunFast() { }
    public void StopRuningFast() { }
    public void RunBARRefill() { }
    public void PlaySound() { }
    public void CameraSwitch() { }
    public void HealthBar(float health) { }
    public void RewardVideoGem() { }
    public void EarnExtraCoins(string status, string strArgs, int earnedCoins) { }
    public void StopTime() { }
    public void StartTime() { }
    public void PlayMusic() { }
}
