/*
 * Drives keyboard, mouse and gamepad from typed console lines. Register ties the command names to
 * the methods of one Context, and these share a pattern: check every argument, write to Script,
 * print what was done, then return a CommandResult. That result paces a script: taps, clicks and
 * wheel turns ask for a wait in frames and a timed hold for one in seconds, while a "down" returns
 * at once and lasts until its "up". The Try helpers turn text into keys, buttons, numbers and
 * window points, and report failure through their result, so a command can stop before it touches
 * the input.
 */
using System.Globalization;
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Desktop.DevConsole;

/// <summary>
/// Keys, pointer and gamepad from the console. They write the input system's scripted layer, which
/// the frame reads together with the window's devices (or alone, headless), so a scripted click
/// reaches a control exactly as the player's does: nothing here calls a behaviour. A bad line
/// prints one error and leaves the input as it was.
/// </summary>
internal static class InputCommands
{
    /// <summary>A tap and a click are down in one frame and up in the next; scripts go on after both.</summary>
    private const int TapFrames = 2;

    /// <summary>
    /// All commands share one Context, which keeps only the console and the engine. Each handler
    /// passes its own command name to UsageError, so a command renamed here needs the same change
    /// in its handler.
    /// </summary>
    public static void Register(ConsoleCommands console, Engine engine)
    {
        var c = new Context(console, engine);
        console.Add("key", "key NAME down|up|tap", "presses, lets go of or taps a key (w, space, \"left shift\", escape, f9...)", c.Key);
        console.Add("hold", "hold NAME SECONDS", "holds a key for SECONDS of game time; the script goes on when it is let go", c.Hold);
        console.Add("mouse", "mouse X Y", "moves the pointer to a window pixel (from the top left)", c.Mouse);
        console.Add("click", "click X Y | click OBJECT", "a left click at a window pixel, or at the centre of a control's screen rectangle", c.Click);
        console.Add("button", "button LEFT|RIGHT|MIDDLE down|up", "presses or lets go of a mouse button where the pointer is (with mouse, a drag)", c.Button);
        console.Add("wheel", "wheel NOTCHES", "turns the mouse wheel (positive away from the player)", c.Wheel);
        console.Add("pad", "pad BUTTON down|up|tap", "presses, lets go of or taps a gamepad button (a, b, x, y, lb, rb, view, start, up, down, left, right, ls, rs)", c.Pad);
        console.Add("stick", "stick LEFT|RIGHT X Y", "pushes a gamepad stick, X and Y from -1 to 1 (y up); 0 0 lets it go", c.Stick);
    }

    private sealed class Context(ConsoleCommands console, Engine engine)
    {
        /// <summary>
        /// Looked up through the engine at each use, so the commands keep no input state of their
        /// own.
        /// </summary>
        private ScriptedInput Script => engine.Input.Script;

        /// <summary>
        /// "down" and "up" are two halves of a press that may lie many frames apart, with other
        /// commands between them. "tap" prints and returns inside the switch because it alone has
        /// to wait. The printed name is the key that was found, not the text typed, so an alias
        /// such as "esc" shows what it stood for.
        /// </summary>
        public CommandResult Key(List<string> args)
        {
            if (args.Count != 2) return console.UsageError("key");
            if (!TryKey(args[0], out var key)) return console.Error($"key: '{args[0]}' is not a key name (try w, space, enter, escape, \"left shift\", f9, 1)");
            switch (args[1].ToLowerInvariant())
            {
                case "down": Script.Hold(key); break;
                case "up": Script.Release(key); break;
                case "tap":
                    Script.Press(key);
                    console.Print($"key {key} tap");
                    return new CommandResult(true, WaitFrames: TapFrames);
                default: return console.Error($"key: '{args[1]}' is not down, up or tap");
            }
            console.Print($"key {key} {args[1].ToLowerInvariant()}");
            return CommandResult.Done;
        }

        /// <summary>
        /// The checks run from the text to the clock, and Script is written only when all that
        /// apply have passed.
        /// </summary>
        public CommandResult Hold(List<string> args)
        {
            if (args.Count != 2) return console.UsageError("hold");
            if (!TryKey(args[0], out var key)) return console.Error($"hold: '{args[0]}' is not a key name");
            // TryNumber has already refused NaN and infinity, so the end time worked out below is
            // a finite one.
            if (!TryNumber(args[1], out var seconds) || seconds < 0f)
                return console.Error($"hold: '{args[1]}' is not a time in seconds (a number, 0 or more)");
            // A hold of zero would end at Now - 1e-6, before it began, so it becomes a tap. This
            // comes ahead of the paused-clock check because a tap is counted in frames and needs
            // no game time to pass.
            if (seconds == 0f)
            {
                Script.Press(key);
                console.Print($"key {key} tap");
                return new CommandResult(true, WaitFrames: TapFrames);
            }
            if (engine.Clock.TimeScale <= 0f) return console.Error("hold: game time is paused (timescale 0): the key would never be let go");
            // Let go in the first frame that starts at or after the end, the frame the script resumes in.
            Script.HoldUntil(key, engine.Clock.Now + seconds - 1e-6);
            console.Print($"holding {key} for {seconds.ToString("0.###", CultureInfo.InvariantCulture)} s");
            // The script waits the full length while the key's end is set a microsecond sooner.
            // With Now at 10, "hold w 0.5" ends the key at 10.499999 and the wait at 10.5, so a
            // small rounding difference cannot leave the key down when the next command runs.
            return new CommandResult(true, WaitSeconds: seconds);
        }

        public CommandResult Mouse(List<string> args)
        {
            if (args.Count != 2) return console.UsageError("mouse");
            if (!TryPoint("mouse", args[0], args[1], out var at, out var error)) return console.Error(error);
            Script.MovePointer(at);
            console.Print($"pointer at {Format(at)}");
            return CommandResult.Done;
        }

        /// <summary>
        /// The number of arguments picks the form: two are a pixel, one is an object. Both only
        /// work out the point and the text to print, then share the same move and press.
        /// </summary>
        public CommandResult Click(List<string> args)
        {
            Vector2 at;
            string what;
            if (args.Count == 2)
            {
                if (!TryPoint("click", args[0], args[1], out at, out var error)) return console.Error(error);
                what = "";
            }
            else if (args.Count == 1)
            {
                // These two helpers do not know which command called them, so the "click: " prefix
                // is added here; TryPoint gets the command name and adds its own.
                if (!console.TryObject(args[0], out var target, out var error)) return console.Error("click: " + error);
                if (!TryControlCentre(target, out at, out error)) return console.Error("click: " + error);
                what = $" on {target.Path}";
            }
            else return console.UsageError("click");
            // The pointer moves before the press, so that the button goes down at the new place
            // and not at the old one.
            Script.MovePointer(at);
            Script.Press(Platform.Input.MouseButton.Left);
            console.Print($"click at {Format(at)}{what}");
            return new CommandResult(true, WaitFrames: TapFrames);
        }

        /// <summary>
        /// Leaves the pointer alone, which is what makes a drag possible: "mouse 100 100", "button
        /// left down", "mouse 200 100", "button left up".
        /// </summary>
        public CommandResult Button(List<string> args)
        {
            if (args.Count != 2) return console.UsageError("button");
            // An unknown name becomes null instead of some default button, so the check below can
            // refuse it.
            Platform.Input.MouseButton? button = args[0].ToLowerInvariant() switch
            {
                "left" => Platform.Input.MouseButton.Left,
                "right" => Platform.Input.MouseButton.Right,
                "middle" => Platform.Input.MouseButton.Middle,
                _ => null,
            };
            if (button is not { } b) return console.Error($"button: '{args[0]}' is not LEFT, RIGHT or MIDDLE");
            switch (args[1].ToLowerInvariant())
            {
                case "down": Script.Hold(b); break;
                case "up": Script.Release(b); break;
                default: return console.Error($"button: '{args[1]}' is not down or up");
            }
            console.Print($"button {b} {args[1].ToLowerInvariant()}");
            return CommandResult.Done;
        }

        public CommandResult Wheel(List<string> args)
        {
            if (args.Count != 1) return console.UsageError("wheel");
            if (!TryNumber(args[0], out var notches) || MathF.Abs(notches) > 100f)
                return console.Error($"wheel: '{args[0]}' is not a number of notches (-100 to 100)");
            Script.Scroll(notches);
            console.Print($"wheel {notches.ToString("0.##", CultureInfo.InvariantCulture)}");
            // One frame goes by before the script's next command, so two wheel lines in a row turn
            // the wheel in different frames.
            return new CommandResult(true, WaitFrames: 1);
        }

        public CommandResult Pad(List<string> args)
        {
            if (args.Count != 2) return console.UsageError("pad");
            if (!TryPadButton(args[0], out var button))
                return console.Error($"pad: '{args[0]}' is not a gamepad button (a, b, x, y, lb, rb, view, start, up, down, left, right, ls, rs)");
            string how = args[1].ToLowerInvariant();
            // Checked before the pad is connected, so a mistyped word changes nothing. The switch
            // below relies on it too: its default branch treats whatever is left as a tap.
            if (how is not ("down" or "up" or "tap")) return console.Error($"pad: '{args[1]}' is not down, up or tap");
            Script.ConnectPad();
            console.Print($"pad {button} {how}");
            switch (how)
            {
                case "down": Script.Hold(button); return CommandResult.Done;
                case "up": Script.Release(button); return CommandResult.Done;
                default: Script.Press(button); return new CommandResult(true, WaitFrames: TapFrames);
            }
        }

        /// <summary>
        /// Sets both axes of one stick together; the push stays until another stick command changes
        /// it.
        /// </summary>
        public CommandResult Stick(List<string> args)
        {
            if (args.Count != 3) return console.UsageError("stick");
            var (xAxis, yAxis) = args[0].ToLowerInvariant() switch
            {
                "left" => (PadAxes.LeftX, PadAxes.LeftY),
                "right" => (PadAxes.RightX, PadAxes.RightY),
                _ => ("", ""),
            };
            // The empty axis name is the switch's mark for an unknown stick.
            if (xAxis.Length == 0) return console.Error($"stick: '{args[0]}' is not LEFT or RIGHT");
            // Each axis is limited on its own, so "1 1" passes although that push is about 1.41
            // long.
            if (!TryNumber(args[1], out var x) || !TryNumber(args[2], out var y) || MathF.Abs(x) > 1f || MathF.Abs(y) > 1f)
                return console.Error($"stick: '{args[1]} {args[2]}' is not a push (two numbers from -1 to 1)");
            Script.ConnectPad();
            // Only "0 0" takes the scripted values away. A push such as "0 0.5" sets both axes,
            // the zero included, so an earlier x does not linger.
            if (x == 0f && y == 0f) Script.ClearAxis(xAxis).ClearAxis(yAxis);
            else Script.SetAxis(xAxis, x).SetAxis(yAxis, y);
            console.Print($"stick {args[0].ToLowerInvariant()} {Format(new Vector2(x, y))}");
            return CommandResult.Done;
        }

        /// <summary>
        /// Fractions of a pixel are accepted. When the point is off the window, at already holds it
        /// for the message, so callers must go by the result and not by at.
        /// </summary>
        private bool TryPoint(string command, string xs, string ys, out Vector2 at, out string error)
        {
            at = default;
            error = "";
            if (!TryNumber(xs, out var x) || !TryNumber(ys, out var y))
            {
                error = $"{command}: '{xs} {ys}' is not a window pixel (two numbers)";
                return false;
            }
            at = new Vector2(x, y);
            if (!OnScreen(at))
            {
                error = $"{command}: {Format(at)} is off the window ({WindowText})";
                return false;
            }
            return true;
        }

        /// <summary>The centre of a shown control's rectangle on a screen canvas, inside the window.</summary>
        internal bool TryControlCentre(SceneObject target, out Vector2 at, out string error)
        {
            at = default;
            error = "";
            // The tests go from the most basic lack to the most particular, so the message names
            // the first thing that stops the click, and each later test can use what the earlier
            // ones made sure of.
            var rect = target.Get<UiRect>();
            var canvas = rect?.Canvas;
            if (rect is null || canvas is null)
            {
                error = $"'{target.Path}' has no screen rectangle (it is not a control on a screen canvas)";
                return false;
            }
            // The centre is used as a window pixel below, which a canvas standing in the world
            // does not give.
            if (canvas.RenderMode != CanvasRenderMode.ScreenOverlay)
            {
                error = $"'{target.Path}' is on a canvas in the world, not on the screen";
                return false;
            }
            if (!canvas.IsActiveAndEnabled || !target.ActiveInHierarchy)
            {
                error = $"'{target.Path}' is not shown";
                return false;
            }
            var screen = rect.ScreenRect;
            // Written as a negated "greater than" so that a NaN size is refused along with zero
            // and negative ones.
            if (!(screen.Width > 0f && screen.Height > 0f))
            {
                error = $"'{target.Path}' has an empty screen rectangle {screen}";
                return false;
            }
            at = screen.Center;
            // Only the centre counts. In a window 800 wide, a control from x 700 to 860 has its
            // centre at 780 and passes, though part of it is cut off; one from 750 to 870 has it
            // at 810 and fails.
            if (!OnScreen(at))
            {
                error = $"'{target.Path}' is off screen (its centre {Format(at)} is outside the window, {WindowText})";
                return false;
            }
            return true;
        }

        /// <summary>
        /// Read afresh each time, so the bounds follow a change of window size between commands.
        /// </summary>
        private Vector2 Window => new(engine.Rendering.Screen.Width, engine.Rendering.Screen.Height);

        private string WindowText => $"{Window.X:0} x {Window.Y:0}";

        /// <summary>
        /// The left and top edges belong to the window, the right and bottom ones do not: at a
        /// width of 800, x may be 0 or 799.5 but not 800.
        /// </summary>
        private bool OnScreen(Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X < Window.X && p.Y < Window.Y;
    }

    // The names people type for the keys that come in pairs.
    private static readonly Dictionary<string, Key> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["shift"] = Platform.Input.Key.LeftShift, ["ctrl"] = Platform.Input.Key.LeftControl, ["control"] = Platform.Input.Key.LeftControl,
        ["alt"] = Platform.Input.Key.LeftAlt, ["esc"] = Platform.Input.Key.Escape,
    };

    /// <summary>
    /// The aliases go first, then the name parser that ActionMap uses for stored keys. None is
    /// refused even when it parses, since it is no key to press.
    /// </summary>
    internal static bool TryKey(string name, out Key key) =>
        KeyAliases.TryGetValue(name, out key) || (ActionMap.TryParseStored(name, out key) && key != Platform.Input.Key.None);

    /// <summary>
    /// Short names and synonyms that need translating; names that match a PadButton member, such as
    /// "a" or "start", are left to the enum parse in TryPadButton.
    /// </summary>
    private static readonly Dictionary<string, PadButton> PadNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["lb"] = PadButton.LeftBumper, ["rb"] = PadButton.RightBumper,
        ["ls"] = PadButton.LeftStick, ["rs"] = PadButton.RightStick,
        ["back"] = PadButton.View, ["select"] = PadButton.View, ["menu"] = PadButton.Start,
        ["up"] = PadButton.DpadUp, ["down"] = PadButton.DpadDown, ["left"] = PadButton.DpadLeft, ["right"] = PadButton.DpadRight,
    };

    internal static bool TryPadButton(string name, out PadButton button)
    {
        if (PadNames.TryGetValue(name, out button)) return true;
        // Enum.TryParse also accepts numbers, so "1" would pick a button by its value; any digit
        // in the name rules that out. It accepts comma lists as well, and IsDefined refuses one
        // whose combined value is no named button.
        return !name.Any(char.IsAsciiDigit) && Enum.TryParse(name, ignoreCase: true, out button) && Enum.IsDefined(button);
    }

    /// <summary>
    /// The invariant culture makes "0.5" mean the same on every machine. Exponents pass, but
    /// "1,000" does not. The finite check refuses "NaN" and numbers too large for a float, such as
    /// "1e39", so callers can compare ranges without minding either.
    /// </summary>
    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>
    /// Rounds to one decimal for messages only; the input gets the point unrounded.
    /// </summary>
    private static string Format(Vector2 p) => $"{p.X.ToString("0.#", CultureInfo.InvariantCulture)},{p.Y.ToString("0.#", CultureInfo.InvariantCulture)}";
}
