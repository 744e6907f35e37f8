using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes.City;

public static partial class CityScene
{
    /// <summary>
    /// The default face for Act and HoldAct. Its alpha below 1 lets the scene show through.
    /// </summary>
    private static readonly Color ButtonFace = new(0.1f, 0.12f, 0.18f, 0.82f);
    /// <summary>
    /// Marks what belongs to vehicles: the driving controls and the buttons for boarding and
    /// leaving.
    /// </summary>
    private static readonly Color DriveFace = new(0.12f, 0.3f, 0.5f, 0.85f);

    /// <summary>
    /// The player controller, the progress record and the pause screen with the HUD they drive:
    /// cash, gems, missions and marker, health and sprint bars, the on-screen controls, pause and
    /// the game-over panel.
    /// </summary>
    private static void BuildHud(Scene scene, CityLife life)
    {
        var hero = life.Hero;
        var controlObject = scene.CreateObject("GameControl");
        var saveObject = scene.CreateObject("Save");
        var pauseObject = scene.CreateObject("PauseScript");

        var canvas = Kit.Canvas(scene, "HUD Canvas", sortOrder: 10);
        var panels = Kit.Fill(canvas, "Panels");
        var top = Kit.Fill(panels, "Main Panel 1");
        var controls = Kit.Fill(panels, "Main Panel 2");

        // Top left: cash, gems, missions with the progress marker, health and sprint.
        var card = Kit.Rect(top, "Status", new Vector2(0f, 1f), new Vector2(14, -14), new Vector2(440, 168));
        card.Add<Panel>(p => { p.Color = Kit.PanelDark; p.RaycastTarget = false; });
        Kit.Label(card, "Cash Sign", "$", new Vector2(0f, 1f), new Vector2(16, -10), new Vector2(20, 34), 26, TextAlignment.MiddleLeft, new Color(0.55f, 0.95f, 0.5f));
        var money = Kit.Label(card, "Cash", "0", new Vector2(0f, 1f), new Vector2(38, -10), new Vector2(200, 34), 26, TextAlignment.MiddleLeft, new Color(0.55f, 0.95f, 0.5f));
        var gems = Kit.Label(card, "Gems", "0", new Vector2(1f, 1f), new Vector2(-16, -10), new Vector2(180, 34), 26, TextAlignment.MiddleRight, new Color(0.6f, 0.85f, 1f));
        Kit.Label(card, "Gems Caption", "gems", new Vector2(1f, 1f), new Vector2(-16, -38), new Vector2(180, 18), 14, TextAlignment.MiddleRight);
        // The record writes the number of missions done; the caption stays.
        Kit.Label(card, "Missions Caption", "Missions done", new Vector2(0f, 1f), new Vector2(16, -48), new Vector2(130, 24), 18);
        var missions = Kit.Label(card, "Missions", "0", new Vector2(0f, 1f), new Vector2(150, -48), new Vector2(120, 24), 18, TextAlignment.MiddleLeft, Kit.Accent);
        var track = Kit.Rect(card, "Mission Track", new Vector2(0f, 1f), new Vector2(22, -80), new Vector2(396, 8));
        track.Add<Image>(i => { i.Color = new Color(0.3f, 0.32f, 0.38f); i.RaycastTarget = false; });
        var marker = Kit.Rect(track, "Mission Marker", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(16, 16), new Vector2(0.5f, 0.5f));
        marker.Add<Image>(i => { i.Color = Kit.Accent; i.RaycastTarget = false; });
        Kit.Label(card, "Health Caption", "Health", new Vector2(0f, 1f), new Vector2(16, -100), new Vector2(80, 20), 15);
        var health = Kit.Bar(card, "Health Bar", new Vector2(0f, 1f), new Vector2(96, -102), new Vector2(326, 16), new Color(0.9f, 0.25f, 0.25f));
        Kit.Label(card, "Sprint Caption", "Sprint", new Vector2(0f, 1f), new Vector2(16, -130), new Vector2(80, 20), 15);
        var sprint = Kit.Bar(card, "Sprint Bar", new Vector2(0f, 1f), new Vector2(96, -132), new Vector2(326, 16), new Color(0.95f, 0.75f, 0.2f));

        // Cash pick-up notices in the middle of the screen, hidden until a pick-up shows one.
        var notices = new SceneObject[5];
        for (int i = 0; i < notices.Length; i++)
        {
            notices[i] = Kit.Label(top, $"Text{i + 1}", $"+ ${(i + 1) * 100}", new Vector2(0.5f, 0.7f), new Vector2(0, -i * 34), new Vector2(300, 32), 28, TextAlignment.MiddleCenter, new Color(0.55f, 0.95f, 0.5f)).SceneObject;
            notices[i].SetActive(false);
        }
        var crossHair = Kit.Rect(top, "CrossHair", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28));
        crossHair.Add<Image>(i => { i.Color = new Color(1f, 1f, 1f, 0.85f); i.RaycastTarget = false; });
        crossHair.Add<Animator>(a => a.Set = PulseSet());
        crossHair.SetActive(false);

        var noReward = Kit.Rect(top, "No Reward Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 90));
        noReward.Add<Panel>(p => p.Color = Kit.PanelDark);
        Kit.Label(noReward, "Caption", "No video available right now", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40), 22, TextAlignment.MiddleCenter);
        noReward.SetActive(false);

        // Top right: pause, camera and the reward video.
        var pauseButton = Kit.Button(top, "Pause Button", "II Pause", new Vector2(1f, 1f), new Vector2(-14, -14), new Vector2(120, 48), ButtonFace, Kit.Calls(pauseObject, nameof(PauseScript), nameof(PauseScript.Pause)));
        Kit.WithAction(Kit.Button(top, "Camera Button", "Camera", new Vector2(1f, 1f), new Vector2(-144, -14), new Vector2(110, 48), ButtonFace, Kit.Calls(controlObject, nameof(GameControl), nameof(GameControl.CameraSwitch))), ActionMap.CameraSwitch);
        Kit.WithKey(Kit.Button(top, "Gem Video Button", "+$200 (video)", new Vector2(1f, 1f), new Vector2(-264, -14), new Vector2(170, 48), new Color(0.3f, 0.5f, 0.85f, 0.9f), Kit.Calls(controlObject, nameof(GameControl), nameof(GameControl.RewardVideoGem))), "T", "t");
        Kit.WithAction(pauseButton, ActionMap.Pause, clicks: false);

        // Bottom right: the hero's actions; bottom left: driving, shown while in a vehicle. With keys
        // and mouse each shows its key in the corner and still clicks.
        var onFoot = Kit.Fill(controls, "On Foot Controls");
        Vector2 At(int col, int row) => new(-14 - col * 112, 14 + row * 66);
        Button Act(SceneObject parent, string name, string caption, int col, int row, string op, Color? face = null) =>
            Kit.Button(parent, name, caption, new Vector2(1f, 0f), At(col, row), new Vector2(104, 58), face ?? ButtonFace, Kit.Calls(controlObject, nameof(GameControl), op));
        HoldButton HoldAct(string name, string caption, int col, int row, HoldControl what, string key, bool byKey, Color? face = null) =>
            Kit.Hold(onFoot, name, caption, new Vector2(1f, 0f), At(col, row), new Vector2(104, 58), face ?? ButtonFace, what, 1f, 0f, key, byKey);
        // Each shows the key of its action (rebindable in the settings); the kits read walking, jumping, sprinting and boarding keys themselves.
        var jump = Kit.WithAction(Act(onFoot, "Jump Button", "Jump", 0, 0, nameof(GameControl.Jumping)), ActionMap.Jump, clicks: false);
        var punch = Kit.WithAction(HoldAct("Punch Button", "Punch", 1, 0, HoldControl.Punch, "", false), ActionMap.Punch);
        var fire1 = Kit.WithAction(HoldAct("Fire Button", "Fire", 0, 1, HoldControl.Fire, "", false, new Color(0.7f, 0.18f, 0.16f, 0.88f)), ActionMap.Fire);
        var fire2 = Kit.WithAction(HoldAct("Fire Button 2", "Fire", 0, 1, HoldControl.Fire, "", false, new Color(0.7f, 0.18f, 0.16f, 0.88f)), ActionMap.Fire, holds: false);
        fire2.SceneObject.SetActive(false);
        Kit.WithAction(HoldAct("Sprint Button", "Sprint", 1, 1, HoldControl.Sprint, "", false), ActionMap.Sprint, holds: false);
        var dance = Kit.WithAction(Act(onFoot, "Dance Button", "Dance", 2, 0, nameof(GameControl.Dance)), ActionMap.Dance);
        // Boarding buttons: the boarding logic shows them in a zone that admits him; F (G, H for the ship) stands for the click.
        var getIn = Kit.WithAction(Act(controls, "Get In Button", "Get in", 2, 1, nameof(GameControl.GetInVehicle), DriveFace), ActionMap.Enter, clicks: false);
        getIn.SceneObject.SetActive(false);
        var getOut = Kit.WithAction(Act(controls, "Get Out Button", "Get out", 2, 1, nameof(GameControl.GetOutVehicle), DriveFace), ActionMap.Enter, clicks: false);
        getOut.SceneObject.SetActive(false);
        var getIn2 = Kit.WithKey(Act(controls, "Board Ship Button", "Board", 3, 1, nameof(GameControl.GetInVehicle2), DriveFace), "G");
        getIn2.SceneObject.SetActive(false);
        var getOut2 = Kit.WithKey(Act(controls, "Leave Ship Button", "Go ashore", 3, 1, nameof(GameControl.GetOutVehicle2), DriveFace), "H");
        getOut2.SceneObject.SetActive(false);
        var weapons = Kit.Rect(onFoot, "WeaponChnager", new Vector2(1f, 0f), new Vector2(-14, 146), new Vector2(216, 58));
        Kit.WithAction(Kit.Button(weapons, "Gun Button", "Gun", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(104, 58), ButtonFace, Kit.Calls(controlObject, nameof(GameControl), nameof(GameControl.GunActive))), ActionMap.Gun);
        Kit.WithAction(Kit.Button(weapons, "Fists Button", "Fists", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(104, 58), ButtonFace, Kit.Calls(controlObject, nameof(GameControl), nameof(GameControl.GunDeActive))), ActionMap.Fists);

        var driving = Kit.Fill(controls, "Vehicle Controls");
        // The driving kit reads these keys itself: the controls only show them. Steering on the lower
        // left (clear of the map above it), pedals on the right where his on-foot actions were.
        HoldButton Drive(string name, string caption, Vector2 anchor, Vector2 offset, HoldControl what, float press, string action) =>
            Kit.WithAction(Kit.Hold(driving, name, caption, anchor, offset, new Vector2(anchor.X > 0f ? 104 : 96, 58), DriveFace, what, press, 0f, "", fontSize: caption.Length > 6 ? 16f : 20f), action, holds: false);
        // With keys and mouse the driving kit reads the keyboard's axes: a click on a pedal or the
        // steering holds that axis too, so the controls work with the mouse in both modes.
        var input = scene.Engine.Input;
        HoldButton ByMouse(HoldButton h, string axis)
        {
            h.OnPress.AddListener(() => { if ((GameControl.manager?.controlMode ?? ControlMode.simple) == ControlMode.simple) input.SetVirtualAxis(axis, h.pressValue); });
            h.OnRelease.AddListener(() => input.SetVirtualAxis(axis, 0f));
            return h;
        }
        ByMouse(Drive("Left Button", "<", Vector2.Zero, new Vector2(14, 14), HoldControl.Steer, -1f, ActionMap.SteerLeft), "Horizontal");
        ByMouse(Drive("Right Button", ">", Vector2.Zero, new Vector2(118, 14), HoldControl.Steer, 1f, ActionMap.SteerRight), "Horizontal");
        ByMouse(Drive("Accelerate Button", "Gas", new Vector2(1f, 0f), At(0, 0), HoldControl.AccelForward, 1f, ActionMap.Throttle), "Vertical");
        ByMouse(Drive("Brake Button", "Brake", new Vector2(1f, 0f), At(1, 0), HoldControl.AccelBack, -1f, ActionMap.Brake), "Vertical");
        Drive("Hand Brake Button", "Hand brake", new Vector2(1f, 0f), At(0, 1), HoldControl.HandBrake, 1f, ActionMap.HandBrake);
        Drive("Shift Button", "Boost", new Vector2(1f, 0f), At(1, 1), HoldControl.Shift, 1f, ActionMap.Boost);
        driving.SetActive(false);
        // With the on-screen controls: a stick on the lower left to walk, a drag area on the right to look.
        var touch = Kit.Fill(onFoot, "Touch Controls");
        // The stick's ring sits beside the minimap (the HUD's layout places it).
        var ring = Kit.Rect(touch, "Stick", new Vector2(0f, 0f), new Vector2(230, 14), new Vector2(150, 150));
        ring.Add<Image>(i => { i.Color = new Color(1f, 1f, 1f, 0.18f); i.RaycastTarget = false; });
        Kit.Label(ring, "Caption", "drag to walk", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 30), 18, TextAlignment.MiddleCenter);
        touch.Add<Marrowgate.Platform.Input.VirtualJoystick>(j => { j.Area = new(0f, 0.4f, 0.42f, 0.6f); j.Radius = 90f; });
        touch.Add<Marrowgate.Platform.Input.TouchField>(f => f.Area = new(0.42f, 0.15f, 0.58f, 0.55f));
        touch.SetActive(false);
        controlObject.Add<HudModes>(m => { m.boarding = hero.Player.Get<BoardingLogic>(); m.onFoot = onFoot; m.driving = driving; m.touchOnly = touch; });

        // Pause screen (a camera takes over while the main one is off).
        var pauseCamera = ScreensKit.SpareCamera(scene, "Pause Camera", hero.Camera);
        var pauseCanvas = Kit.Canvas(scene, "Pause Canvas", sortOrder: 40);
        pauseCanvas.Add<PointerPanel>();
        var shade = Kit.Fill(pauseCanvas, "Shade");
        shade.Add<Image>(i => i.Color = new Color(0.02f, 0.03f, 0.06f, 0.7f));
        var box = Kit.Rect(shade, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 470));
        box.Add<Panel>(p => p.Color = Kit.PanelDark);
        Kit.Label(box, "Title", "Paused", new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(320, 50), 34, TextAlignment.MiddleCenter);
        (string Caption, string Op)[] pauseOps =
        [
            ("Continue", nameof(PauseScript.Continue)), ("New game", nameof(PauseScript.NewGame)), ("Main menu", nameof(PauseScript.Menu)),
            ("Leaderboard", nameof(PauseScript.Show_leaderboard)), ("Achievements", nameof(PauseScript.Show_achievements)),
        ];
        for (int i = 0; i < pauseOps.Length; i++)
        {
            var b = Kit.Button(box, pauseOps[i].Caption, pauseOps[i].Caption, new Vector2(0.5f, 1f), new Vector2(0, -80 - i * 74), new Vector2(300, 58),
                i == 0 ? new Color(0.2f, 0.62f, 0.32f) : new Color(0.25f, 0.3f, 0.42f), Kit.Calls(pauseObject, nameof(PauseScript), pauseOps[i].Op), 24);
            if (i == 0) Kit.WithAction(b, ActionMap.Confirm);
        }

        // Game over (the quarry) and its countdown.
        var lossCanvas = Kit.Canvas(scene, "Loss Canvas", sortOrder: 45);
        lossCanvas.Add<PointerPanel>();
        var loss = Kit.Fill(lossCanvas, "Loss Panel");
        loss.Add<Image>(i => i.Color = new Color(0.25f, 0.02f, 0.02f, 0.75f));
        Kit.Label(loss, "Title", "WASTED", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(600, 110), 96, TextAlignment.MiddleCenter, new Color(0.95f, 0.2f, 0.15f));
        var dangerObject = life.Danger.SceneObject;
        Kit.Button(loss, "New Game", "New game", new Vector2(0.5f, 0.4f), new Vector2(-110, 0), new Vector2(200, 60), new Color(0.2f, 0.62f, 0.32f), Kit.Calls(dangerObject, nameof(Wasted), nameof(Wasted.NewGame)), 24);
        Kit.Button(loss, "Menu", "Main menu", new Vector2(0.5f, 0.4f), new Vector2(110, 0), new Vector2(200, 60), new Color(0.25f, 0.3f, 0.42f), Kit.Calls(dangerObject, nameof(Wasted), nameof(Wasted.Menu)), 24);
        var countdown = Kit.Rect(canvas, "Danger Countdown", new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(420, 22), new Vector2(0.5f, 1f));
        countdown.Add<Image>(i => { i.Color = new Color(0.1f, 0.1f, 0.12f, 0.85f); i.RaycastTarget = false; });
        var countdownFill = Kit.Fill(countdown, "Fill");
        countdownFill.Add<Image>(i => { i.Color = new Color(0.9f, 0.2f, 0.15f); i.RaycastTarget = false; });
        var slider = countdown.Add<Slider>(s => { s.MinValue = 0f; s.MaxValue = 12f; s.Fill = countdownFill.Get<UiRect>(); s.Interactable = false; });
        // The screens' behaviours hide these before their first frame; they start hidden anyway.
        pauseCanvas.SetActive(false);
        lossCanvas.SetActive(false);
        countdown.SetActive(false);
        var danger = life.Danger;
        danger.losspanel = lossCanvas;
        danger.slider = slider;
        danger.Audio = dangerObject.FindChild("Alarm");
        danger.Panels = panels;

        // The window draws the main camera: while he drives, this is it (the boarding logic switches the views).
        var vehicleCamera = scene.CreateObject("Vehicle Camera");
        vehicleCamera.Tag = Camera.MainCameraTag;
        vehicleCamera.Add<Camera>(c => { c.Enabled = false; c.FieldOfView = 62f; c.FarClip = 650f; c.Background = hero.Camera.Get<Camera>()!.Background; });
        // Views the camera control cycles through after the chase view.
        var vehicleCam = vehicleCamera.Add<VehicleCamera>(c => c.extraViews = VehicleFactory.StandardViews(vehicleCamera));
        vehicleCamera.SetActive(false);
        if (scene.Roots.FirstOrDefault(r => r.Name == "Traffic")?.Get<TrafficSpawner>() is { } spawner) spawner.vehicleCamera = vehicleCam;

        var skid = hero.Player.CreateChild("Skidmark");
        skid.SetActive(false);
        var dancing = scene.CreateObject("oyhoye");
        dancing.Add<AudioSource>(a => { a.Clip = ClipLibrary.Shared.Get(ClipLibrary.MusicDance); a.PlayOnEnable = true; });
        dancing.SetActive(false);

        // The reward's chime plays from the record's own object.
        saveObject.Add<AudioSource>(a => a.Clip = ClipLibrary.Shared.Get(ClipLibrary.Reward));
        saveObject.Add<Save>(s =>
        {
            s.money_text = money;
            s.gem_text = gems;
            s.mission_text = missions;
            s.mission_image = marker;
            s.no_reward_panel = noReward;
            s.xcord = 0f;
            s.ycord = 396f;
        });
        pauseObject.Add<PauseScript>(p =>
        {
            p.Main_panel1 = top;
            p.Main_panel2 = controls;
            p.Pause_canvas = pauseCanvas;
            p.MainCamera = hero.Camera;
            p.PauseCamera = pauseCamera;
        });
        controlObject.Add<GameControl>(g =>
        {
            g.General = Kit.HeroSet();
            g.Shooting = ShootingSet();
            g.mesh = hero.Body;
            g.skidmark = skid;
            g.getInVehicle = getIn;
            g.getOutVehicle = getOut;
            g.getInVehicle2 = getIn2;
            g.getOutVehicle2 = getOut2;
            g.vehicleCamera = vehicleCam;
            g.Player = hero.Player;
            g.anim = hero.Body.Get<Animator>();
            g.dancebtn = dance;
            g.PunchBtn = AsButton(punch);
            g.oyhoye = dancing;
            g.dancemusic = ClipLibrary.Shared.Get(ClipLibrary.MusicDance);
            g.ad = controlObject.Add<AudioSource>();
            g.inwatersound = [ClipLibrary.Shared.Get(ClipLibrary.Splash)];
            g.Gun = hero.Gun;
            g.Gun2 = hero.Gun2;
            g.Healthbar = health;
            g.FastRunBar = sprint;
            g.Muscle02 = life.Muscle02;
            g.Ambulance = life.Ambulance;
            g.WeaponChnager = weapons;
            g.Text1 = notices[0];
            g.Text2 = notices[1];
            g.Text3 = notices[2];
            g.Text4 = notices[3];
            g.Text5 = notices[4];
            g.FireBtn1 = AsButton(fire1);
            g.FireBtn2 = AsButton(fire2);
            g.CrossHair = crossHair;
            _ = jump;
        });
    }

    /// <summary>The controller shows and hides these by a button reference: a plain button with no click of its own beside the hold.</summary>
    private static Button AsButton(HoldButton hold) => hold.SceneObject.Add<Button>(b => b.TargetGraphic = hold.TargetGraphic);

    /// <summary>With the gun out: the character kit's states, so he still walks and runs while aiming.</summary>
    private static AnimationSet ShootingSet() => Kit.HeroSet("Shooting");

    /// <summary>
    /// Animation for the cross-hair: Idle loops until the "Hit" trigger, then Pulse plays once for
    /// 0.2 and returns to Idle by exit time, with no second trigger needed. The trigger name must
    /// match in the declaration, the transition and the code that fires it.
    /// </summary>
    private static AnimationSet PulseSet()
    {
        var set = new AnimationSet("CrossHair");
        set.AddTrigger("Hit");
        var idle = set.AddState("Idle", length: 1f, loop: true);
        var pulse = set.AddState("Pulse", length: 0.2f, loop: false);
        set.AddTransition(idle, pulse).WhenTrigger("Hit");
        set.AddTransition(pulse, idle).AfterExitTime(1f);
        return set;
    }
}
