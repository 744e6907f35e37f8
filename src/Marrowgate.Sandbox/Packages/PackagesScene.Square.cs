/*
 * Builds the town square north of the start and runs its controls. BuildSquare lays the paving and
 * then calls one builder for each group of exhibits, nearly all placed as offsets from
 * SquareCentre. The messy room is the one exhibit whose component is handed on: the HUD builder
 * gives it to SquareStandIn, which each frame measures the player's distance to the room and the
 * square, shows the fitting button and hint, and answers T and P. The buttons reach the same Tidy
 * and Mess methods by name. LampGlow is a small helper that makes a lamp's head follow its light.
 */
using Marrowgate.Game.Scenes;
using System.Numerics;
using Marrowgate.Packages.Clock;
using Marrowgate.Packages.Decoration;
using Marrowgate.Packages.Effects;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Sandbox.Packages;

public static partial class PackagesScene
{
    /// <summary>
    /// The origin for the exhibits' offsets and for SquareStandIn's distance test, so moving it
    /// moves both together. Its height of 0 is relied on where the clutter is set down on the
    /// room's floor.
    /// </summary>
    public static readonly Vector3 SquareCentre = new(0f, 0f, 110f);

    /// <summary>Paved square: clock tower, a messy room with its tidy control, trees, spinning signs, flickering lamps, fountains.</summary>
    static partial void BuildSquare(Scene scene)
    {
        OpenAir.EnsureViewAndSun(scene, SquareCentre + new Vector3(8f, 7f, -26f), SquareCentre + new Vector3(-4f, 5f, 8f));
        var root = scene.CreateObject("Square");
        var paving = root.CreateChild("Paving");
        // Centred at −0.05 with a thickness of 0.1, the paving has its walking surface at y = 0
        // and covers 40 to each side of the centre.
        OpenAir.Block(paving, SquareCentre + new Vector3(0, -0.05f, 0), new Vector3(80f, 0.1f, 80f), new Color(0.66f, 0.6f, 0.52f), solid: true);
        paving.Tag = "Ground";
        // Seven strips at x = −15 to 15 in steps of 5, named 1 to 7 by the added 4. They are 0.01
        // thick and rest on the paving, which keeps their tops clear of its surface.
        for (int i = -3; i <= 3; i++)
            OpenAir.Block(root.CreateChild($"Paving Band {i + 4}"), SquareCentre + new Vector3(i * 5f, 0.005f, -6f), new Vector3(0.5f, 0.01f, 52f), new Color(0.56f, 0.5f, 0.44f));

        BuildClockTower(root);
        // Has to come before the HUD, whose controller is given the returned display.
        var room = BuildMessyRoom(root);
        BuildTrees(root);
        BuildSpinningSigns(root);
        BuildLamps(root);
        BuildFountains(root);
        BuildSquareUi(scene, room);
    }

    private static void BuildClockTower(SceneObject root)
    {
        var tower = root.CreateChild("Clock Tower");
        // The shaft built on this point is 6 wide, so its south and north surfaces lie 3 from it;
        // the face offsets below depend on that.
        var baseAt = SquareCentre + new Vector3(0, 0, 18f);
        var stone = new Color(0.78f, 0.72f, 0.62f);
        OpenAir.Block(tower.CreateChild("Shaft"), baseAt + new Vector3(0, 9f, 0), new Vector3(6f, 18f, 6f), stone, solid: true);
        OpenAir.Block(tower.CreateChild("Cornice"), baseAt + new Vector3(0, 18.3f, 0), new Vector3(7f, 0.6f, 7f), new Color(0.68f, 0.62f, 0.54f));
        var roof = tower.CreateChild("Roof");
        // The shaft ends at 18 and the cornice adds 0.6, so the roof's base starts at 18.6.
        roof.Position = baseAt + new Vector3(0, 18.6f, 0);
        roof.Add<MeshRenderer>(r =>
        {
            const float s = 3.5f, h = 4f;
            r.Mesh = MeshKind.Generated;
            // Four base corners in order round the square, then the apex as index 4. The
            // half-width of 3.5 matches the cornice, which is 7 wide.
            r.Vertices = [new(-s, 0, -s), new(s, 0, -s), new(s, 0, s), new(-s, 0, s), new(0, h, 0)];
            // Four sloping sides, each listed as corner, apex, next corner, so they share one
            // winding. The base has no triangles because it rests on the cornice.
            r.Triangles = [0, 4, 1, 1, 4, 2, 2, 4, 3, 3, 4, 0];
            r.Material = new Material("Roof", new Color(0.35f, 0.45f, 0.4f));
        });

        // South face (toward the town): the analogue face above, the digital one below.
        var south = tower.CreateChild("South Face");
        // Set 0.02 outside the shaft's surface at −3, so what is mounted on it does not start
        // inside the stone.
        south.Position = baseAt + new Vector3(0, 0, -3.02f);
        BuildAnalogueFace(south, new Vector3(0, 14f, 0), 1f, 10, 9, 0);

        var digital = south.CreateChild("Digital Face");
        digital.LocalPosition = new Vector3(0, 8.6f, -0.05f);
        OpenAir.Part(digital, "Panel", MeshKind.Box, new Vector3(0, 0, 0.04f), new Vector3(5.2f, 1.6f, 0.1f), new Color(0.05f, 0.05f, 0.06f));
        var clock = BuildDigits(digital, 0.5f, hours: true);
        clock.SetTime(10, 9, 0);

        // Base of the tower: a countdown board that stops at 00:00:00.
        var countdownBoard = south.CreateChild("Countdown");
        countdownBoard.LocalPosition = new Vector3(0, 3.6f, -0.05f);
        OpenAir.Part(countdownBoard, "Panel", MeshKind.Box, new Vector3(0, 0, 0.04f), new Vector3(3.8f, 1.4f, 0.1f), new Color(0.05f, 0.05f, 0.06f));
        // With hours off the board has just two groups, minutes and seconds, so the time set below
        // reads 01:30.
        var countdown = BuildDigits(countdownBoard, 0.45f, hours: false);
        countdown.Reverse = true;
        countdown.SetTime(0, 1, 30);

        // North face: a face whose hands run backwards, fast.
        var north = tower.CreateChild("North Face");
        north.Position = baseAt + new Vector3(0, 0, 3.02f);
        // A dial faces −Z of its parent, so half a turn is needed to make this one look north.
        north.EulerAngles = new Vector3(0, 180f, 0);
        BuildAnalogueFace(north, new Vector3(0, 14f, 0), -120f, 4, 0, 0);

        // A spot light washing the south face, pulsing slowly.
        var wash = tower.CreateChild("Face Light");
        wash.Position = baseAt + new Vector3(0, 4f, -9f);
        // Aims from 4 up and 9 south of the tower's middle at a point 12 up on the south surface,
        // between the two clocks.
        wash.LookAt(baseAt + new Vector3(0, 12f, -3f));
        wash.Add<Light>(l => { l.Kind = LightKind.Spot; l.Range = 22f; l.SpotAngle = 40f; l.Intensity = 1f; l.Color = new Color(1f, 0.85f, 0.6f); });
        wash.Add<LightCurve>(c => { c.Period = 4f; c.Intensity = 1.2f; c.Keys.AddRange([new CurveKey(0f, 0.3f), new CurveKey(0.5f, 1f)]); });
        OpenAir.Part(wash, "Housing", MeshKind.Box, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.7f), new Color(0.2f, 0.2f, 0.22f));
    }

    /// <summary>A round face with hour, minute and second hands, facing −Z of <paramref name="face"/>.</summary>
    private static AnalogClock BuildAnalogueFace(SceneObject face, Vector3 local, float speed, int h, int m, int s)
    {
        var dial = face.CreateChild("Dial");
        dial.LocalPosition = local;
        var disc = dial.CreateChild("Disc");
        // A cylinder stands along Y; tipping it by 90 degrees about X turns its flat end toward
        // the viewer.
        disc.LocalEulerAngles = new Vector3(90f, 0, 0);
        disc.LocalScale = new Vector3(4.6f, 0.1f, 4.6f);
        disc.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Cylinder; r.Material = new Material("Dial", new Color(0.96f, 0.95f, 0.9f)); });
        var rim = dial.CreateChild("Rim");
        rim.LocalEulerAngles = new Vector3(90f, 0, 0);
        // Wider than the disc by 0.2 all round and set 0.03 behind it, so only its edge shows as a
        // ring.
        rim.LocalPosition = new Vector3(0, 0, 0.03f);
        rim.LocalScale = new Vector3(5f, 0.1f, 5f);
        rim.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Cylinder; r.Material = new Material("Rim", new Color(0.2f, 0.18f, 0.15f)); });
        for (int i = 0; i < 12; i++)
        {
            // The angle is measured from the top, hence sine for X and cosine for Y: i = 0 lands
            // at (0, 1.95) and i = 3 at (1.95, 0). Marks at the quarter positions are drawn
            // larger.
            float a = i * MathF.Tau / 12f;
            OpenAir.Part(dial, $"Mark {i + 1}", MeshKind.Box, new Vector3(MathF.Sin(a) * 1.95f, MathF.Cos(a) * 1.95f, -0.08f),
                i % 3 == 0 ? new Vector3(0.22f, 0.22f, 0.05f) : new Vector3(0.12f, 0.12f, 0.05f), new Color(0.1f, 0.1f, 0.1f));
        }
        // Returns a pivot at the dial's centre, so turning the pivot swings the bar about the
        // centre and not about the bar's own middle. The bar is shifted by 0.4 of its length,
        // leaving a tenth as a tail: the hour hand of 1.2 runs from −0.12 to 1.08.
        SceneObject Hand(string name, float length, float width, float depth, Color color)
        {
            var pivot = dial.CreateChild(name);
            pivot.LocalPosition = new Vector3(0, 0, depth);
            OpenAir.Part(pivot, "Bar", MeshKind.Box, new Vector3(0, length * 0.4f, 0), new Vector3(width, length, 0.04f), color);
            return pivot;
        }
        // The three depths differ by 0.04, the thickness of a bar, so the hands pass over one
        // another without cutting through.
        var hour = Hand("Hour Hand", 1.2f, 0.2f, -0.12f, new Color(0.08f, 0.08f, 0.1f));
        var minute = Hand("Minute Hand", 1.8f, 0.13f, -0.16f, new Color(0.08f, 0.08f, 0.1f));
        var second = Hand("Second Hand", 1.9f, 0.05f, -0.2f, new Color(0.85f, 0.1f, 0.1f));
        OpenAir.Part(dial, "Cap", MeshKind.Sphere, new Vector3(0, 0, -0.22f), new Vector3(0.25f), new Color(0.6f, 0.5f, 0.2f));
        var clock = dial.Add<AnalogClock>(c => { c.HourHand = hour; c.MinuteHand = minute; c.SecondHand = second; c.Speed = speed; });
        clock.SetTime(h, m, s);
        return clock;
    }

    /// <summary>Segment digits hh:mm:ss (or mm:ss) centred on <paramref name="board"/>, with blinking dots.</summary>
    private static DigitalClock BuildDigits(SceneObject board, float size, bool hours)
    {
        int groups = hours ? 3 : 2;
        // A digit is taken as size wide. A group is two digit centres one pitch apart plus half a
        // digit at either end: at size 0.5 that is 0.7 + 0.5 = 1.2, with gaps of 0.45 between
        // groups.
        float digitPitch = 1.4f * size, groupWidth = digitPitch + size, gap = 0.9f * size;
        float total = groups * groupWidth + (groups - 1) * gap;
        // The centre of the first digit, half a digit in from the left edge. With hours at size
        // 0.5 the total is 4.5, so the groups start at −2, −0.35 and 1.3, and the last digit's
        // centre falls at 2, mirroring the first.
        float x = -total / 2f + size / 2f;
        var lit = new Color(1f, 0.35f, 0.15f);
        var seps = new List<SceneObject>();
        var fields = new List<SegmentDigits>();
        for (int g = 0; g < groups; g++)
        {
            var group = board.CreateChild($"Digits {g + 1}");
            group.LocalPosition = new Vector3(x, 0, 0);
            // The scale makes the digits size wide, so Pitch below stays at the unscaled 1.4;
            // multiplying it by size as well would squeeze the pair together.
            group.LocalScale = new Vector3(size, size * 0.55f, 1f);
            fields.Add(group.Add<SegmentDigits>(d => { d.Digits = 2; d.LitColor = lit; d.Pitch = 1.4f; }));
            x += groupWidth + gap;
            if (g < groups - 1)
            {
                var sep = board.CreateChild($"Separator {g + 1}");
                // x already points at the next group, so half a digit and half a gap are taken
                // back to reach the middle of the gap. At size 0.5 the first separator sits at
                // −0.35 − 0.225 − 0.25 = −0.825.
                sep.LocalPosition = new Vector3(x - gap / 2f - size / 2f, 0, 0);
                // The separator is not scaled as the digit groups are, so its measures are
                // multiplied by size here.
                OpenAir.Part(sep, "Dot Top", MeshKind.Box, new Vector3(0, 0.22f * size, 0), new Vector3(0.18f * size, 0.18f * size, 0.1f), lit);
                OpenAir.Part(sep, "Dot Bottom", MeshKind.Box, new Vector3(0, -0.22f * size, 0), new Vector3(0.18f * size, 0.18f * size, 0.1f), lit);
                seps.Add(sep);
            }
        }
        return board.Add<DigitalClock>(c =>
        {
            // Walks the groups from left to right: 0, 1, 2 with hours, or 0 for minutes and 1 for
            // seconds without them, in which case HoursDigits is left unset.
            int i = 0;
            if (hours) c.HoursDigits = fields[i++];
            c.MinutesDigits = fields[i++];
            c.SecondsDigits = fields[i];
            c.Separators.AddRange(seps);
        });
    }

    private static InteriorDisplay BuildMessyRoom(SceneObject root)
    {
        var room = root.CreateChild("Messy Room");
        var at = SquareCentre + new Vector3(-22f, 0f, 4f);
        // SquareStandIn measures the player's distance from this position, so it should stay at
        // the room's middle.
        room.Position = at;
        var wall = new Color(0.86f, 0.8f, 0.7f);
        OpenAir.Block(room.CreateChild("Floor"), at + new Vector3(0, 0.05f, 0), new Vector3(9f, 0.1f, 9f), new Color(0.55f, 0.38f, 0.25f), solid: true);
        // Walls stand on the west, north and south; the east side and the top are open, which lets
        // the hero walk in and the camera look in.
        OpenAir.Block(room.CreateChild("Wall West"), at + new Vector3(-4.6f, 1.5f, 0), new Vector3(0.2f, 3f, 9.4f), wall, solid: true);
        OpenAir.Block(room.CreateChild("Wall North"), at + new Vector3(0, 1.5f, 4.6f), new Vector3(9.4f, 3f, 0.2f), wall, solid: true);
        OpenAir.Block(room.CreateChild("Wall South"), at + new Vector3(0, 1.5f, -4.6f), new Vector3(9.4f, 3f, 0.2f), wall, solid: true);
        OpenAir.Block(room.CreateChild("Bed Frame"), at + new Vector3(-3f, 0.35f, 2.5f), new Vector3(2.2f, 0.5f, 3.2f), new Color(0.4f, 0.26f, 0.16f));
        OpenAir.Block(room.CreateChild("Shelf"), at + new Vector3(-4.2f, 1.2f, -2f), new Vector3(0.6f, 2.2f, 2.4f), new Color(0.45f, 0.3f, 0.2f));
        OpenAir.Block(room.CreateChild("Rug"), at + new Vector3(0.5f, 0.11f, -0.5f), new Vector3(4f, 0.02f, 3f), new Color(0.6f, 0.15f, 0.2f));

        // The mess: clothes, books, boxes and cans about the floor, a rumpled sheet on the bed.
        var clutter = room.CreateChild(InteriorDisplay.ClutterChildName);
        var colours = new[] { new Color(0.2f, 0.4f, 0.9f), new Color(0.95f, 0.8f, 0.2f), new Color(0.2f, 0.7f, 0.35f), new Color(0.9f, 0.3f, 0.6f), new Color(0.95f, 0.95f, 0.95f) };
        // The fixed seed gives the same mess on each build. Adding, removing or reordering a draw
        // in the loop shifts the items that come after it.
        var rng = new Random(11);
        for (int i = 0; i < 16; i++)
        {
            // Offsets run from −2.8 to 3.7 in X and from −3.5 to 2 in Z, which keeps the centres
            // inside the walls. The height given here is replaced below.
            var pos = at + new Vector3(-2.8f + (float)rng.NextDouble() * 6.5f, 0.2f, -3.5f + (float)rng.NextDouble() * 5.5f);
            // A cycle of cylinder, sphere, box, box: 16 items make 4 cylinders, 4 spheres and 8
            // boxes.
            var kind = i % 4 == 0 ? MeshKind.Cylinder : i % 4 == 1 ? MeshKind.Sphere : MeshKind.Box;
            // Boxes alone draw three more random numbers for their size; the round kinds use a
            // fixed 0.35.
            var size = kind == MeshKind.Box ? new Vector3(0.6f + (float)rng.NextDouble() * 0.5f, 0.15f + (float)rng.NextDouble() * 0.3f, 0.4f + (float)rng.NextDouble() * 0.4f) : new Vector3(0.35f);
            var item = OpenAir.Part(clutter, $"Junk {i + 1}", kind, Vector3.Zero, size, colours[i % colours.Length]);
            // The floor's top is at 0.1, so adding half the item's height sets it on the floor: a
            // box 0.3 high gets its centre at 0.25.
            item.Position = pos with { Y = 0.1f + size.Y / 2f };
            // The 90 degree roll lays cylinders on their side, like dropped cans.
            item.EulerAngles = new Vector3(0, (float)rng.NextDouble() * 360f, kind == MeshKind.Cylinder ? 90f : 0f);
        }
        var sheet = OpenAir.Part(clutter, "Rumpled Sheet", MeshKind.Box, Vector3.Zero, new Vector3(2.4f, 0.25f, 1.8f), new Color(0.9f, 0.9f, 0.95f));
        sheet.Position = at + new Vector3(-2.6f, 0.75f, 1.6f);
        sheet.EulerAngles = new Vector3(8f, 25f, 12f);

        // Tidy: a made bed, books stacked on the shelf, a laundry basket.
        var made = OpenAir.Part(room, "Made Bed", MeshKind.Box, Vector3.Zero, new Vector3(2.1f, 0.2f, 3.1f), new Color(0.3f, 0.5f, 0.85f));
        // The frame's top is at 0.6 and the cover is 0.2 thick, so a centre at 0.7 rests it
        // exactly on the frame.
        made.Position = at + new Vector3(-3f, 0.7f, 2.5f);
        var books = room.CreateChild("Stacked Books");
        for (int i = 0; i < 4; i++)
        {
            var book = OpenAir.Part(books, $"Book {i + 1}", MeshKind.Box, Vector3.Zero, new Vector3(0.4f, 0.5f, 0.12f), colours[i]);
            // The shelf's top is at 2.3 and a book is 0.5 tall, which gives 2.55. Steps of 0.18
            // leave 0.06 between books 0.12 thick.
            book.Position = at + new Vector3(-4.2f, 2.55f, -2.6f + i * 0.18f);
        }
        var basket = OpenAir.Part(room, "Laundry Basket", MeshKind.Cylinder, Vector3.Zero, new Vector3(0.9f, 0.7f, 0.9f), new Color(0.75f, 0.6f, 0.35f));
        basket.Position = at + new Vector3(3.2f, 0.45f, 3.6f);

        var dustObject = room.CreateChild("Tidy Sparkle");
        dustObject.Position = at + new Vector3(0, 0.8f, 0);
        // Pitch −90 points the emitter straight up.
        dustObject.EulerAngles = new Vector3(-90f, 0, 0);
        var dust = dustObject.Add<ParticleEffect>(e =>
        {
            // Off so that the sparkle does not go off as the scene loads; the effect is handed to
            // the display as its TidyEffect instead.
            e.PlayOnEnable = false;
            e.Duration = 0.4f;
            e.Lifetime = 1.2f;
            e.Emitter = new ParticleEmitter { Color = new Color(1f, 0.95f, 0.6f), Size = 0.15f, Speed = 3f, Burst = 40, Rate = 30, Spread = 70, Gravity = 0.3f, MaxParticles = 80 };
        });

        // A wall switch: the tidy control in the room (the screen button and T do the same).
        OpenAir.Block(room.CreateChild("Tidy Switch Plate"), at + new Vector3(1.5f, 1.3f, 4.48f), new Vector3(0.5f, 0.7f, 0.05f), new Color(0.95f, 0.95f, 0.95f));
        OpenAir.Block(room.CreateChild("Tidy Switch"), at + new Vector3(1.5f, 1.3f, 4.44f), new Vector3(0.2f, 0.3f, 0.06f), new Color(0.1f, 0.7f, 0.3f));

        // Added last, when the clutter child, the tidy items and the effect it refers to exist.
        return room.Add<InteriorDisplay>(d =>
        {
            d.TidyItems.AddRange([made, books, basket]);
            d.TidyEffect = dust;
        });
    }

    private static void BuildTrees(SceneObject root)
    {
        var trees = root.CreateChild("Trees");
        var list = new List<SceneObject>();
        var spots = new List<Vector3>();
        // Three rows edge the square, 16 trees in all: seven on the south, then five on the east
        // and four on the west. The order fixes each tree's number and so its height.
        for (int i = 0; i < 7; i++) spots.Add(SquareCentre + new Vector3(-30f + i * 10f, 0, -32f));
        for (int i = 0; i < 5; i++) spots.Add(SquareCentre + new Vector3(32f, 0, -22f + i * 11f));
        for (int i = 0; i < 4; i++) spots.Add(SquareCentre + new Vector3(-32f, 0, -22f + i * 8f));
        for (int i = 0; i < spots.Count; i++)
        {
            var tree = trees.CreateChild($"Tree {i + 1}");
            tree.Position = spots[i];
            // A varied but repeatable height with no random numbers: i = 0, 1, 2 give remainders
            // 0, 7, 4 and heights 3.2, 4.25, 3.8. The range is 3.2 to 4.55.
            float h = 3.2f + (i * 37 % 10) * 0.15f;
            OpenAir.Part(tree, "Trunk", MeshKind.Cylinder, new Vector3(0, h / 2f, 0), new Vector3(0.45f, h, 0.45f), new Color(0.42f, 0.28f, 0.16f));
            // Lopsided crowns and one branch, so the random heading shows.
            OpenAir.Part(tree, "Crown", MeshKind.Sphere, new Vector3(0.3f, h + 0.8f, 0.2f), new Vector3(3.2f, 2.6f, 2.6f), new Color(0.2f, 0.5f, 0.2f));
            OpenAir.Part(tree, "Crown Side", MeshKind.Sphere, new Vector3(1.3f, h + 0.2f, -0.3f), new Vector3(1.8f, 1.6f, 1.6f), new Color(0.26f, 0.58f, 0.24f));
            OpenAir.Part(tree, "Branch", MeshKind.Box, new Vector3(0.7f, h - 0.4f, 0), new Vector3(1.4f, 0.18f, 0.18f), new Color(0.42f, 0.28f, 0.16f));
            list.Add(tree);
        }
        trees.Add<RandomYaw>(r => r.Targets.AddRange(list));
    }

    private static void BuildSpinningSigns(SceneObject root)
    {
        // The axis in each entry also chooses the shape: UnitZ makes a pinwheel, another axis a
        // flat board.
        var signs = root.CreateChild("Spinning Signs");
        (Vector3 At, Vector3 Axis, float Speed, Color Color)[] specs =
        [
            (SquareCentre + new Vector3(12f, 0, -14f), Vector3.UnitY, 90f, new Color(0.9f, 0.2f, 0.2f)),
            (SquareCentre + new Vector3(18f, 0, -4f), Vector3.UnitY, -45f, new Color(0.2f, 0.5f, 0.95f)),
            (SquareCentre + new Vector3(-12f, 0, -14f), Vector3.UnitZ, 120f, new Color(0.95f, 0.75f, 0.1f)),
        ];
        for (int i = 0; i < specs.Length; i++)
        {
            var (at, axis, speed, colour) = specs[i];
            var sign = signs.CreateChild($"Spinning Sign {i + 1}");
            sign.Position = at;
            OpenAir.Part(sign, "Post", MeshKind.Cylinder, new Vector3(0, 1.75f, 0), new Vector3(0.18f, 3.5f, 0.18f), new Color(0.3f, 0.3f, 0.32f));
            var board = sign.CreateChild("Board");
            // The offset of −0.15 brings the board in front of the post. The pinwheel needs it,
            // since its vanes reach down to 2.8 while the post rises to 3.5.
            board.LocalPosition = new Vector3(0, 4.1f, -0.15f);
            // Exact comparison works because the table holds the very constant and no computed
            // vector.
            if (axis == Vector3.UnitZ)
            {
                // A pinwheel: four vanes about the forward axis.
                for (int v = 0; v < 4; v++)
                {
                    var vane = OpenAir.Part(board, $"Vane {v + 1}", MeshKind.Box, Vector3.Zero, new Vector3(0.45f, 1.3f, 0.06f), v % 2 == 0 ? colour : Color.White);
                    vane.LocalEulerAngles = new Vector3(0, 0, v * 90f);
                    // The vane's centre is turned by the same angle as the vane, in radians here
                    // and degrees above, so its inner end stays on the hub. For v = 1 the centre
                    // moves from (0, 0.65) to (−0.65, 0).
                    vane.LocalPosition = Vector3.Transform(new Vector3(0, 0.65f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v * MathF.PI / 2f));
                }
            }
            else
            {
                OpenAir.Part(board, "Face", MeshKind.Box, Vector3.Zero, new Vector3(2.2f, 1.1f, 0.12f), colour);
                // Thicker than the face by 0.04, so the stripe stands out 0.02 on both sides and
                // can be read from either as the sign turns.
                OpenAir.Part(board, "Stripe", MeshKind.Box, new Vector3(0, 0, 0), new Vector3(1.6f, 0.25f, 0.16f), Color.White);
            }
            // Sits on the board and not on the sign, so the post stands still.
            board.Add<Spinner>(s => { s.Axis = axis; s.DegreesPerSecond = speed; });
        }
    }

    private static void BuildLamps(SceneObject root)
    {
        var lamps = root.CreateChild("Lamps");
        // Mostly bright, with sharp dips at 0.14, 0.47 and 0.52. The keys are in rising order, and
        // the lamps share this one pattern.
        CurveKey[] flicker =
        [
            new(0f, 1f), new(0.12f, 0.95f), new(0.14f, 0.2f), new(0.17f, 1f), new(0.45f, 0.9f), new(0.47f, 0.1f),
            new(0.5f, 0.85f), new(0.52f, 0.3f), new(0.55f, 1f), new(0.9f, 0.95f),
        ];
        for (int i = 0; i < 6; i++)
        {
            var lamp = lamps.CreateChild($"Lamp {i + 1}");
            bool east = i % 2 == 0;
            // Whole-number division puts the lamps in pairs: 0 and 1 at z = −24, 2 and 3 at −12, 4
            // and 5 at 0, with even ones on the east side. Lamp 4, i = 3, stands at (−8, −12).
            lamp.Position = SquareCentre + new Vector3(east ? 8f : -8f, 0, -24f + (i / 2) * 12f);
            OpenAir.Part(lamp, "Post", MeshKind.Cylinder, new Vector3(0, 1.8f, 0), new Vector3(0.16f, 3.6f, 0.16f), new Color(0.15f, 0.15f, 0.17f));
            var head = OpenAir.Part(lamp, "Head", MeshKind.Sphere, new Vector3(0, 3.8f, 0), new Vector3(0.55f), new Color(1f, 0.85f, 0.5f));
            var bulb = lamp.CreateChild("Bulb");
            bulb.LocalPosition = new Vector3(0, 3.5f, 0);
            var light = bulb.Add<Light>(l => { l.Kind = LightKind.Point; l.Range = 9f; l.Intensity = 1.6f; l.Color = new Color(1f, 0.72f, 0.35f); });
            bulb.Add<LightCurve>(c =>
            {
                c.Light = light;
                // Periods from 2.5 to 4.5 and different phases keep the lamps from flickering in
                // step.
                c.Period = 2.5f + i * 0.4f;
                c.Phase = i * 0.23f;
                c.Intensity = 1.6f;
                c.Keys.AddRange(flicker);
            });
            // Full has to match the light's intensity of 1.6 above, or the head would reach its
            // lit colour too early or not at all.
            bulb.Add<LampGlow>(g => { g.Light = light; g.Head = head.Get<MeshRenderer>(); g.Full = 1.6f; });
        }
    }

    private static void BuildFountains(SceneObject root)
    {
        var fx = root.CreateChild("Fountains");
        // A basin with a jet started on creation, sweeping round.
        var basin = fx.CreateChild("Basin");
        OpenAir.Block(basin, SquareCentre + new Vector3(0, 0.3f, -4f), new Vector3(5f, 0.6f, 5f), new Color(0.6f, 0.6f, 0.62f), solid: true);
        // The basin is a solid block with its top at 0.6, so the water is a thin slab reaching
        // 0.645; any lower and it would vanish inside the block.
        OpenAir.Block(fx.CreateChild("Water"), SquareCentre + new Vector3(0, 0.62f, -4f), new Vector3(4.4f, 0.05f, 4.4f), new Color(0.3f, 0.55f, 0.85f));
        var jetRoot = fx.CreateChild("Jets");
        jetRoot.Add<PlayOnCreate>();
        var sprinkler = jetRoot.CreateChild("Sprinkler");
        sprinkler.Position = SquareCentre + new Vector3(0, 0.8f, -4f);
        sprinkler.EulerAngles = new Vector3(-55f, 0, 0);
        sprinkler.Add<ParticleEffect>(e =>
        {
            // The start is left to PlayOnCreate on the parent object.
            e.PlayOnEnable = false;
            e.Loop = true;
            e.Duration = 4f;
            e.Lifetime = 1.4f;
            e.Emitter = new ParticleEmitter { Color = new Color(0.7f, 0.85f, 1f), Size = 0.18f, Speed = 6f, Rate = 50, Spread = 6, Gravity = 0.9f, MaxParticles = 90 };
        });
        sprinkler.Add<EmitterRotation>();

        // Sparks drawn into a glowing orb.
        var orb = fx.CreateChild("Orb");
        orb.Position = SquareCentre + new Vector3(14f, 3f, 8f);
        OpenAir.Part(orb, "Glow", MeshKind.Sphere, Vector3.Zero, new Vector3(0.7f), new Color(0.7f, 0.4f, 1f));
        var swirlSource = fx.CreateChild("Swirl Source");
        // Straight below the orb by 2 and pointing up, so the sparks leave toward the point that
        // pulls them.
        swirlSource.Position = SquareCentre + new Vector3(14f, 1f, 8f);
        swirlSource.EulerAngles = new Vector3(-90f, 0, 0);
        var swirl = swirlSource.Add<ParticleEffect>(e =>
        {
            e.Loop = true;
            e.Duration = 3f;
            e.Lifetime = 2.5f;
            e.Emitter = new ParticleEmitter { Color = new Color(0.85f, 0.6f, 1f), Size = 0.12f, Speed = 3f, Rate = 30, Spread = 80, MaxParticles = 80 };
        });
        // The pull is given to the effects listed here, so the source has to be built before the
        // orb gets this component.
        orb.Add<GravityPoint>(g => { g.Effects.Add(swirl); g.Strength = 7f; });

        // Coins flying from a chest into a purse: homing particles that end on arrival.
        var chest = fx.CreateChild("Coin Chest");
        OpenAir.Block(chest, SquareCentre + new Vector3(-13f, 0.4f, 14f), new Vector3(1.2f, 0.8f, 0.8f), new Color(0.5f, 0.32f, 0.15f));
        var spout = fx.CreateChild("Coin Spout");
        // Sits 0.1 above the chest's lid, which is at 0.8, so coins do not start inside the box.
        spout.Position = SquareCentre + new Vector3(-13f, 0.9f, 14f);
        spout.EulerAngles = new Vector3(-80f, 0, 0);
        var coins = spout.Add<ParticleEffect>(e =>
        {
            e.Loop = true;
            e.Duration = 2f;
            e.Lifetime = 4f;
            e.Emitter = new ParticleEmitter { Color = new Color(1f, 0.82f, 0.15f), Size = 0.2f, Speed = 5f, Rate = 12, Spread = 30, MaxParticles = 40 };
        });
        var purse = fx.CreateChild("Purse");
        purse.Position = SquareCentre + new Vector3(-8.5f, 1.6f, 17f);
        OpenAir.Part(purse, "Bag", MeshKind.Sphere, Vector3.Zero, new Vector3(0.9f, 1f, 0.9f), new Color(0.6f, 0.2f, 0.25f));
        // The arrival distance is half the bag's width of 0.9, so coins end about where they touch
        // its surface.
        purse.Add<HomingPoint>(p => { p.Effects.Add(coins); p.Strength = 2.5f; p.ArriveDistance = 0.45f; });
    }

    private static void BuildSquareUi(Scene scene, InteriorDisplay room)
    {
        var canvasObject = scene.CreateObject("Square HUD");
        canvasObject.Add<Canvas>(c => c.SortOrder = 4);
        var hint = canvasObject.CreateChild("Room Hint");
        // Half the width as a negative offset centres the box on its anchor; the buttons below do
        // the same with −110 for 220.
        OpenAir.UiBox(hint, new Vector2(0.5f, 0), new Vector2(-260, 90), new Vector2(520, 40));
        hint.Add<Panel>(p => { p.Color = new Color(0.2f, 0.12f, 0.05f, 0.8f); p.RaycastTarget = false; });
        var hintText = hint.CreateChild("Text");
        hintText.Add<UiRect>().Stretch();
        var label = hintText.Add<TextLabel>(t => { t.FontSize = 18; t.Color = Color.White; t.Alignment = TextAlignment.MiddleCenter; t.RaycastTarget = false; });
        // Both buttons take the same place on screen, which works because SquareStandIn shows at
        // most one of them. The binding names a component that is added to this canvas object
        // further down; nameof keeps the names in step when the class or method is renamed.
        var tidy = OpenAir.UiButton(canvasObject, "Tidy Button", new Vector2(0.5f, 0), new Vector2(-110, 140), new Vector2(220, 50), "Tidy the room (T)", new Color(0.3f, 0.8f, 0.4f),
            new OperationBinding(canvasObject, nameof(SquareStandIn), nameof(SquareStandIn.Tidy)));
        var mess = OpenAir.UiButton(canvasObject, "Mess Button", new Vector2(0.5f, 0), new Vector2(-110, 140), new Vector2(220, 50), "Mess it up (T)", new Color(0.9f, 0.5f, 0.3f),
            new OperationBinding(canvasObject, nameof(SquareStandIn), nameof(SquareStandIn.Mess)));

        var photo = canvasObject.CreateChild("Snapshot");
        OpenAir.UiBox(photo, new Vector2(1, 1), new Vector2(-276, -16), new Vector2(256, 144));
        photo.Add<Panel>(p => { p.Color = new Color(1f, 1f, 1f, 0.9f); p.RaycastTarget = false; });
        var picture = photo.CreateChild("Picture");
        // Leaves a margin of 4 on each side, so the panel behind shows as a white picture frame.
        picture.Add<UiRect>().Stretch(new Vector2(4, 4), new Vector2(-4, -4));
        picture.Add<Image>(i => i.RaycastTarget = false);
        var capture = picture.Add<ScreenToTexture>(c => c.TextureName = "Square Snapshot");

        canvasObject.Add<SquareStandIn>(s =>
        {
            s.Room = room;
            s.Hint = hint;
            s.HintText = label;
            s.TidyButton = tidy;
            s.MessButton = mess;
            s.Photo = photo;
            s.Capture = capture;
        });
    }

    /// <summary>Copies a lamp light's flicker to the brightness of its glass head.</summary>
    public sealed class LampGlow : Behaviour
    {
        public Light? Light;
        public MeshRenderer? Head;
        /// <summary>
        /// The light intensity at which the head shows its full Lit colour; it must be above zero,
        /// as it is a divisor.
        /// </summary>
        public float Full = 1f;
        public Color Lit = new(1f, 0.9f, 0.55f);
        public Color Dark = new(0.35f, 0.3f, 0.22f);

        /// <summary>
        /// Reading in the late update picks up an intensity written during the same frame's
        /// ordinary update, so the head does not lag behind its light.
        /// </summary>
        protected override void OnLateUpdate()
        {
            // Written as a negated comparison so that NaN is turned away too, along with zero and
            // negative values.
            if (Light is null || Head is null || !(Full > 0f)) return;
            // The ratio picks a colour between the two: an intensity of 0.8 with Full at 1.6 gives
            // 0.5, halfway from Dark to Lit.
            Head.SetColor(0, Color.Lerp(Dark, Lit, Light.Intensity / Full));
        }
    }

    /// <summary>
    /// The square's controls in this proving ground: near the messy room the tidy control
    /// (button or T) runs the room's clean-up as the game's clean-up-all does, and puts the
    /// mess back; on the square P snaps the view into the picture frame.
    /// </summary>
    public sealed class SquareStandIn : Behaviour
    {
        public InteriorDisplay? Room;
        public SceneObject? Hint, TidyButton, MessButton, Photo;
        public TextLabel? HintText;
        public ScreenToTexture? Capture;
        /// <summary>
        /// Measured from the room's middle. The walls stand 4.6 from it, so the controls appear
        /// about 7 before the hero reaches them.
        /// </summary>
        public float RoomDistance = 12f;

        private SceneObject? _player;

        /// <summary>
        /// Hides the frame until the first snapshot, provided Photo has been assigned by the time
        /// this runs.
        /// </summary>
        protected override void OnCreate() => Photo?.SetActive(false);

        /// <summary>
        /// Keeps the found player and searches again only when there is none or it has been
        /// destroyed. While no player exists, the search repeats on each read and the result is
        /// null.
        /// </summary>
        private SceneObject? Player => _player is { IsDestroyed: false } ? _player : _player = Engine.FindWithTag("Player");

        protected override void OnUpdate()
        {
            var player = Player;
            // A missing or inactive player counts as away. A true result also proves Room is not
            // null, which the key handling below relies on.
            bool nearRoom = player is { ActiveInHierarchy: true } && Room is not null && Flat(player.Position - Room.SceneObject.Position) < RoomDistance;
            // The radius equals half the paving's width, so the circle touches its edges and
            // leaves the corners out.
            bool onSquare = player is { ActiveInHierarchy: true } && Flat(player.Position - SquareCentre) < 40f;
            // The two IsClean tests exclude each other, and away from the room both buttons are
            // hidden.
            TidyButton?.SetActive(nearRoom && Room is { IsClean: false });
            MessButton?.SetActive(nearRoom && Room is { IsClean: true });
            // The room's middle is about 22.4 from the square's, so at the default RoomDistance of
            // 12 being near the room implies being on the square, and its text is never set on a
            // hidden hint.
            Hint?.SetActive(onSquare);
            if (HintText is not null)
                HintText.Text = nearRoom ? "The room: T tidies it up (or puts the mess back)   P: snapshot" : "Square: the room is on the west side   P: snapshot";
            // Reacts to the press and not to holding, so the room does not flip back and forth
            // while T is down.
            if (nearRoom && Input.GetKeyDown(Key.T))
            {
                if (Room!.IsClean) Mess();
                else Tidy();
            }
            if (onSquare && Input.GetKeyDown(Key.P)) Snapshot();
        }

        /// <summary>
        /// Horizontal length, so height plays no part in the distance tests: (3, 5, 4) gives 5.
        /// </summary>
        private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

        /// <summary>What the game's clean-up-all does: every interior display of the loaded scenes tidies up.</summary>
        public void Tidy()
        {
            foreach (var display in Engine.FindAll<InteriorDisplay>()) display.CleanUp();
        }

        /// <summary>
        /// Unlike Tidy, this acts on the assigned Room alone, and does nothing when there is none.
        /// </summary>
        public void Mess() => Room?.MakeMess();

        public void Snapshot()
        {
            // The frame is shown first because the capturing component sits on a child of it and
            // would otherwise still be inactive. Nothing in this class hides it again, so later
            // snapshots reuse the open frame.
            Photo?.SetActive(true);
            Capture?.Capture();
        }
    }
}
