/*
 * Tests mission 18's fight and claim, and the flags that hide finished story missions, in bare
 * scenes without the city. In the fight tests Build loads the scene and fills the fields, and the
 * test then moves the clock and destroys the spawned enemies itself to bring on the clear-out. The
 * Save record ties the steps together: its ind_panel flag is up while a mission runs and blocks
 * another start, and the claim lowers it and adds the pay. The flag tests write the store first
 * and load afterwards, since they look at what the missions do on start-up.
 */
using Marrowgate.Game.Missions.Story;
using System.Numerics;
using Marrowgate.Game.Missions;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Tests.Story;

/// <summary>Mission 18 in a bare scene: the record, the mission, its panels, three placements and templates.</summary>
public sealed class YardFightTests : IDisposable
{
    private readonly Harness _h = new();
    private Mission18 _m = null!;
    private Save _save = null!;
    private SceneObject _welldone = null!, _case = null!, _own = null!, _sign = null!, _info = null!, _reward = null!;

    public void Dispose()
    {
        _h.Dispose();
    }

    /// <summary>
    /// Unequal counts let a test leave placements without a template. The extra callback runs last
    /// in the same load, so what it adds is present from the first frame.
    /// </summary>
    private void Build(int placements = 3, int templates = 3, Action<Scene>? extra = null)
    {
        _h.Load("City", s =>
        {
            _save = s.CreateObject("Save").Add<Save>();
            var tpl = new SceneObject?[templates];
            for (int i = 0; i < templates; i++)
            {
                var t = s.CreateObject("Enemy");
                t.Tag = "SpecialEnemy";
                // Templates stay off so that they don't take part as enemies themselves; the
                // spawned copies are the ones switched on.
                t.SetActive(false);
                tpl[i] = t;
            }
            var points = new SceneObject?[placements];
            for (int i = 0; i < placements; i++)
            {
                points[i] = s.CreateObject($"Spawn {i}");
                // Gives x = 0, 10 and 20, so a spawned enemy's position shows which placement it
                // came from.
                points[i]!.Position = new Vector3(10f * i, 0f, 5f);
            }
            _welldone = Off(s, "Welldone");
            _case = Off(s, "Case");
            _info = Off(s, "InfoPanel");
            _reward = Off(s, "RewardPanel");
            _sign = s.CreateObject("Sign18");
            _own = s.CreateObject("Mision18");
            _m = _own.Add<Mission18>(m =>
            {
                m.SpawnPoint = points;
                m.enemy = tpl;
                m.Welldone = _welldone;
                m.Case = _case;
                m.InfoPanel = _info;
                m.RewardPanel = _reward;
                m.Mision18 = _own;
                m.Sign18 = _sign;
                m.money = 12000;
                m.gem = 7;
            });
            extra?.Invoke(s);
        });
        _h.Frame();
    }

    private static SceneObject Off(Scene s, string name)
    {
        var o = s.CreateObject(name);
        o.SetActive(false);
        return o;
    }

    [Fact]
    public void Enemies_spawn_after_one_and_a_half_seconds_and_the_clear_out_waits_for_the_last_body_to_go()
    {
        // A city group armed long before the mission never holds it up.
        SceneObject cityEnemy = null!;
        // It carries the same tag as the mission's own enemies and stays alive throughout, so a
        // clear-out that looked for the tag across the scene would never come.
        Build(extra: s => { cityEnemy = s.CreateObject("City Gang"); cityEnemy.Tag = "SpecialEnemy"; });
        _m.StartMission();
        Assert.True(_save.ind_panel);
        // 1.45 s and then 0.1 s more bracket the 1.5 s delay: nothing may exist at the first check
        // and everything must at the second.
        _h.Seconds(1.45f);
        Assert.False(_m.Instantiated);
        Assert.Empty(_m.Spawned);
        Assert.False(_welldone.ActiveSelf);
        _h.Seconds(0.1f);
        Assert.True(_m.Instantiated);
        Assert.Equal(3, _m.Spawned.Count);
        Assert.Equal(new Vector3(20f, 0f, 5f), _m.Spawned[2].Position);
        Assert.All(_m.Spawned, e => Assert.True(e.ActiveSelf));

        _h.Engine.Destroy(_m.Spawned[0]);
        _h.Engine.Destroy(_m.Spawned[1]);
        _h.Frames(3);
        // The third is dead on the ground: it counts until it is removed.
        _m.Spawned[2].Tag = "Untagged";
        // The body has lost its enemy tag but still exists, so the mission has to go by removal
        // and not by tag.
        _h.Frames(3);
        Assert.False(_welldone.ActiveSelf);
        _h.Engine.Destroy(_m.Spawned[2]);
        _h.Frames(2);
        Assert.True(_welldone.ActiveSelf);
        Assert.True(_case.ActiveSelf);
        Assert.True(_m.OneTime);
        Assert.False(cityEnemy.IsDestroyed);

        // Once: closed, and a later enemy gone again, it does not come back.
        _welldone.SetActive(false);
        // OneTime is already set, so this enemy's coming and going must not open the panel again.
        var late = _h.Engine.Spawn(_m.enemy[0]!, Vector3.Zero, Quaternion.Identity);
        late.SetActive(true);
        _h.Engine.Destroy(late);
        _h.Frames(3);
        Assert.False(_welldone.ActiveSelf);
    }

    [Fact]
    public void Fewer_templates_than_placements_spawns_the_pairs_there_are()
    {
        // Pairs are made by index: placements 0 and 1 get an enemy, placement 2 stays empty, and
        // the log gives both counts.
        Build(placements: 3, templates: 2);
        _m.StartMission();
        _h.Seconds(1.6f);
        Assert.True(_m.Instantiated);
        Assert.Equal(2, _m.Spawned.Count);
        Assert.True(_h.Log.Contains("3 SpawnPoint but 2 enemy"));
    }

    [Fact]
    public void The_claim_pays_once_for_a_started_run_and_sets_time_scale_one()
    {
        Build();
        // Claiming before any start must pay nothing and leave a line in the log.
        _m.GetReward18();
        Assert.Equal(0, _save.money);
        Assert.True(_h.Log.Contains("no run of this mission"));

        _save.ind_panel = true; // another mission running
        _m.StartMission();
        // The raised flag belongs to another run, so this start is refused and the mission must
        // not count itself as running.
        Assert.False(_m.IsRunning);
        _save.ind_panel = false;

        _m.StartMission();
        // Set away from 1 so that the check below proves the claim itself restores normal speed.
        _h.Engine.Clock.TimeScale = 0.5f;
        _m.GetReward18();
        _m.GetReward18();
        // The second claim adds nothing; paying twice would show 24000.
        Assert.Equal(12000, _save.money);
        Assert.Equal(7, _save.gem);
        Assert.Equal(1, _save.mis18);
        Assert.Equal(1, _save.mission_int);
        Assert.False(_save.ind_panel);
        Assert.Equal(1f, _h.Engine.Clock.TimeScale);
        Assert.False(_own.ActiveSelf);
        Assert.False(_sign.ActiveSelf);
        _m.StartMission();
        // A mission that has been claimed can't be started again, so the flag stays down.
        Assert.False(_save.ind_panel);
    }

    [Fact]
    public void An_ad_that_raises_while_showing_still_pays_the_story_reward_once_with_one_line()
    {
        // Both values go into the store before the scene is built, so the ad package finds them
        // when it starts.
        _h.Engine.Store.SetInt("NeedGDPR", 0);
        _h.Engine.Store.SetString(Packages.Publisher.HouseAdNetwork.ModeKey, "throw");
        Build(extra: s => Marrowgate.Game.Scenes.Common.AdsPkg.Build(s));
        _h.Seconds(1.2f); // the ad units load
        var events = new List<(string, string)>();
        void Listen(string type, string level) => events.Add((type, level));
        // Sent is a static event and outlives the test. Without the removal in the finally block
        // this handler would go on receiving events raised by later tests.
        MissionEvents.Sent += Listen;
        try
        {
            _m.StartMission();
            _m.GetReward18();
            _m.GetReward18();
        }
        finally
        {
            MissionEvents.Sent -= Listen;
        }
        // The exception is logged and doesn't reach the caller, so the payment checked below still
        // goes through.
        Assert.Contains(_h.Log.Errors, e => e.Exception is Packages.Publisher.HouseAdShowException);
        // Two claims leave just one warning, so the refused second claim doesn't report a failed
        // ad again.
        Assert.Single(_h.Log.Warnings, w => w.Message.Contains("the interstitial failed to show", StringComparison.Ordinal));
        Assert.Equal(12000, _save.money);
        Assert.Equal(7, _save.gem);
        Assert.Equal(1, _save.mis18);
        Assert.Equal(1, _save.mission_int);
        Assert.False(_save.ind_panel);
        // One Start and one Complete, in that order: the repeated claim sends no event of its own.
        Assert.Equal([("Start", "18"), ("Complete", "18")], events);
    }
}

/// <summary>Each story mission hides on its own flag, read as exactly 1.</summary>
public sealed class StoryFlagTests : IDisposable
{
    private readonly Harness _h = new();

    public void Dispose()
    {
        _h.Dispose();
    }

    /// <summary>
    /// The mis16 row shows that a neighbour's flag hides none of the three. The rows with 2 and -1
    /// rule out looser tests such as "not zero" or "at least 1".
    /// </summary>
    [Theory]
    [InlineData("mis18", 1, false, true, false)]
    [InlineData("mis17", 1, true, false, false)]
    [InlineData("mis19", 1, false, false, true)]
    [InlineData("mis16", 1, false, false, false)]
    [InlineData("mis18", 2, false, false, false)]
    [InlineData("mis19", -1, false, false, false)]
    public void A_mission_hides_only_on_its_own_flag_of_exactly_one(string key, int value, bool hide17, bool hide18, bool hide19)
    {
        // Written before the load because the missions decide whether to hide as the scene starts.
        _h.Engine.Store.SetInt(key, value);
        SceneObject o17 = null!, o18 = null!, o19 = null!, s17 = null!, s18 = null!, s19 = null!;
        _h.Load("City", s =>
        {
            s.CreateObject("Save").Add<Save>();
            o17 = s.CreateObject("Mision17"); s17 = s.CreateObject("Sign17");
            o18 = s.CreateObject("Mision18"); s18 = s.CreateObject("Sign18");
            o19 = s.CreateObject("Mision19"); s19 = s.CreateObject("Sign19");
            o17.Add<Mission17>(m => { m.Mision17 = o17; m.Sign17 = s17; });
            o18.Add<Mission18>(m => { m.Mision18 = o18; m.Sign18 = s18; });
            o19.Add<Mission19>(m => { m.Mision19 = o19; m.Sign19 = s19; });
        });
        _h.Frame();
        // A mission that isn't hidden must have both its own object and its sign active.
        Assert.Equal(!hide17, o17.ActiveSelf && s17.ActiveSelf);
        Assert.Equal(!hide18, o18.ActiveSelf && s18.ActiveSelf);
        Assert.Equal(!hide19, o19.ActiveSelf && s19.ActiveSelf);
        // Start-up only reads the flag: a stored 2 or -1 is still there afterwards, not corrected
        // to 0 or 1.
        Assert.Equal(value, _h.Engine.Store.GetInt(key));
    }
}
