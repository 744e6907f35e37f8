/*
 * Plays short fights in the city through key presses and console commands, then reads the state
 * behind what the player sees and hears: hit marker, body flash, health bar, gun in hand and hurt
 * voice. Most tests call Face to put a gunman before the hero and draw the gun, then Fire to hold
 * the trigger key until enough shots are counted. The harness, the scripted keys and the hero come
 * from CityOnKeys. Checks on short-lived effects must follow the hit closely, so the number of
 * frames run in between matters.
 */
using System.Numerics;
using Marrowgate.Desktop.DevConsole;
using Marrowgate.Game.Combat;
using Marrowgate.Game.Hud;
using Marrowgate.Game.Player;
using Marrowgate.Game.Population;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Tests.Scenes;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Xunit.Abstractions;
using FollowCam = Marrowgate.Packages.FollowCamera.FollowCamera;

namespace Marrowgate.Game.Tests.Combat;

/// <summary>What a player sees and hears of a fight in the city: the marker, the flash, the bar, the gun in hand, bodies apart.</summary>
public sealed class FightFeedbackTests(ITestOutputHelper output) : CityOnKeys
{
    private ConsoleCommands Console => new(_h.Engine, output.WriteLine);

    /// <summary>
    /// Looked up anew at each use; tests keep the object that Face returns so that they go on
    /// checking the same man.
    /// </summary>
    private SceneObject Gunman => _h.Engine.FindFirst<ChaseNDShootPlayer>()!.SceneObject;

    /// <summary>The gun out with key 1, a gunman put a few metres before the hero and the centre of the view.</summary>
    private SceneObject Face(float metres)
    {
        var man = Gunman;
        // Formatted with the invariant culture so that a fraction is written with a point on every
        // machine. The offset is relative to the player.
        Assert.True(Console.Execute(FormattableString.Invariant($"tp {man.Name} Player 0 0 {metres}")).Ok);
        _keys.Press(Key.Digit1);
        _h.Frames(2);
        return man;
    }

    /// <summary>Fire held for exactly the frames of <paramref name="shots"/> shots.</summary>
    private void Fire(int shots)
    {
        var gun = _h.Engine.FindFirst<Shooting>()!;
        int before = gun.shotsLanded;
        _keys.Hold(Key.E);
        // Stops as soon as the counter has risen by the wanted shots. The limit of 600 frames only
        // prevents an endless loop: Fire does not fail when it is reached, so the caller's checks
        // must.
        for (int guard = 0; guard < 600 && gun.shotsLanded < before + shots; guard++) _h.Frame();
        _keys.Release(Key.E);
        _h.Frame();
    }

    [Fact]
    public void A_landed_shot_raises_the_marker_once_and_flashes_the_body_a_miss_does_not()
    {
        var man = Face(8f);
        var marker = HitMarker.instance!;
        Fire(1);
        // raised counts up over the whole test, so the same 1 after the second Fire shows that the
        // miss added nothing.
        Assert.Equal(1, marker.raised);
        Assert.True(marker.Showing);
        // Fire runs one more frame after the shot, so a flash that ended within the last tenth of
        // a second still counts.
        Assert.True(man.Get<Figure>()!.FlashUntil > _h.Engine.Clock.Now - 0.1);
        _h.Seconds(0.5f);
        Assert.False(marker.Showing);

        // Looking high over his head into the sky: the shot meets nothing it can hurt.
        FollowCam.instance!.y = -40f;
        // Gives the camera time to swing up before the next shot.
        _h.Seconds(1f);
        Fire(1);
        Assert.Equal(1, marker.raised);
    }

    [Fact]
    public void Five_bullets_leave_the_gunman_s_bar_at_0_525_shown_and_run_down_to_it_smoothly()
    {
        var man = Face(8f);
        var bar = man.GetInChildren<FloatingBar>()!;
        _h.Frames(2);
        Assert.False(bar.Showing);
        Fire(5);
        // If the bar starts at 1, five equal hits take 0.095 each: 1 - 0.475 = 0.525.
        Assert.Equal(0.525f, man.Get<ChaseNDShootPlayer>()!.MyHealthBar!.FillAmount, 3);
        Assert.True(bar.Showing);
        // FillAmount drops at once while Drawn lags behind; the margin of 0.01 shows that it is
        // still on its way.
        Assert.True(bar.Drawn > 0.525f + 0.01f, "the drawn bar jumped instead of running down");
        _h.Seconds(1.5f);
        Assert.Equal(0.525f, bar.Drawn, 3);
    }

    [Fact]
    public void The_handgun_shows_in_his_hand_only_while_armed_and_in_a_gunman_s_while_his_gun_is_out()
    {
        var hero = Hero.FindChild("Durid Low (1)")!.Get<Figure>()!;
        Assert.False(hero.HoldsGun);
        _keys.Press(Key.Digit1);
        _h.Frames(2);
        Assert.True(hero.HoldsGun);
        _keys.Press(Key.Digit2);
        _h.Frames(2);
        Assert.False(hero.HoldsGun);

        var man = Gunman;
        var enemy = man.Get<ChaseNDShootPlayer>()!;
        // No frame runs between switching the gun object and reading HoldsGun, so the figure must
        // follow the gun's active state directly.
        enemy.Gun!.SetActive(false);
        Assert.False(man.Get<Figure>()!.HoldsGun);
        enemy.Gun.SetActive(true);
        Assert.True(man.Get<Figure>()!.HoldsGun);
    }

    [Fact]
    public void Hits_the_hero_takes_sound_and_flash_on_him()
    {
        var voice = Hero.FindChild("Hurt Voice")!.Get<Marrowgate.Platform.Audio.AudioSource>()!;
        Face(20f);
        float before = HealthCounter.instance!.PlayerHelth;
        // Leaves the loop on the very frame his health changes, while the voice still plays and
        // the flash is fresh. Running out of frames is told apart by the check below.
        for (int guard = 0; guard < 600 && HealthCounter.instance.PlayerHelth == before; guard++) _h.Frame();
        Assert.True(HealthCounter.instance.PlayerHelth < before, "no gunman hit him");
        Assert.True(voice.IsPlaying);
        Assert.True(Hero.FindChild("Durid Low (1)")!.Get<Figure>()!.FlashUntil > _h.Engine.Clock.Now - 0.1);
    }

    [Fact]
    public void A_gunman_walking_at_the_hero_stops_at_his_body()
    {
        var man = Face(6f);
        var anim = man.Get<Marrowgate.Platform.Animation.Animator>()!;
        // Walking while his own steps stand aside (as in a reload): only his walk carries him on.
        man.Get<ChaseNDShootPlayer>()!.reloading = true;
        anim.ApplyRootMotion = true;
        anim.SetBool("Shoot", false);
        anim.SetBool("walk", true);
        float closest = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            _h.Frame();
            // Sets the flag again every 20 frames so that the walk goes on even if something
            // clears it.
            if (i % 20 == 0) anim.SetBool("walk", true);
            var d = (man.Position - Hero.Position) with { Y = 0f };
            // Keeps the smallest distance of all 300 frames; the last one alone would miss a
            // gunman who walked through him and out again.
            closest = MathF.Min(closest, d.Length());
        }
        Assert.True(closest >= 0.75f, $"came within {closest:0.00} m of his centre");
    }

    [Fact]
    public void A_passer_by_at_arm_s_length_stands_while_the_hero_punches_instead_of_walking_off()
    {
        // Picks someone whose agent is active and who has no findTarget set, so he is free to walk
        // off and standing still proves something.
        var walker = _h.Engine.FindAll<AICharacterControl>().First(p => p.agent is { IsActiveAndEnabled: true } && !p.findTarget).SceneObject;
        // He steps up behind a passer-by, just out of reach, and throws punches.
        Assert.True(Console.Execute($"tp Player {walker.Name} 0 0 -1.6").Ok);
        _keys.Hold(Key.Q);
        // The position is taken ten frames in, once he has had time to notice the punches; only
        // movement after that counts.
        _h.Frames(10);
        var at = walker.Position;
        _h.Seconds(1.5f);
        _keys.Release(Key.Q);
        Assert.False(walker.Get<AICharacterControl>()!.findTarget);
        Assert.True(Vector3.Distance(at, walker.Position) < 0.3f, $"walked {Vector3.Distance(at, walker.Position):0.00} m off");
    }
}
