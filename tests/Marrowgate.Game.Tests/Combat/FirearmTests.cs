/*
 * Fires the hero's gun at chosen targets and checks ammunition, reload timing, sounds, effects and
 * damage. The nested Range builds the city rig, the aim dots and the gun, then activates the gun
 * and runs one frame, so tests begin with a full magazine of 17. Timing tests hold the trigger
 * through GameControl and step frames, while damage tests call Raycasting directly for one shot at
 * a time. Spawned counts the effect copies, and the rig's Started counts the sounds.
 */
using System.Numerics;
using Marrowgate.Game.Combat;
using Marrowgate.Game.Population;
using Marrowgate.Game.Tests.Population;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Combat;

public sealed class FirearmTests
{
    /// <summary>The city rig with the gun on a weapon holder under the hero, the camera looking down +Z from behind him.</summary>
    private sealed class Range : IDisposable
    {
        public readonly CityRig City;
        public Shooting Gun = null!;
        public SceneObject Holder = null!, Wall = null!, Flash = null!, Dust = null!, Blood = null!, Fire = null!;
        public Image Dot = null!, Dot2 = null!;

        /// <summary>
        /// With wall set to false, Wall stays null and the line of fire is empty, so a test can put
        /// its own target there. The wall is centred on x = 0.7, the same line on which the tests
        /// stand their enemies.
        /// </summary>
        public Range(float delay = 0.1f, bool wall = true, Action<Scene>? extra = null)
        {
            City = new CityRig(s =>
            {
                if (wall)
                {
                    Wall = s.CreateObject("Wall");
                    Wall.Tag = "building";
                    Wall.Position = new Vector3(0.7f, 1.6f, 60);
                    Wall.Add<BoxCollider>(b => b.Size = new Vector3(20, 20, 1));
                }
                extra?.Invoke(s);
            });
            var hud = City.Scene.CreateObject("Aim");
            hud.Add<Canvas>();
            Dot = hud.CreateChild("Dot").Add<Image>();
            Dot2 = hud.CreateChild("Dot2").Add<Image>();
            Flash = Template.Define("Flash", _ => { }).Root;
            Dust = Template.Define("Dust", _ => { }).Root;
            Blood = Template.Define("Blood", _ => { }).Root;
            Fire = Template.Define("FireHit", _ => { }).Root;
            Holder = City.Hero.CreateChild("Weapon holder");
            Holder.Add<Marrowgate.Platform.Audio.AudioSource>();
            var muzzle = Holder.CreateChild("Muzzle");
            // The fields are filled in the Add callback, before the frame run below, so the
            // templates, the dots and the muzzle have to exist by this point.
            Gun = Holder.Add<Shooting>(g =>
            {
                g.lineOfSightMask = LayerMask.DefaultRaycastLayers;
                g.delaytime = delay;
                g.MuzzlePoint = muzzle;
                g.ShootParticles = Flash;
                g.StreetHitParticle = Dust;
                g.PeopleHitParticle = Blood;
                g.FireHit = Fire;
                g.Dot = Dot;
                g.Dot2 = Dot2;
                g.firesound = CityRig.Shot;
                g.ReloadSound = CityRig.Reload;
            });
            City.Control.GunActive();
            City.H.Frame();
        }

        /// <summary>
        /// Copies are recognised by the template's name, and the template itself is left out by
        /// reference. Only active objects are counted, so a copy that has been destroyed or
        /// switched off no longer shows.
        /// </summary>
        public int Spawned(SceneObject template) => City.H.Engine.ActiveObjects().Count(o => o.Name == template.Name && o != template);

        public void Dispose() => City.Dispose();
    }

    [Fact]
    public void A_shot_that_meets_nothing_uses_nothing()
    {
        using var r = new Range(wall: false);
        // The hero is turned towards +x, where nothing stands. At a delay of 0.1 a full second
        // leaves time for many shots, so 17 rounds left means that a miss costs nothing.
        r.City.Hero.EulerAngles = new Vector3(0, 90, 0);
        r.City.Control.OnClick();
        r.City.H.Seconds(1f);
        Assert.Equal(17, r.Gun.current_ammo);
        Assert.Equal(0, r.City.Started(CityRig.Shot));
        Assert.Equal(0, r.Spawned(r.Flash));
        Assert.Equal(90f, r.City.Hero.EulerAngles.Y, 3); // not turned
    }

    [Fact]
    public void The_seventeenth_shot_starts_the_reload_that_frame_and_the_magazine_is_back_at_three_point_four()
    {
        using var r = new Range(delay: 0f);
        var c = r.City.Control;
        // With no delay one round goes each frame: 16 frames leave 1, and the next frame both
        // empties the magazine and starts the reload.
        c.OnClick();
        r.City.H.Frames(16);
        Assert.Equal(1, r.Gun.current_ammo);
        Assert.True(c.isfiring);
        Assert.True(r.City.Gun2.ActiveSelf);
        Assert.True(c.anim!.GetBool("Aim"));
        // Set by hand so that the next frame can show the reload clearing it.
        c.changeFar = true;
        r.City.H.Frame();
        Assert.Equal(0, r.Gun.current_ammo);
        Assert.True(r.Gun.reloading);
        Assert.False(c.isfiring);
        Assert.False(c.changeFar);
        Assert.False(c.anim.GetBool("Aim"));
        Assert.True(r.City.Gun.ActiveSelf);
        Assert.False(r.City.Gun2.ActiveSelf);
        Assert.False(r.City.Fire1.SceneObject.ActiveSelf);
        Assert.False(r.City.Fire2.SceneObject.ActiveSelf);
        Assert.Equal(0f, r.City.Follow.deltaFOV);
        Assert.Equal(17, r.City.Started(CityRig.Shot));
        Assert.Equal(17, r.Spawned(r.Dust));

        c.OnClick(); // nothing is fired while reloading
        // The reload sound is due at 0.7 s: it is still silent at 0.68 and has started once by
        // 0.72.
        r.City.H.Seconds(0.68f);
        Assert.Equal(0, r.City.Started(CityRig.Reload));
        r.City.H.Seconds(0.04f);
        Assert.Equal(1, r.City.Started(CityRig.Reload));
        Assert.Equal(17, r.City.Started(CityRig.Shot));
        // Releasing the trigger now keeps the refilled magazine from being fired at once, so the
        // count below is still 17.
        c.OnLeave();
        // The steps add up to 3.37 s here and 3.42 s after the next one, which brackets the
        // reload's end at 3.4.
        r.City.H.Seconds(2.65f);
        Assert.True(r.Gun.reloading);
        r.City.H.Seconds(0.05f);
        Assert.False(r.Gun.reloading);
        Assert.Equal(17, r.Gun.current_ammo);
        Assert.True(r.City.Fire1.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Shots_are_the_interval_apart_rounded_up_to_frames_the_overshoot_is_lost()
    {
        using var r = new Range(delay: 0.1f);
        // Two frames make 0.08 s, which is too short, and three make 0.12. If the extra 0.02 were
        // carried over, a fourth shot would fit into the nine frames.
        r.City.H.FrameTime = 0.04f;
        r.City.Control.OnClick();
        r.City.H.Frames(9); // shots at frames 1, 4, 7: 0.12 s apart, not 0.1
        Assert.Equal(3, r.City.Started(CityRig.Shot));
    }

    [Fact]
    public void A_reload_runs_on_while_the_gun_is_put_away()
    {
        using var r = new Range(delay: 0f);
        r.City.Control.OnClick();
        r.City.H.Frames(17);
        Assert.True(r.Gun.reloading);
        // Switching the holder off does not stop the reload's clock, and 3.5 s is just past the
        // 3.4 it needs.
        r.Holder.SetActive(false); // the weapon switch
        r.City.H.Seconds(3.5f);
        Assert.False(r.Gun.reloading);
        Assert.Equal(17, r.Gun.current_ammo);
        // (The reload sound plays on the holder's own source, silent while it is put away.)
    }

    [Fact]
    public void Dots_turn_red_over_what_can_be_hurt_and_white_over_the_rest()
    {
        using var r = new Range();
        Assert.Equal(Color.White, r.Dot.Color);
        // Only the tag changes while the wall stays where it is, so the colour must come from the
        // tag of what the ray meets. It is refreshed by a frame, without a shot.
        r.Wall.Tag = "SpecialEnemy";
        r.City.H.Frame();
        Assert.Equal(new Color(1, 0, 0, 1), r.Dot.Color);
        Assert.Equal(new Color(1, 0, 0, 1), r.Dot2.Color);
        r.Wall.Tag = "Street";
        r.City.H.Frame();
        Assert.Equal(Color.White, r.Dot.Color);
    }

    [Fact]
    public void The_eleventh_bullet_fells_an_enemy_and_ten_a_pedestrian()
    {
        using var r = new Range(delay: 0f, wall: false);
        var enemy = r.City.AddEnemy(new Vector3(0.7f, 0, 30));
        r.City.H.Frame();
        enemy.Enabled = false; // a still target
        // Ten bullets leave the enemy 5 health with its canvas still showing; the eleventh takes
        // it below zero, which hides the canvas and sets "dead".
        for (int i = 0; i < 10; i++) r.Gun.Raycasting();
        Assert.True(enemy.HealthCanvas!.ActiveSelf);
        Assert.Equal(5f, enemy.SceneObject.Get<Marrowgate.Game.Player.MyHealthManager>()!.MyHealth, 3);
        r.Gun.Raycasting();
        Assert.False(enemy.HealthCanvas.ActiveSelf);
        Assert.True(enemy.anim!.GetBool("dead"));
        Assert.Equal(11, r.Spawned(r.Blood));
        r.City.H.Frame();

        // The enemy is removed because the pedestrian stands on the same spot and would share the
        // line of fire. The two frames let the removal and the newcomer's start go through before
        // the shooting.
        r.City.H.Engine.Destroy(enemy.SceneObject);
        var man = r.City.AddPedestrian(new Vector3(0.7f, 0, 30));
        r.City.H.Frame();
        r.City.H.Frame();
        for (int i = 0; i < 9; i++) r.Gun.Raycasting();
        Assert.True(man.findTarget);
        Assert.Same(man, r.Gun.aicc);
        Assert.NotNull(man.SceneObject.Get<AICharacterControl>());
        // The tenth bullet takes the pedestrian's AICharacterControl away within the call itself,
        // since no frame is run before the check.
        r.Gun.Raycasting();
        Assert.Null(man.SceneObject.Get<AICharacterControl>());
    }

    [Fact]
    public void An_enemy_tag_without_enemy_health_gets_one_log_line_and_no_damage()
    {
        using var r = new Range(delay: 0f);
        r.Wall.Tag = "SpecialEnemy";
        r.City.H.Frame();
        // Five shots give one warning, so it is logged once and not per shot. The rounds are still
        // spent, 17 - 5 = 12, because the wall was hit.
        for (int i = 0; i < 5; i++) r.Gun.Raycasting();
        Assert.Single(r.City.H.Log.Warnings, w => w.Message.Contains("Shooting") && w.Message.Contains("MyHealthManager"));
        Assert.Equal(0, r.Spawned(r.Blood));
        Assert.Equal(12, r.Gun.current_ammo);
    }

    [Fact]
    public void A_dead_enemy_at_exactly_zero_takes_no_blood_and_no_damage()
    {
        using var r = new Range(delay: 0f, wall: false);
        // Zero is the boundary case: an enemy with exactly no health left already counts as dead,
        // so it gets neither blood nor further damage.
        var enemy = r.City.AddEnemy(new Vector3(0.7f, 0, 30), health: 0f);
        r.City.H.Frame();
        enemy.Enabled = false;
        r.Gun.Raycasting();
        Assert.Equal(0f, enemy.SceneObject.Get<Marrowgate.Game.Player.MyHealthManager>()!.MyHealth);
        Assert.Equal(0, r.Spawned(r.Blood));
        Assert.Equal(16, r.Gun.current_ammo); // it was still a landed shot
    }
}
