/*
 * Reacts to what enters and leaves a water trigger, sorting colliders by tag. A Player is switched
 * to swimming by HeroIn and back by HeroOut; a Vehicle goes to VehicleIn, and its leaving is
 * ignored. HeroIn stores the follow camera in Pc, which HeroOut and GetCar use later. Buttons, gun
 * and animation sets come from the shared GameControl, and most steps are skipped when their
 * object is absent.
 */
using Marrowgate.Game.Population;
using Marrowgate.Packages.Character;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.UI;
using FollowCam = Marrowgate.Packages.FollowCamera.FollowCamera;

namespace Marrowgate.Game.Player;

/// <summary>
/// The water volume: the hero who jumps in swims (no gun, no fists, swimming animations, camera
/// raised) and gets his kit back on leaving; a vehicle that rolls in is destroyed, and one the
/// hero drives first throws him out with a splash.
/// </summary>
public partial class SwimmingAnimator : Behaviour
{
    public const float SwimHeight = -7f;

    /// <summary>The height the hero is put at to swim (the water's own, scene data; −7 in the harbour it was made for).</summary>
    public float swimHeight = SwimHeight;

    /// <summary>
    /// General is the set worn on foot without a gun; HeroOut takes GameControl's Shooting set
    /// instead when the gun is active.
    /// </summary>
    public AnimationSet? General, Swimming;
    public SceneObject? Player;
    public Button? Jump_button;
    public FollowCam? Main_camera;
    public GameControl? GetOut;
    public AudioClip?[] Inwatersound = [];
    public AudioSource? audiosource;
    /// <summary>
    /// Found anew on each entry into the water. HeroOut changes the camera only through this field,
    /// so it does nothing to the camera while this is null.
    /// </summary>
    public FollowCam? Pc;
    public SceneObject? WeaponChanger1, WeaponChanger2;

    protected override void OnStart() => audiosource = Get<AudioSource>();

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info("Water");
        // The collider may sit on a child of the hero, so the object carrying its body is
        // preferred; the animator, movement and audio lookups start from that object.
        if (other.Tag == "Player") HeroIn(other.AttachedBody?.SceneObject ?? other.SceneObject);
        else if (other.Tag == "Vehicle") VehicleIn(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == "Player") HeroOut(other.AttachedBody?.SceneObject ?? other.SceneObject);
    }

    private void HeroIn(SceneObject hero)
    {
        var gc = GameControl.manager;
        if (gc is not null)
        {
            gc.FireBtn1?.SceneObject.SetActive(false);
            gc.Gun?.SetActive(false);
            gc.FireBtn2?.SceneObject.SetActive(false);
        }
        WeaponChanger1?.SetActive(false);
        WeaponChanger2?.SetActive(false);
        gc?.PunchBtn?.SceneObject.SetActive(false);
        if (HeroAnimator(hero) is { } anim) anim.Set = Swimming;
        Pc = FollowCam.instance ?? Engine.FindFirst<FollowCam>();
        // Keeps the pitch from going below 0 while swimming; HeroOut lowers the limit to -40
        // again.
        if (Pc is not null) Pc.yMinLimit = 0f;
        // With a CharacterMovement the height is handed over for it to apply; without one the hero
        // is put at that height here, once, keeping X and Z.
        if (hero.Get<CharacterMovement>() is { } movement) movement.SwimHeight = swimHeight;
        else
        {
            var p = hero.Position;
            hero.Position = p with { Y = swimHeight };
        }
        if (hero.Get<AudioSource>() is { } voice) voice.Enabled = false;
        Jump_button?.SceneObject.SetActive(false);
        if (Pc is not null) Pc.targetOffset = Pc.targetOffset with { Y = 2.2f };
        Log.Info("Water1");
    }

    private void HeroOut(SceneObject hero)
    {
        var gc = GameControl.manager;
        // Without a GameControl this is false, so the gc! uses below are reached only when gc is
        // not null.
        bool gun = gc?.Gunactive ?? false;
        if (HeroAnimator(hero) is { } anim) anim.Set = gun ? gc!.Shooting : General;
        if (gun)
        {
            gc!.FireBtn1?.SceneObject.SetActive(true);
            gc.FireBtn2?.SceneObject.SetActive(true);
            gc.ActivePlayerGunIk();
            WeaponChanger2?.SetActive(true);
        }
        else
        {
            gc?.PunchBtn?.SceneObject.SetActive(true);
            WeaponChanger1?.SetActive(true);
        }
        if (Pc is not null) Pc.yMinLimit = -40f;
        if (hero.Get<AudioSource>() is { } voice) voice.Enabled = true;
        Jump_button?.SceneObject.SetActive(true);
        // Camera height and pitch limit return to fixed numbers, not to the values found on entry,
        // so a camera set up differently takes these after a swim.
        if (Pc is not null) Pc.targetOffset = Pc.targetOffset with { Y = 1.7f };
    }

    /// <summary>Back on foot out of a vehicle (a scene control).</summary>
    public void GetCar()
    {
        // The scene's Player wins over GameControl's. With neither, the jump button and the camera
        // height are still restored.
        var hero = Player ?? GameControl.manager?.Player;
        if (hero is not null)
        {
            if (HeroAnimator(hero) is { } anim) anim.Set = General;
            if (hero.Get<AudioSource>() is { } voice) voice.Enabled = true;
        }
        Jump_button?.SceneObject.SetActive(true);
        var follow = Pc ?? FollowCam.instance;
        if (follow is not null) follow.targetOffset = follow.targetOffset with { Y = 1.7f };
    }

    private Animator? HeroAnimator(SceneObject hero) => PlayerDeath.HeroAnimator(hero);

    partial void VehicleIn(Collider other);
}
