/*
 * Builds a playable mission scene in code and supplies the moves that play it. The constructor
 * writes any stored values, subscribes to mission events, loads "City" through Build and steps one
 * frame. After that a test drives the hero with Offer, StartRun, PassGate and ClaimReward, and
 * reads the outcome from the public fields and Events. Build runs again when the scene is reloaded
 * and overwrites those fields, so references a test wants from the earlier scene must be saved
 * first.
 */
using System.Numerics;
using System.Reflection;
using Marrowgate.Game.Missions;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Missions;

/// <summary>
/// A small mission scene by hand: the progress record and the music, the hero with his mission
/// body, one mission with its start point, panels, a chain of gates along +z and a finish zone.
/// </summary>
public sealed class MissionRig<TMission> : IDisposable where TMission : CheckpointMission, new()
{
    public readonly Harness Harness;
    /// <summary>
    /// Type and level of each mission event in the order sent, from before the scene loads until
    /// Dispose.
    /// </summary>
    public readonly List<(string Type, string Level)> Events = new();
    /// <summary>
    /// The scene fields are filled by Build during loading rather than by the constructor itself,
    /// hence the null-forgiving defaults.
    /// </summary>
    public Save Progress = null!;
    public TMission Mission = null!;
    public SceneObject Hero = null!, Body = null!, Own = null!, Sign = null!, InfoPanel = null!, RewardPanel = null!;
    public SceneObject ArrowObject = null!, Chain = null!, Finish = null!, AudioEffect = null!, MissionMusic = null!;
    public SceneObject CounterPanel = null!, CounterText = null!, TimeOverPanel = null!, ClockObject = null!;
    public TextLabel Label = null!;
    public Point Counter = null!;
    public CheckpointController Controller = null!;
    public Checkpoint[] Gates = [];
    public SceneObject Slider = null!;
    public Animator BarAnim = null!;
    public AudioSource Warning = null!;

    public static readonly Vector3 StartPoint = new(0f, 1f, 0f);
    /// <summary>
    /// 60 units to the side, well clear of the start box, the gates and the finish, so moving here
    /// leaves whatever zone the hero was in.
    /// </summary>
    public static readonly Vector3 Away = new(-60f, 1f, 0f);
    /// <summary>
    /// Gates stand at z = 20, 35, 50 and so on. Their boxes are 2 deep, so the 15 unit spacing
    /// keeps the body from touching two at once.
    /// </summary>
    public static Vector3 GatePosition(int n) => new(0f, 1f, 20f + 15f * n);
    /// <summary>
    /// The slot after the last gate: three gates put the finish at z = 65.
    /// </summary>
    public Vector3 FinishPosition => GatePosition(Gates.Length);

    /// <summary>
    /// Kept in a field because Dispose must remove the same delegate that was added.
    /// </summary>
    private readonly Action<string, string> _listener;

    public MissionRig(int gates = 3, Action<TMission>? setup = null, Action<Scene>? extra = null, Harness? harness = null, IDictionary<string, int>? stored = null)
    {
        Harness = harness ?? new Harness();
        // Must come before the load, because missions read their completed flags from the store
        // while the scene is set up.
        if (stored is not null)
            foreach (var (key, value) in stored) Harness.Engine.Store.SetInt(key, value);
        _listener = (type, level) => Events.Add((type, level));
        // Subscribed before loading, so an event wrongly sent during setup would be recorded too.
        MissionEvents.Sent += _listener;
        Harness.Load("City", s => Build(s, gates, setup, extra));
        Harness.Frame();
    }

    private void Build(Scene s, int gateCount, Action<TMission>? setup, Action<Scene>? extra)
    {
        Progress = s.CreateObject("Save").Add<Save>();
        var music = s.CreateObject("Music");
        var foot = music.CreateChild("Audio_player");
        var car = music.CreateChild("Audio_vehicle");
        car.SetActive(false);
        MissionMusic = music.CreateChild("Audio_mission");
        MissionMusic.SetActive(false);
        s.CreateObject("AudioControl").Add<AudioControl>(a => { a.Audio_player = foot; a.Audio_vehicle = car; a.Audio_mission = MissionMusic; });

        Hero = s.CreateObject("Player");
        Hero.Tag = "Player";
        // Starting away from the start point means nothing is offered until a test moves the hero.
        Hero.Position = Away;
        // Without gravity or rotation the hero stays exactly where MoveTo puts him.
        Hero.Add<RigidBody>(b => { b.UseGravity = false; b.FreezeRotation = true; });
        Hero.Add<SphereCollider>(c => c.Radius = 0.3f);
        Body = Hero.CreateChild("Target");
        // Missions react to this tag on the child body, not to the hero's own "Player" tag.
        Body.Tag = "Target";
        Body.Add<BoxCollider>(c => { c.Size = new Vector3(0.7f, 1.8f, 0.7f); c.IsTrigger = true; });

        var hud = s.CreateObject("HUD");
        hud.Add<Canvas>();
        InfoPanel = Panel(hud, "InfoPanel");
        RewardPanel = Panel(hud, "RewardPanel");
        CounterPanel = Panel(hud, "CheckpointPanel");
        CounterText = Panel(hud, "CheckpointText");
        var counterLabel = CounterText.Add<TextLabel>();
        Counter = Body.Add<Point>(p => p.text = counterLabel);
        TimeOverPanel = Panel(hud, "Time Over");
        ClockObject = Panel(hud, "Clock");
        Label = ClockObject.Add<TextLabel>(t => t.Color = Platform.Rendering.Color.White);
        Slider = Panel(hud, "Slider");
        BarAnim = Slider.Add<Animator>(a => a.Set = TimeBarFill.Set());
        var fill = Slider.Add<Image>(i => { i.Type = ImageType.Filled; i.FillAmount = 1f; });
        Slider.Add<TimeBarFill>(t => { t.anim = BarAnim; t.fill = fill; });

        ArrowObject = s.CreateObject("Arrow");
        var arrow = ArrowObject.Add<LookAtTargetController>();
        ArrowObject.SetActive(false);
        AudioEffect = s.CreateObject("AudioEffect");
        AudioEffect.Add<AudioSource>(a => a.Clip = ClipLibrary.Shared.Get(ClipLibrary.Reward));

        int n = MissionNumber;
        Own = s.CreateObject(OwnName(n));
        Own.Position = StartPoint;
        Own.Add<BoxCollider>(c => { c.Size = new Vector3(4f, 3f, 4f); c.IsTrigger = true; });
        Warning = Own.Add<AudioSource>(a => { a.Loop = true; a.PlayOnEnable = true; });
        // PlayOnEnable would start the loop, so the source is switched off until a mission enables
        // it.
        Warning.Enabled = false;
        Sign = s.CreateObject("Sign" + n);

        // The chain hangs under the mission's own object, so hiding that object takes the gates
        // and finish out of play as well.
        Chain = Own.CreateChild("Checkpoints");
        Chain.Position = Vector3.Zero;
        var list = new List<Checkpoint>();
        for (int g = 0; g < gateCount; g++)
        {
            var gate = Chain.CreateChild("Gate" + g);
            gate.Tag = "checkpoint";
            gate.Position = GatePosition(g);
            gate.Add<BoxCollider>(c => { c.Size = new Vector3(6f, 4f, 2f); c.IsTrigger = true; });
            list.Add(gate.Add<Checkpoint>());
        }
        Gates = list.ToArray();
        Finish = Chain.CreateChild("Finish");
        Finish.Position = GatePosition(gateCount);
        Finish.Add<BoxCollider>(c => { c.Size = new Vector3(6f, 4f, 4f); c.IsTrigger = true; });
        Finish.Add<GetReward>(r => r.RewardPanel = RewardPanel);
        Controller = Chain.Add<CheckpointController>(c => { c.CheckpointsList = Gates; c.Arrow = arrow; });
        // Hidden until a run starts, so walking through the gates earlier counts nothing.
        Chain.SetActive(false);

        Mission = Own.Add<TMission>(m =>
        {
            m.Arrow = ArrowObject;
            m.InfoPanel = InfoPanel;
            m.RewardPanel = RewardPanel;
            m.CheckpointController = Chain;
            m.Player = Body;
            m.AudioEffect = AudioEffect;
            m.money = 2500;
            m.gem = 2;
            // Reflection is used because these field names contain the mission's number and differ
            // from class to class.
            SetField(m, OwnName(n), Own);
            SetField(m, "Sign" + n, Sign);
            SetField(m, "CheckpointPanel", CounterPanel);
            SetField(m, "CheckpointText", CounterText);
            // Each timed base class names its clock fields differently. The gate target is set to
            // the real gate count, so the default scene doesn't trigger the warning about a target
            // that is too high.
            switch (m)
            {
                case CountdownClockMission c:
                    c.timeText = Label;
                    c.Timetextl = ClockObject;
                    c.TimePanel = TimeOverPanel;
                    break;
                case CountdownToTargetMission t:
                    t.text = Label;
                    t.Timepanel = TimeOverPanel;
                    t.i = 30f;
                    t.point = gateCount;
                    break;
                case DashMission d:
                    d.slider = Slider;
                    d.anim = BarAnim;
                    d.Timepanel = TimeOverPanel;
                    d.Point = gateCount;
                    break;
            }
            // Runs after the defaults, so a test can override any of them, even setting a
            // reference to null.
            setup?.Invoke(m);
        });
        extra?.Invoke(s);
    }

    private static SceneObject Panel(SceneObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.Add<UiRect>();
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Number is an instance member, so a throwaway mission is created just to read it.
    /// </summary>
    public static int MissionNumber => new TMission().Number;

    /// <summary>
    /// 9 gives "Mission9", 12 gives "Mission012" and 16 gives "Mision16". The spelling has to match
    /// the mission's field exactly, because SetField passes over a name it can't find.
    /// </summary>
    public static string OwnName(int n) => n switch { <= 9 => "Mission" + n, 16 => "Mision16", _ => "Mission0" + n };

    /// <summary>
    /// A class without the named field is skipped silently, which lets one list of names serve all
    /// mission types.
    /// </summary>
    private static void SetField(object target, string name, object value) =>
        target.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance)?.SetValue(target, value);

    // ---- Moving the hero ---------------------------------------------------------------------

    /// <summary>Puts the hero's body at a point and lets physics see it there.</summary>
    public void MoveTo(Vector3 at, int frames = 3)
    {
        Hero.Position = at;
        // Clears leftover motion so the body doesn't drift out of the zone during the following
        // frames.
        Hero.Get<RigidBody>()!.Velocity = Vector3.Zero;
        Harness.Frames(frames);
    }

    public void Offer() => MoveTo(StartPoint);

    /// <summary>Walks in, starts and leaves the start point.</summary>
    public void StartRun()
    {
        // The hero stays in the start box after this; it is the frame at the end that lets the
        // started run take effect.
        Offer();
        Mission.StartMission();
        Harness.Frame();
    }

    public void PassGate(int n) => MoveTo(GatePosition(n));

    public void PassAllGatesAndFinish()
    {
        // Gates are visited in list order because only the current one is active.
        for (int g = 0; g < Gates.Length; g++) PassGate(g);
        MoveTo(FinishPosition);
    }


    /// <summary>Presses the claim control: the mission's own GetRewardN.</summary>
    public void ClaimReward() => Mission.GetType().GetMethod("GetReward" + MissionNumber)!.Invoke(Mission, null);

    public void Dispose()
    {
        // The event is static; without this the rig would go on recording runs from later tests. A
        // harness passed in by the caller is disposed here too.
        MissionEvents.Sent -= _listener;
        Harness.Dispose();
    }
}
