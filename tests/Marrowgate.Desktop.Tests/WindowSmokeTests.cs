/*
 * Starts the built desktop program as a child process on a virtual X display, steers it with
 * console commands passed through --exec, and judges what it leaves behind: screenshots, standard
 * output, the log and the exit code. RunDesktop gives a run its own display, waits for the end and
 * insists on exit code 0; the lost-display test calls DesktopStart directly, because it expects
 * exit code 1. Screenshots and the program's data share one temporary folder per test, and Picture
 * turns a saved screenshot into a pixel array for the colour checks. The checks use fixed pixel
 * positions, so they depend on window size, camera and scene layout.
 */
using System.Diagnostics;
using Marrowgate.Desktop.Hosting;
using Raylib_cs;

namespace Marrowgate.Desktop.Tests;

/// <summary>
/// The real program in a real window on a virtual X server: the demo scene for a couple of
/// seconds, then a look at the screenshot it saved.
/// </summary>
public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets an empty folder and
    /// cannot read another's screenshot or log.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-window-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // only leaves the folder behind.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [XvfbFact]
    public void A_screenshot_asked_just_before_quit_is_still_written()
    {
        var shot = Path.Combine(_folder, "last.png");
        // There is no --frames limit here: the script's own quit ends the run. RunDesktop returns
        // only after the process has exited, so a write still pending at quit would show up as a
        // missing file.
        RunDesktop("--scene", "Demo", "--exec", $"frames 3; screenshot {shot}; quit");
        Assert.True(File.Exists(shot), "the screenshot was reported but never written");
    }

    [XvfbFact]
    public void The_demo_scene_draws_a_full_picture()
    {
        var shot = Path.Combine(_folder, "demo.png");
        // Part way through, ask the running game which devices it was given.
        var output = RunDesktop("--scene", "Demo", "--frames", "120", "--screenshot", shot,
            "--exec", "frames 2; get Engine.Current.Input.Source; get Engine.Current.Ui.PointerSource");
        // The two get commands print the type names of the live input and pointer sources to
        // standard output, which RunDesktop returns.
        Assert.Contains("Marrowgate.Desktop.Window.RaylibInput", output);
        Assert.Contains("Marrowgate.Platform.UI.InputPointerSource", output);
        // The UI typeface baked from the file beside the game; no fall back to the built-in font.
        Assert.DoesNotContain("could not be loaded", File.ReadAllText(Path.Combine(_folder, "marrowgate.log")));

        using var picture = Picture.Load(shot);
        // Checked first because the fixed positions below only mean something in a picture of this
        // size.
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // Sky, ground, road, walls in light and shade, people: many colours, none dominant.
        Assert.True(picture.DistinctColours(minPixels: 40) >= 15, $"only {picture.DistinctColours(40)} colours");
        // Takes the fullest colour bucket; at 1280 by 720 it must stay under 460,800 of the
        // 921,600 pixels.
        Assert.True(picture.LargestColourShare() < 0.5, "one colour covers half the picture");
        // The sky (the camera's background colour, fogged into) fills the top middle.
        var sky = picture.At(640, 10);
        Assert.True(sky.B > sky.R && sky.B > 180, $"top of the picture is {sky}, not sky");
        // The demo's panel in the top left: dark background, green bar track, orange button.
        var panel = picture.At(250, 150);
        Assert.True(panel.R < 90 && panel.G < 90 && panel.B < 110 && panel.B >= panel.R, $"panel background is {panel}");
        var button = picture.At(40, 150);
        Assert.True(button.R > 200 && button.G is > 110 and < 190 && button.B < 80, $"button is {button}");
        var track = picture.At(290, 95);
        Assert.True(track.R < 80 && track.B < 100, $"bar track is {track}");
    }

    [XvfbFact]
    public void An_object_at_plus_x_appears_on_the_right()
    {
        var shot = Path.Combine(_folder, "right.png");
        // Look straight along +Z and park the chimney, painted magenta, 4 m to the right and 10 m ahead.
        RunDesktop("--scene", "Demo", "--frames", "5", "--screenshot", shot, "--exec",
            "tp \"Main Camera\" 0 3 -10; set \"Main Camera\" SceneObject.EulerAngles (0, 0, 0); tp Chimney 4 3 0; " +
            "set Chimney MeshRenderer.Material.Color.R 1; set Chimney MeshRenderer.Material.Color.G 0; set Chimney MeshRenderer.Material.Color.B 1");

        using var picture = Picture.Load(shot);
        // Lighting shades the magenta, so the match asks for little green and for red and blue
        // that are both strong and close together, not for an exact colour.
        var (count, meanX) = picture.Where(c => c.G < 40 && c.R > 120 && c.B > 120 && Math.Abs(c.R - c.B) < 50);
        Assert.True(count > 300, $"the magenta chimney covers {count} pixels");
        // The middle column is 640. A mirrored X axis would put the same chimney between 280 and
        // 480, so this range catches a flipped handedness.
        Assert.InRange(meanX, 800, 1000);
    }

    [XvfbFact]
    public void A_point_light_tints_the_ground_within_its_range_only()
    {
        var shot = Path.Combine(_folder, "lamp.png");
        // Look straight down at the road; turn the sun into a red lamp half a metre above it.
        RunDesktop("--scene", "Demo", "--frames", "5", "--screenshot", shot, "--exec",
            "tp \"Main Camera\" 0 6 10; set \"Main Camera\" SceneObject.EulerAngles (90, 0, 0); " +
            "set Sun Light.Kind Point; set Sun Light.Range 2.5; set Sun Light.Intensity 6; set Sun Light.Color.G 0; set Sun Light.Color.B 0; tp Sun 0 0.5 10");

        using var picture = Picture.Load(shot);
        // Beside the lane stripe and the route line, on plain road; the far point is road out of reach.
        var under = picture.At(590, 330);
        // The lamp hangs directly below the camera, at the picture's centre (640, 360). The near
        // sample lies about 58 pixels from it, this one about 369.
        var far = picture.At(400, 640);
        Assert.True(under.R > far.R + 60, $"under the lamp {under}, far off {far}");
        // The lamp's green and blue are set to 0, so it may raise only red; green has to be nearly
        // equal at both points.
        Assert.True(Math.Abs(under.G - far.G) < 30, $"the red lamp changed green: {under} vs {far}");
    }

    [XvfbFact]
    public void From_inside_a_closed_mesh_its_back_faces_are_not_drawn()
    {
        var shot = Path.Combine(_folder, "inside.png");
        // Stand inside the stone monument (a generated pyramid) and look straight up through it.
        RunDesktop("--scene", "Demo", "--frames", "5", "--screenshot", shot, "--exec",
            "tp \"Main Camera\" -5.5 0.9 13; set \"Main Camera\" SceneObject.EulerAngles (-90, 0, 0)");

        using var picture = Picture.Load(shot);
        var up = picture.At(640, 360);
        Assert.True(up.B > up.R + 20 && up.B > 150, $"looking up from inside shows {up}, not the sky through the culled faces");
    }

    [XvfbFact]
    public void A_screen_capture_shows_in_the_image_that_names_its_texture()
    {
        var shot = Path.Combine(_folder, "snapshot.png");
        RunDesktop("--scene", "Packages", "--frames", "5", "--screenshot", shot, "--exec",
            "frames 3; call \"Square HUD\" SquareStandIn.Snapshot; frames 3");

        using var picture = Picture.Load(shot);
        // The frame in the top right corner shows a small copy of the view, not a flat fill.
        var colours = new HashSet<int>();
        // Samples every fourth pixel: 32 rows of 62 columns, 1984 samples, enough to tell a
        // picture from a fill.
        for (int y = 24; y < 152; y += 4)
            for (int x = 1010; x < 1256; x += 4)
            {
                var c = picture.At(x, y);
                // Keeps the top four bits of each channel so that slight shading does not count as
                // a new colour: (200, 100, 50) becomes 12, 6, 3 and packs to 3171.
                colours.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | c.B >> 4);
            }
        Assert.True(colours.Count >= 6, $"the snapshot frame holds only {colours.Count} colours");
    }

    [XvfbFact]
    public void The_city_picture_follows_the_detail_and_shadows_switches_of_the_settings()
    {
        string Shot(string name) => Path.Combine(_folder, name + ".png");
        // Time held still, so only the switches change the picture between shots.
        RunDesktop("--scene", "City", "--exec",
            "pref cam 1; load City; wait 1.5; timescale 0; frames 3; " +
            $"screenshot {Shot("both")}; frames 2; screenshot {Shot("again")}; " +
            $"pref opt.detail 0; frames 3; screenshot {Shot("plain")}; " +
            $"pref opt.detail 1; pref opt.shadows 0; frames 3; screenshot {Shot("unshadowed")}; quit");

        using var both = Picture.Load(Shot("both"));
        using var again = Picture.Load(Shot("again"));
        using var plain = Picture.Load(Shot("plain"));
        using var unshadowed = Picture.Load(Shot("unshadowed"));
        int total = both.Width * both.Height;
        // Measures the noise between two shots with equal settings. At 1280 by 720 the limit is
        // 4608 pixels, well below the 46,080 asked of detail and the 9216 asked of shadows, so
        // those differences cannot be mere noise.
        Assert.True(both.Differing(again) < total / 200, $"{both.Differing(again)} pixels changed with nothing switched");
        Assert.True(both.Differing(plain) > total / 20, $"detail off changed only {both.Differing(plain)} pixels");
        Assert.True(both.DistinctColours(40) > plain.DistinctColours(40), "detail off has as many colours as on");
        Assert.True(both.Differing(unshadowed) > total / 100, $"shadows off changed only {both.Differing(unshadowed)} pixels");
        Assert.True(unshadowed.MeanBrightness() > both.MeanBrightness(), "the picture without shadows is no brighter");
    }

    [XvfbFact]
    public void A_display_lost_while_the_window_is_open_ends_the_game_with_one_line_and_exit_1()
    {
        var xvfb = XvfbServer.TryStart(out var reason) ?? throw new InvalidOperationException(reason);
        // The frame limit is far out of reach: even at 1000 frames a second it would take 100
        // seconds, so the run cannot end by itself within this test's waits.
        var start = DesktopStart(xvfb.Display, "--scene", "Demo", "--frames", "100000");
        using var process = Process.Start(start)!;
        // Both streams are read from the start; a child that fills an unread pipe would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // Let the window open and draw, then take its server away.
        Thread.Sleep(2000);
        if (process.HasExited) Assert.Fail($"the game ended before its display went: {errors.Result}");
        xvfb.Dispose();
        if (!process.WaitForExit(30_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game went on without its display");
        }
        // Reading errors.Result waits for the end of the stream, which is fine here because the
        // process has already exited.
        Assert.True(process.ExitCode == 1, $"exit code {process.ExitCode}\n{errors.Result}");
        Assert.Contains("was lost", errors.Result);
    }

    [Fact]
    public void Virtual_displays_of_two_starts_at_once_are_never_the_same_and_each_answers()
    {
        var servers = new XvfbServer?[3];
        try
        {
            // Each index writes only its own slot, so no lock is needed, and Parallel.For returns
            // once all the attempts are over. A failed start leaves null, which OfType drops
            // below.
            Parallel.For(0, servers.Length, i => servers[i] = XvfbServer.TryStart(out _));
            var started = servers.OfType<XvfbServer>().ToList();
            if (started.Count == 0) return; // no Xvfb on this machine: nothing to compare
            // Three servers of which two shared a display would give 2 distinct names against 3
            // started.
            Assert.Equal(started.Count, started.Select(s => s.Display).Distinct().Count());
            Assert.All(started, s => Assert.True(Marrowgate.Desktop.Window.DisplayProbe.Answers(s.Display), s.Display));
        }
        finally
        {
            foreach (var s in servers) s?.Dispose();
        }
    }

    private ProcessStartInfo DesktopStart(string display, params string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH for the processes it starts, so the child
        // runs on the same host; otherwise dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Marrowgate.Desktop.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(_folder);
        // ArgumentList quotes each entry by itself, so a whole --exec script with spaces,
        // semicolons and quotation marks arrives as one argument.
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        // Makes Mesa render on the CPU, so the tests need no graphics card.
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return start;
    }

    /// <summary>Runs the desktop program on a virtual display of its own; its standard output.</summary>
    private string RunDesktop(params string[] args)
    {
        // Declared before the process, so it is disposed after it: the display outlives the
        // program that draws on it.
        using var xvfb = XvfbServer.TryStart(out var reason) ?? throw new InvalidOperationException(reason);
        var start = DesktopStart(xvfb.Display, args);

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the desktop program did not finish within 2 minutes");
        }
        // A failed run reports both streams in the message, since the child has no console of its
        // own to look at.
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}\n{output.Result}\n{errors.Result}");
        return output.Result;
    }

    private sealed class Picture : IDisposable
    {
        /// <summary>
        /// Rows run from the top down, left to right, so pixel (x, y) sits at y * Width + x; (640,
        /// 10) in a picture 1280 wide is index 13,440.
        /// </summary>
        private readonly Color[] _pixels;

        private Picture(Color[] pixels, int width, int height)
        {
            _pixels = pixels;
            Width = width;
            Height = height;
        }

        public int Width { get; }
        public int Height { get; }

        public static unsafe Picture Load(string path)
        {
            Assert.True(File.Exists(path), $"no screenshot at {path}");
            var image = Raylib.LoadImage(path);
            try
            {
                // Raylib reports a failed load as an empty image and does not throw, so the width
                // is the test for success. It stands inside the try so the image is unloaded
                // either way.
                Assert.True(image.Width > 0, $"{path} is not a readable PNG");
                var colours = Raylib.LoadImageColors(image);
                // Copies the native pixels into a managed array before they are freed; after Load
                // a Picture holds no native memory.
                var pixels = new Span<Color>(colours, image.Width * image.Height).ToArray();
                Raylib.UnloadImageColors(colours);
                return new Picture(pixels, image.Width, image.Height);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        public Color At(int x, int y) => _pixels[y * Width + x];

        private Dictionary<int, int> Histogram()
        {
            var counts = new Dictionary<int, int>();
            foreach (var c in _pixels)
            {
                // Five bits a channel, so shades less than 8 steps apart usually share a bucket,
                // though a border can part them: 199 falls in 24, 200 in 25.
                int key = (c.R >> 3) << 10 | (c.G >> 3) << 5 | c.B >> 3;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
            return counts;
        }

        /// <summary>
        /// Buckets with fewer than minPixels pixels are left out, so stray edge shades do not count
        /// as colours.
        /// </summary>
        public int DistinctColours(int minPixels) => Histogram().Values.Count(n => n >= minPixels);

        public double LargestColourShare() => Histogram().Values.Max() / (double)_pixels.Length;

        public (int Count, double MeanX) Where(Func<Color, bool> match)
        {
            int count = 0;
            double sumX = 0;
            for (int i = 0; i < _pixels.Length; i++)
            {
                if (!match(_pixels[i])) continue;
                count++;
                sumX += i % Width;
            }
            // With no match there is no mean, hence NaN; callers should check Count first.
            return (count, count == 0 ? double.NaN : sumX / count);
        }

        /// <summary>Pixels whose colour differs from the other picture's by more than a few steps.</summary>
        public int Differing(Picture other)
        {
            int count = 0;
            // Compares by index, so both pictures must have the same size.
            for (int i = 0; i < _pixels.Length; i++)
            {
                Color a = _pixels[i], b = other._pixels[i];
                // The channel differences are summed: (4, 4, 4) makes 12 and does not count, while
                // 13 in a single channel does.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 12) count++;
            }
            return count;
        }

        public double MeanBrightness() => _pixels.Average(c => (c.R + c.G + c.B) / 3.0);

        public void Dispose() { }
    }
}
