/*
 * Runs a headless city for each test, feeds it text commands and checks the world after each
 * stretch of input. City has to come first: it copies the shared first start's settings, applies
 * changes such as money, starts the game and waits out the opening flight. Play then sends input,
 * while Get, Number, Position and Shown read the running game and Prefs reads what has been
 * stored. The short waits and frames between an input and its check belong to the test, as they
 * give the game time to act on it.
 */
using System.Globalization;
using System.Numerics;
using Marrowgate.Game.Scenes.City;

namespace Marrowgate.Desktop.Tests.Playing;

/// <summary>
/// The city's loops as a player finishes them, on the keys and the pointer alone (with <c>tp</c>
/// for the distances), from where the first start left off. Money comes from the save a returning
/// player brings, as buying is what is played here.
/// </summary>
[Collection(PlayedByInput.Name)]
public sealed class CityByInputTests : IDisposable
{
    /// <summary>
    /// xUnit passes this fixture in. Tests copy its folder and do not play in it, so they cannot
    /// disturb one another's starting point.
    /// </summary>
    private readonly FirstStart _first;
    private readonly List<string> _folders = new();
    /// <summary>
    /// Stays null when a test fails before the game has started, which Dispose has to allow for.
    /// </summary>
    private HeadlessGame? _game;

    public CityByInputTests(FirstStart first) => _first = first;

    public void Dispose()
    {
        // The game goes before its folder, so that deletion does not meet files it is still using.
        _game?.Dispose();
        foreach (var f in _folders) HeadlessGame.DeleteFolder(f);
    }

    /// <summary>The city as the first start left it (plus <paramref name="changes"/>), the flight in waited out.</summary>
    private HeadlessGame City(params (string Key, int Value)[] changes)
    {
        var folder = HeadlessGame.CopySettings(_first.Folder, changes);
        // Noted before the game starts, so the copy is removed even if starting it throws.
        _folders.Add(folder);
        _game = new HeadlessGame(folder, CityScene.Name);
        // The invariant culture keeps the decimal point a point; a comma from the machine's locale
        // would change the command. The extra half second makes sure the flight is over.
        _game.Play(string.Create(CultureInfo.InvariantCulture, $"wait {CityScene.FlightSeconds + 0.5f}"));
        return _game;
    }

    /// <summary>
    /// The inner quotes are part of the command, as the object names contain spaces.
    /// </summary>
    private const string GetIn = "\"HUD Canvas/Panels/Main Panel 2/Get In Button\"";

    [Fact]
    public void The_free_car_boarded_with_F_driven_over_40_kmh_on_held_W_braked_and_left_with_F()
    {
        var game = City();
        var parked = game.Position("\"Free Car\"");
        // The three numbers are an offset from the named object, which puts him beside the car and
        // not inside it.
        game.Play("tp Player \"Free Car\" -2.2 0 0; frames 3");
        Assert.True(game.Shown(GetIn), "the get-in control shows beside the free car");

        game.Play("key f tap; frames 2");
        Assert.Equal("Player", game.Get("\"Free Car\" VehicleComponent.status"));
        // Unlike tap and hold, down leaves the key pressed through the commands that follow, until
        // the matching up. The speed can so be read while the car is still driven.
        game.Play("key w down; wait 3");
        float speed = 0f;
        // Takes the best of three readings, at 3, 4 and 5 s on the key, so one slow moment on the
        // road does not decide the result.
        for (int i = 0; i < 3; i++)
        {
            speed = MathF.Max(speed, game.Number("\"Free Car\" VehicleComponent.speed"));
            game.Play("wait 1");
        }
        Assert.True(speed > 40f, $"at most {speed} km/h on W");
        // The brake comes before F, so the car has slowed when he gets out and he can be found
        // within 4 m of it afterwards.
        game.Play("key w up; hold space 3");

        game.Play("key f tap; frames 3");
        Assert.Equal("Parked", game.Get("\"Free Car\" VehicleComponent.status"));
        Assert.True(game.Shown("Player"));
        var car = game.Position("\"Free Car\"");
        Assert.True(Vector3.Distance(car, parked) > 40f, $"the car went from {parked} to {car}");
        Assert.True(Vector3.Distance(game.Position("Player"), car) < 4f, "he stands beside the car he left");
    }

    [Fact]
    public void Driving_mission_1_F_starts_it_and_at_the_finish_F_claims_the_reward_and_leaves_him_in_the_car_a_second_F_gets_him_out()
    {
        var game = City();
        game.Play("tp Player \"Free Car\" -2.2 0 0; frames 3; key f tap; frames 2");
        Assert.Equal("Player", game.Get("\"Free Car\" VehicleComponent.status"));
        // Past the lock-out on getting out, so F could leave the car from here on.
        game.Play("wait 4; tp \"Free Car\" Mission1; frames 5");
        Assert.True(game.Shown("\"InfoPanel 1\""), "the card comes up for the car at the start");
        // F has three uses in this test: start the mission, claim the reward, leave the car. The
        // status is read after each press to show that an open card takes the key first and he
        // stays at the wheel.
        game.Play("key f tap; frames 2");
        Assert.Equal("true", game.Get("Save.save.ind_panel"));
        Assert.Equal("Player", game.Get("\"Free Car\" VehicleComponent.status"));

        // The car is moved and not the hero, since he is riding in it and has to arrive at the
        // finish as its driver.
        game.Play("tp \"Free Car\" \"City Missions/Mission1/Checkpoints/Finish\"; frames 5");
        Assert.True(game.Shown("\"RewardPanel 1\""), "the reward card comes up for the car at the finish");
        game.Play("key f tap; frames 3");
        Assert.Equal("1", game.Prefs()["mis1"]);
        Assert.Equal("Player", game.Get("\"Free Car\" VehicleComponent.status"));

        game.Play("key f tap; frames 3");
        Assert.Equal("Parked", game.Get("\"Free Car\" VehicleComponent.status"));
    }

    [Fact]
    public void The_motorbike_bought_at_its_shop_with_the_confirm_key_is_called_to_him_with_K_then_1()
    {
        // Exactly the price, so the balance must come down to 0; the helicopter test does the same
        // with 15000.
        var game = City(("money", 5000));
        // The shop is looked up by its type, so the test follows if the shop moves. The 0.2 m
        // added below sets him down from just above the ground.
        var shop = CityVehicles.Shops.First(s => s.Shop == typeof(Marrowgate.Game.Economy.buyMoto)).At;
        game.Play($"tp Player {HeadlessGame.At(shop + new Vector3(0f, 0.2f, 0f))}; frames 3");
        Assert.True(game.Shown("\"Buy buyMoto\""));
        game.Play("key enter tap");
        Assert.Equal("0", game.Get("Save.save.money"));
        Assert.Equal("1", game.Get("Save.save.ind1"));
        // The notice names the key the call panel is on now.
        Assert.Contains("(K)", game.Get("\"Vehicles HUD/Shop Panels/Bought buyMoto/Text\" TextLabel.Text"));

        // Back on the open pavement by his home; the bike waits on its lot, far off.
        game.Play("tp Player 338 19.7 168; wait 1.5");
        // Read before the call, so the bike's later position can be set against where it was
        // waiting.
        var onLot = game.Position("Motorbike");
        game.Play("key k tap");
        Assert.True(game.Shown("\"Call Panel\""));
        var hero = game.Position("Player");
        var bike = onLot;
        // Someone walking by can take the room beside him: as a player would, he calls again.
        for (int tries = 0; tries < 3 && Vector3.Distance(bike, hero) > 6f; tries++)
        {
            // K toggles the panel, so it is pressed again only when the panel has closed; pressing
            // it on an open one would shut it just before the 1.
            if (tries > 0) game.Play(game.Shown("\"Call Panel\"") ? "wait 1.2" : "wait 1.2; key k tap");
            game.Play("key 1 tap; frames 2");
            hero = game.Position("Player");
            bike = game.Position("Motorbike");
        }
        // Shows that the call did the work: he stands over 15 m from the lot, so a bike within 6 m
        // of him cannot still be there.
        Assert.True(Vector3.Distance(onLot, hero) > 15f);
        Assert.True(Vector3.Distance(bike, hero) < 6f, $"the bike at {bike}, he at {hero}");
        Assert.True(game.Shown(GetIn), "he may get on the bike he called");

        var stored = game.Prefs();
        Assert.Equal("1", stored["ind1"]);
        Assert.Equal("0", stored["money"]);
    }

    [Fact]
    public void The_helicopter_bought_boarded_with_F_flown_up_and_on_landed_on_the_park_pad_and_left_with_F()
    {
        var game = City(("money", 15000));
        var shop = CityVehicles.Shops.First(s => s.Shop == typeof(Marrowgate.Game.Economy.buyHeli)).At;
        game.Play($"tp Player {HeadlessGame.At(shop + new Vector3(0f, 0.2f, 0f))}; frames 3; key enter tap");
        Assert.Equal("1", game.Get("Save.save.ind4"));
        Assert.Equal("0", game.Get("Save.save.money"));

        game.Play("tp Player \"Heli Door\"; frames 3");
        Assert.True(game.Shown("\"Heli GetIn\""));
        var parked = game.Position(CityVehicles.HelicopterName);
        game.Play("key f tap; frames 2");
        Assert.Equal("true", game.Get("\"Heli Door\" Heli.bul"));
        Assert.False(game.Shown("Player"), "he rides in the cabin");

        game.Play("hold space 4");
        var up = game.Position(CityVehicles.HelicopterName);
        Assert.True(up.Y > parked.Y + 12f, $"climbed from {parked} to {up}");
        Assert.False(game.Shown("\"Heli GetOut\""), "no getting out in the air");
        game.Play("hold w 3; wait 1");
        var on = game.Position(CityVehicles.HelicopterName);
        // Only X is compared, because with W held the helicopter flies from its parked heading
        // along +X.
        Assert.True(on.X - parked.X > 25f, $"flew on from {parked} to {on}");

        // The rest of the way to the park's pad, then down onto it on the descend key.
        var pad = game.Position("HeliPadPark");
        // Starts 25 m above the pad, so the landing is a real descent on the held key and not a
        // result of the tp.
        game.Play($"tp {CityVehicles.HelicopterName} {HeadlessGame.At(pad + new Vector3(0f, 25f, 0f))}; frames 2; hold leftcontrol 7");
        var landed = game.Position(CityVehicles.HelicopterName);
        Assert.True(landed.Y < pad.Y + 2f, $"came down to {landed}");
        // Height and ground distance are checked apart: a helicopter hovering over the pad fails
        // the first, one landed beside it fails the second.
        Assert.True(Vector2.Distance(new(landed.X, landed.Z), new(pad.X, pad.Z)) < 6f, $"on the pad at {pad}: {landed}");
        Assert.True(game.Shown("\"Heli GetOut\""), "the pad offers the way out");

        game.Play("key f tap; frames 2");
        Assert.Equal("false", game.Get("\"Heli Door\" Heli.bul"));
        Assert.True(game.Shown("Player"));
        Assert.True(Vector3.Distance(game.Position("Player"), landed) < 6f);
        Assert.Equal("1", game.Prefs()["ind4"]);
    }

    /// <summary>
    /// The two cases differ only in the key that reads the dialogue; the mission card, the van and
    /// the reward take Enter in both.
    /// </summary>
    [Theory]
    [InlineData("key enter tap")]
    [InlineData("pad a tap")]
    public void Mission_17_read_to_the_end_on_the_confirm_key_then_the_van_taken_driven_to_the_drop_and_the_reward_claimed_by_key(string confirm)
    {
        // With no money to begin with, the stored sum at the end must equal the mission's reward
        // exactly.
        var game = City(("money", 0));
        // A player's pad is plugged in before he plays with it.
        if (confirm.StartsWith("pad", StringComparison.Ordinal)) game.Play("stick left 0 0");
        var start = CityStory.CarPark + new Vector3(-6f, 0.2f, 1f);
        game.Play($"tp Player {HeadlessGame.At(start)}; frames 3");
        Assert.True(game.Shown("\"InfoPanel 17\""));
        game.Play("key enter tap; wait 1.5");

        const string Box = "\"Story Canvas/Robin Dialogue\"";
        // The press reads on and does nothing else: he stays on his feet.
        Assert.Equal(CityStory.Lines17[0], game.Get($"\"Story Canvas/Robin Dialogue/DlgBar_Text\" TextLabel.Text"));
        // Pad A also jumps, so his height is taken before the press and compared ten frames later,
        // when a jump would still show. The comparison is to one decimal.
        float standing = game.Position("Player").Y;
        game.Play($"{confirm}; frames 10");
        Assert.Equal(standing, game.Position("Player").Y, 1);
        game.Play("wait 1.5");
        for (int line = 1; line < CityStory.Lines17.Length; line++)
        {
            Assert.Equal(CityStory.Lines17[line], game.Get($"\"Story Canvas/Robin Dialogue/DlgBar_Text\" TextLabel.Text"));
            // A press while the next line types skips nothing.
            game.Play(line == 1 ? $"{confirm}; {confirm}; wait 1.5" : $"{confirm}; wait 1.5");
        }
        Assert.False(game.Shown(Box), "the last line's confirm continues");
        Assert.True(game.Shown("\"Main Camera\""));
        Assert.True(game.Shown("\"HUD Canvas\""));

        // At the van its prompt takes the same key: in, and the arrow turns to the drop point.
        game.Play("tp Player Van -2.2 0 0; frames 3");
        Assert.True(game.Shown("\"Van Prompt\""));
        game.Play("key enter tap");
        Assert.Equal("Player", game.Get("Van VehicleComponent.status"));
        Assert.False(game.Shown("\"Van Prompt\""));
        Assert.Equal("1", game.Get("Mis17Main Mis17Main.x"));

        // The van is set down 20 m short of the drop point and half a metre up, so it reaches the
        // point by being driven. The last wait lets it roll on and the card appear.
        game.Play($"tp Van {HeadlessGame.At(CityStory.DropPoint + new Vector3(0f, 0.5f, -20f))}; frames 2; hold w 3; wait 4");
        Assert.True(game.Shown("\"RewardPanel 17\""));
        game.Play("key enter tap");
        var stored = game.Prefs();
        Assert.Equal("1", stored["mis17"]);
        Assert.Equal(CityStory.Money17.ToString(CultureInfo.InvariantCulture), stored["money"]);
    }

    [Fact]
    public void Mission_18_started_by_key_and_the_word_at_the_yard_gate_closed_by_the_confirm_key()
    {
        var game = City();
        game.Play($"tp Player {HeadlessGame.At(CityStory.Yard + new Vector3(0f, 0.3f, -20f))}; frames 3");
        Assert.True(game.Shown("\"InfoPanel 18\""));
        game.Play("key enter tap");
        Assert.Equal("true", game.Get("Save.save.ind_panel"));
        // The card came up 20 m before the yard. This spot, 7 m nearer, is where the dialogue
        // opens once the mission is running.
        game.Play($"tp Player {HeadlessGame.At(CityStory.Yard + new Vector3(0f, 0.3f, -13f))}; frames 3");
        Assert.True(game.Shown("\"Mis18 Dialogue\""));
        Assert.False(game.Shown("\"Main Camera\""), "the dialogue camera has the picture");
        game.Play("key enter tap");
        // Closing the dialogue must give back the picture and the HUD at once: no frames are
        // waited between the key and these checks.
        Assert.False(game.Shown("\"Mis18 Dialogue\""));
        Assert.True(game.Shown("\"Main Camera\""));
        Assert.True(game.Shown("\"HUD Canvas\""));
    }

    [Fact]
    public void Mission_19_started_by_key_its_dialogue_read_to_the_end_on_the_confirm_key_and_the_fight_begins()
    {
        var game = City();
        game.Play($"tp Player {HeadlessGame.At(CityStory.Start19 + new Vector3(0f, 0.2f, 0f))}; frames 3");
        Assert.True(game.Shown("\"InfoPanel 19\""));
        game.Play("key enter tap");
        // At MrTan's: the arrival shots, his walk up and the argument come first.
        game.Play($"tp Player {HeadlessGame.At(CityStory.OwnerPlace + new Vector3(0f, 0.2f, 0f))}; wait 18");
        // Each line is compared before the press that leaves it. The wait gives the next one time
        // to be typed out in full, and the press on the last line closes the box.
        for (int line = 0; line < CityStory.Lines19.Length; line++)
        {
            Assert.Equal(CityStory.Lines19[line], game.Get("\"Story Canvas/MrTan Dialogue/DlgBar_Text\" TextLabel.Text"));
            game.Play("key enter tap; wait 1.5");
        }
        Assert.False(game.Shown("\"Story Canvas/MrTan Dialogue\""));
        // He runs into his house; his men come out and the hero's camera and controls are back.
        game.Play("wait 9");
        Assert.True(game.Shown("SpecialEnemy"), "his men are out");
        Assert.True(game.Shown("\"Main Camera\""));
        Assert.True(game.Shown("\"HUD Canvas\""));
    }

    [Fact]
    public void A_click_on_the_full_map_sets_the_waypoint_where_the_gym_door_is_drawn_a_second_click_clears_it_and_escape_or_b_close_the_map_unpaused()
    {
        var game = City();
        game.Play("key m tap; frames 2");
        Assert.Equal("true", game.Get("\"Full Map\" FullMap.IsOpen"));

        // Where the map draws the gym's door now: its view is a centre, a zoom and the area it fills.
        var centre = ParsePair(game.Get("\"Full Map\" FullMap.centre"));
        // Zoom times canvas scale gives screen pixels for one metre of the world.
        float pixels = game.Number("\"Full Map\" FullMap.zoom") * game.Number("\"Full Map Canvas\" Canvas.Scale");
        // The area is printed as (x, y, width x height). The corner may be negative, the sizes may
        // not, and the anchors refuse any other form.
        var area = System.Text.RegularExpressions.Regex.Match(game.Get("\"Map Area\" MapLayer.ScreenRect"), @"^\((-?[\d.]+), (-?[\d.]+), ([\d.]+) x ([\d.]+)\)$");
        Assert.True(area.Success);
        float F(int i) => float.Parse(area.Groups[i].Value, CultureInfo.InvariantCulture);
        var middle = new Vector2(F(1) + F(3) / 2f, F(2) + F(4) / 2f);
        var door = new Vector2(CityMap.GymDoor.Center.X, CityMap.GymDoor.Center.Z);
        // The centre's second number is a world Z, which grows up the map while screen y grows
        // downwards, hence the swapped subtraction. At 2 pixels a metre, a door 10 m along +X and
        // 5 m along +Z from the centre is drawn 20 pixels right of the middle and 10 above it.
        var at = middle + new Vector2(door.X - centre.X, centre.Y - door.Y) * pixels;
        string click = string.Create(CultureInfo.InvariantCulture, $"click {MathF.Round(at.X)} {MathF.Round(at.Y)}; frames 2");

        game.Play(click);
        Assert.Equal("true", game.Get("MapWaypoint.instance.IsSet"));
        var set = game.Position("\"Waypoint Marker\"");
        // The click is rounded to whole pixels, so the waypoint may miss the door's centre a
        // little; 3 m allows for that.
        Assert.True(Vector2.Distance(new(set.X, set.Z), door) < 3f, $"the waypoint at {set}, the door at {door}");

        game.Play(click);
        Assert.Equal("false", game.Get("MapWaypoint.instance.IsSet"));

        // The pad's Start does not pause under it either.
        game.Play("pad start tap; frames 3");
        Assert.False(game.Shown("\"Pause Canvas\""), "Start paused the game under the map");

        // Escape, then the pad's B, shut the map; neither brings up the pause screen under it.
        foreach (var close in new[] { "key escape tap", "pad b tap" })
        {
            Assert.Equal("true", game.Get("\"Full Map\" FullMap.IsOpen"));
            game.Play(close + "; frames 3");
            Assert.Equal("false", game.Get("\"Full Map\" FullMap.IsOpen"));
            Assert.False(game.Shown("\"Pause Canvas\""), $"{close} paused the game");
            Assert.Equal("timescale = 1", game.Play("timescale").Single());
            game.Play("key m tap; frames 2");
        }
    }

    /// <summary>
    /// Reads a pair as get prints it: "(12.5, -3)" becomes X 12.5 and Y -3. Text without a comma
    /// and a space between two numbers throws.
    /// </summary>
    private static Vector2 ParsePair(string text)
    {
        var parts = text.Trim('(', ')').Split(", ");
        return new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Pause_then_settings_rebinds_jump_to_J_by_clicks_and_a_key_and_escape_twice_is_back_in_play()
    {
        var game = City();
        const string Screen = "\"Settings Canvas/Settings Panel/Screen\"";
        const string Slot = "\"Settings Canvas/Settings Panel/Screen/Page Keys/Bind jump/Slot 1\"";
        game.Play("key escape tap");
        Assert.Equal("timescale = 0", game.Play("timescale").Single());
        // The order matters: the click on the slot makes it wait for a key, and the J that follows
        // is taken as the new binding.
        game.Play($"click \"Pause Canvas/Shade/Panel/Settings\"; click \"Tab Keys\"; click {Slot}; key j tap");
        Assert.Equal("J", game.Get($"\"Settings Canvas/Settings Panel/Screen/Page Keys/Bind jump/Slot 1/Caption\" TextLabel.Text"));

        // Each Escape closes one layer, the settings first and then the pause screen, so the time
        // scale returns to 1 only after the second.
        game.Play("key escape tap");
        Assert.False(game.Shown(Screen), "Escape shuts the settings screen");
        Assert.True(game.Shown("\"Pause Canvas\""), "and leaves the pause screen up");
        game.Play("key escape tap");
        Assert.False(game.Shown("\"Pause Canvas\""));
        Assert.Equal("timescale = 1", game.Play("timescale").Single());
        // Only the beginning is compared, so whatever else the stored binding holds does not
        // matter here.
        Assert.StartsWith("J", game.Prefs()["bind.jump"]);

        float ground = game.Position("Player").Y;
        // The old key is tried first, while he stands on the ground. After the same 8 frames J
        // must have lifted him 0.3 m, so an unchanged height here means that Space no longer
        // jumps.
        game.Play("key space tap; frames 8");
        Assert.Equal(ground, game.Position("Player").Y, 2);
        game.Play("key j tap; frames 8");
        Assert.True(game.Position("Player").Y > ground + 0.3f, "J jumps");
    }

    [Fact]
    public void The_gym_leads_back_by_a_click_and_the_ranch_by_its_key_to_the_city_before_each_building()
    {
        var game = City();
        // The door's own centre height is replaced by the pavement's, plus 0.2 m, so he is set on
        // his feet in the doorway. Standing there starts the change of scene, which the wait
        // covers.
        game.Play($"tp Player {HeadlessGame.At(CityMap.GymDoor.Center with { Y = CityMap.WalkTop + 0.2f })}; wait 2");
        Assert.Equal(Marrowgate.Game.Scenes.SideScenes.Gym, game.ActiveScene);
        game.Play("click \"Back Button\"; wait 3");
        Assert.Equal(CityScene.Name, game.ActiveScene);
        var gym = game.Position("Player");
        Assert.True(Vector2.Distance(new(gym.X, gym.Z), new(CityMap.GymDoor.Center.X, CityMap.GymDoor.Center.Z)) < 8f, $"before the gym: {gym}");

        // Coming back loads the city again with its opening flight, so that is waited out before
        // he is moved on.
        game.Play(string.Create(CultureInfo.InvariantCulture, $"wait {CityScene.FlightSeconds}; tp Player {HeadlessGame.At(CityMap.RanchDoor.Center with { Y = CityMap.WalkTop + 0.2f })}; wait 2"));
        Assert.Equal(Marrowgate.Game.Scenes.SideScenes.Horse, game.ActiveScene);
        // Not from under the pause screen, where the control cannot be clicked either: there Enter
        // is the pause screen's Continue.
        game.Play("key escape tap; key enter tap; frames 30");
        Assert.Equal(Marrowgate.Game.Scenes.SideScenes.Horse, game.ActiveScene);
        game.Play("key enter tap; wait 3");
        Assert.Equal(CityScene.Name, game.ActiveScene);
        var ranch = game.Position("Player");
        // Compared on the ground plane only, as the door's centre is not at the height where he
        // stands.
        Assert.True(Vector2.Distance(new(ranch.X, ranch.Z), new(CityMap.RanchDoor.Center.X, CityMap.RanchDoor.Center.Z)) < 8f, $"before the ranch: {ranch}");
    }
}
