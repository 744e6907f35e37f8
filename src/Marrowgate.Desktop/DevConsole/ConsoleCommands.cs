/*
 * Turns one line of console text into an action on the running engine and reports how it went.
 * Execute splits the line into words, looks the first one up in a table filled by the constructor
 * and by InputCommands, and hands the rest to that command's delegate. The delegate answers with a
 * CommandResult, whose wait values CommandRunner uses to hold back the lines behind it. Commands
 * that act on objects go through TryObject, while get and set first go through TryTarget, which
 * turns dotted text into a starting instance or type plus the member names that MemberPath
 * follows. Text goes out through Print, and errors take the same way.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Marrowgate.Platform.Core;

namespace Marrowgate.Desktop.DevConsole;

/// <summary>How a command finished: failed or not, and whether the script must let frames run first.</summary>
internal readonly record struct CommandResult(bool Ok, int WaitFrames = 0, double WaitSeconds = 0)
{
    /// <summary>
    /// Both waits are zero here, so CommandRunner goes straight on to the next queued line.
    /// </summary>
    public static readonly CommandResult Done = new(true);
    /// <summary>
    /// CommandRunner counts this towards ScriptFailures only for lines that came from a script. The
    /// queue still carries on after it.
    /// </summary>
    public static readonly CommandResult Failed = new(false);
}

/// <summary>
/// The developer console's commands over an engine. Runs between frames; knows nothing of the
/// window (screenshots go through <see cref="Screenshot"/>, which the host sets when it has one).
/// A wrong command prints an error and changes nothing.
/// </summary>
internal sealed class ConsoleCommands
{
    private readonly Engine _engine;
    private readonly Action<string> _output;
    /// <summary>
    /// Keyed by the exact, case-sensitive command word: "Help" does not find "help".
    /// </summary>
    private readonly Dictionary<string, (string Usage, string Help, Func<List<string>, CommandResult> Run)> _commands = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until FindTypes first needs it, then kept for the life of this object, so types from
    /// assemblies loaded after that moment are not found.
    /// </summary>
    private Dictionary<string, List<Type>>? _typesByName;

    /// <summary>
    /// InputCommands gets this object last, when the fields are set and the built-in commands are
    /// in the table. Add assigns by key, so a later registration under a name already present
    /// replaces the earlier one.
    /// </summary>
    public ConsoleCommands(Engine engine, Action<string> output)
    {
        _engine = engine;
        _output = output;
        Add("help", "help", "lists the commands", Help);
        Add("load", "load SCENE", "replaces the loaded scenes with SCENE", Load);
        Add("wait", "wait SECONDS", "runs frames until SECONDS of game time have passed", Wait);
        Add("frames", "frames N", "runs N frames", Frames);
        Add("find", "find NAME|TAG|@BEHAVIOUR", "lists matching active objects with their paths and behaviours", FindCommand);
        Add("tp", "tp OBJECT X Y Z | tp OBJECT TARGET [DX DY DZ]", "moves an object to a world position, or onto TARGET (offset in TARGET's axes)", Teleport);
        Add("call", "call OBJECT BEHAVIOUR.OPERATION [ARGS...]", "calls a public operation and prints its result", Call);
        Add("get", "get OBJECT BEHAVIOUR.FIELD | get TYPE.STATIC[.FIELD]", "prints a field or property", Get);
        Add("set", "set OBJECT BEHAVIOUR.FIELD VALUE | set TYPE.STATIC[.FIELD] VALUE", "sets a field or property", Set);
        Add("prefs", "prefs", "prints every stored setting", Prefs);
        Add("pref", "pref KEY [VALUE]", "prints a stored setting, or sets it (integer, else float, else text) and saves", Pref);
        Add("timescale", "timescale [VALUE]", "prints or sets the game time scale", TimeScale);
        Add("screenshot", "screenshot FILE", "saves a PNG of the next picture (relative: in the data folder)", ScreenshotCommand);
        Add("quit", "quit", "ends the game", Quit);
        InputCommands.Register(this, engine);
    }

    /// <summary>Set by a host with a window: takes a resolved path, returns an error or null.</summary>
    public Func<string, string?>? Screenshot { get; set; }

    /// <summary>Every line the console prints, for the in-window overlay.</summary>
    public event Action<string>? Printed;

    public IEnumerable<string> Names => _commands.Keys.Order(StringComparer.Ordinal);

    /// <summary>
    /// Expects a single command: ';' is split earlier by ConsoleText.SplitCommands and has no
    /// meaning here. For example, tp Player "Big Door" gives the command tp with the two arguments
    /// Player and Big Door. A blank line counts as success.
    /// </summary>
    public CommandResult Execute(string line)
    {
        if (!ConsoleText.TryTokenize(line, out var words, out var tokenError)) return Error(tokenError);
        if (words.Count == 0) return CommandResult.Done;
        var name = words[0];
        if (!_commands.TryGetValue(name, out var command))
            return Error($"unknown command '{name}' (type help for the list)");
        // With the command word gone, args.Count in a handler counts arguments only, and args[0]
        // is the first of them.
        words.RemoveAt(0);
        try
        {
            return command.Run(words);
        }
        catch (Exception e)
        {
            // A console typo must never take the game down.
            _engine.Log.Error($"console command '{line}' threw", e);
            return Error($"{name} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// A handler receives its own word list without the command name. It may throw, since Execute
    /// turns an exception into a logged and printed failure.
    /// </summary>
    internal void Add(string name, string usage, string help, Func<List<string>, CommandResult> run) => _commands[name] = (usage, help, run);

    /// <summary>
    /// The host's output receives the text before the subscribers of Printed do.
    /// </summary>
    internal void Print(string text)
    {
        _output(text);
        Printed?.Invoke(text);
    }

    /// <summary>
    /// Returns the failed result so that a handler can print and leave in one statement: return
    /// Error(...).
    /// </summary>
    internal CommandResult Error(string message)
    {
        Print("error: " + message);
        return CommandResult.Failed;
    }

    /// <summary>
    /// The name must already be in the table, because the indexer throws on an unknown key.
    /// </summary>
    internal CommandResult UsageError(string name) => Error($"usage: {_commands[name].Usage}");

    // ---- Commands ------------------------------------------------------------------------------

    private CommandResult Help(List<string> args)
    {
        foreach (var name in Names)
        {
            var (usage, help, _) = _commands[name];
            // Usage is padded to 52 columns but never cut. The usage of set is 64 characters long,
            // so its help text simply starts further right.
            Print($"{usage,-52} {help}");
        }
        Print("OBJECT is a name, a path from its scene root (Parent/Child) or @Behaviour (the first active object with one).");
        Print("OBJECT#k picks the k-th (from 0) active object of that name or path, or carrying that behaviour, in find's order.");
        return CommandResult.Done;
    }

    private CommandResult Load(List<string> args)
    {
        if (args.Count != 1) return UsageError("load");
        // An unknown name is refused before LoadNow is called, so a typo leaves the loaded scenes
        // as they are.
        if (!_engine.Scenes.IsRegistered(args[0]))
            return Error($"no scene '{args[0]}'; scenes: {string.Join(", ", _engine.Scenes.RegisteredNames)}");
        if (_engine.Scenes.LoadNow(args[0]) is null) return Error($"scene '{args[0]}' failed to build (see the log)");
        Print($"loaded {args[0]}");
        return CommandResult.Done;
    }

    /// <summary>Bounds that keep a script from waiting for ever.</summary>
    public const float MaxWaitSeconds = 86_400f, MinTimeScale = 0.001f, MaxTimeScale = 100f;
    public const int MaxWaitFrames = 10_000_000;

    private CommandResult Wait(List<string> args)
    {
        // Zero passes and returns a zero wait, which CommandRunner treats as no wait. TryFloat has
        // already turned away NaN and infinity.
        if (args.Count != 1 || !TryFloat(args[0], out var seconds) || seconds < 0) return UsageError("wait");
        // Subnormal values such as 1e-40 are above zero yet too small to be a useful wait, so they
        // are refused. Zero itself is not subnormal, and exactly 86400 is still accepted.
        if (seconds > MaxWaitSeconds || float.IsSubnormal(seconds))
            return Error($"wait: '{args[0]}' is not a wait from 0 to {MaxWaitSeconds:0} seconds (one day) of game time");
        // Only a wait above zero needs the clock to move, so "wait 0" works even while the game is
        // paused.
        if (seconds > 0 && _engine.Clock.TimeScale <= 0f) return Error("game time is paused (timescale 0): wait would never end");
        return new CommandResult(true, WaitSeconds: seconds);
    }

    private CommandResult Frames(List<string> args)
    {
        // NumberStyles.None takes digits only, so "-1" and "+5" give the usage error and n is
        // never negative. A number too big for an int also ends here rather than at the limit
        // below.
        if (args.Count != 1 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return UsageError("frames");
        if (n > MaxWaitFrames) return Error($"frames: {n} is more than {MaxWaitFrames} frames");
        // With the clock at frame 100, "frames 3" makes CommandRunner hold the queue until
        // FrameCount reaches 103. "frames 0" does not hold it.
        return new CommandResult(true, WaitFrames: n);
    }

    /// <summary>
    /// Finding nothing is an answer and not a failure, so it returns Done and does not add to
    /// ScriptFailures. A "#k" ending gets no special treatment here and is compared as part of the
    /// name, path or tag.
    /// </summary>
    private CommandResult FindCommand(List<string> args)
    {
        if (args.Count != 1) return UsageError("find");
        var key = args[0];
        var hits = new List<SceneObject>();
        if (key.StartsWith('@'))
        {
            var type = key[1..];
            hits.AddRange(_engine.ActiveObjects().Where(o => Operations.FindBehaviour(o, type) is not null));
        }
        else
        {
            hits.AddRange(Matches(key, withTags: true));
        }
        if (hits.Count == 0)
        {
            Print($"no active object matches '{key}'");
            return CommandResult.Done;
        }
        foreach (var o in hits)
        {
            // Destroyed behaviours are left out, while disabled ones are listed and marked.
            var behaviours = o.Behaviours.Where(b => !b.IsDestroyed).Select(b => b.Enabled ? b.GetType().Name : b.GetType().Name + " (disabled)");
            Print($"{o.Path}  tag={o.Tag}  at {Operations.Format(o.Position)}  [{string.Join(", ", behaviours)}]");
        }
        return CommandResult.Done;
    }

    private CommandResult Teleport(List<string> args)
    {
        // The number of words picks the form: 2 puts the object onto TARGET, 4 gives a world
        // position, and 5 adds an offset to TARGET. Three words fit none of them. The mover's
        // position is assigned only after the checks have passed, so a refused tp moves nothing.
        if (args.Count is not (2 or 4 or 5)) return UsageError("tp");
        if (!TryObject(args[0], out var mover, out var error)) return Error(error);
        Vector3 to;
        if (args.Count == 4)
        {
            if (!TryFloat(args[1], out var x) || !TryFloat(args[2], out var y) || !TryFloat(args[3], out var z))
                return Error($"tp: '{args[1]} {args[2]} {args[3]}' is not a position (three numbers; or give TARGET [DX DY DZ])");
            to = new Vector3(x, y, z);
        }
        else
        {
            if (!TryObject(args[1], out var target, out error)) return Error("tp: " + error);
            var offset = Vector3.Zero;
            if (args.Count == 5)
            {
                if (!TryFloat(args[2], out var dx) || !TryFloat(args[3], out var dy) || !TryFloat(args[4], out var dz))
                    return Error($"tp: '{args[2]} {args[3]} {args[4]}' is not an offset (three numbers)");
                offset = new Vector3(dx, dy, dz);
            }
            // Offsets follow the target's heading (x right, y up, z forward), in world units.
            to = target.Position + target.TransformDirection(offset);
        }
        // Checks the final point and not the input, because a target inside the world plus an
        // offset can still land outside it.
        if (!WorldLimits.Contains(to))
            return Error($"tp: {Operations.Format(to)} is outside the world ({WorldLimits.Describe})");
        mover.Position = to;
        // Prints the position read back from the object, not the one requested.
        Print($"{mover.Path} at {Operations.Format(mover.Position)}");
        return CommandResult.Done;
    }

    private CommandResult Call(List<string> args)
    {
        if (args.Count < 2) return UsageError("call");
        if (!TryObject(args[0], out var target, out var error)) return Error(error);
        // Splits at the last dot, so whatever stands before it, dots included, is taken as the
        // behaviour's name.
        if (!TrySplitMember(args[1], out var typeName, out var operation)) return Error($"call: '{args[1]}' is not BEHAVIOUR.OPERATION");
        var behaviour = Operations.FindBehaviour(target, typeName);
        if (behaviour is null) return Error($"'{target.Path}' has no {typeName} (has: {BehaviourNames(target)})");
        // Words from the third on become the operation's arguments, in the order typed. None at
        // all gives an empty list.
        var arguments = args.Skip(2).Select(a => (object?)Operations.ParseArgument(a)).ToList();
        if (!Operations.TryInvoke(behaviour, operation, arguments, out var result, out var invokeError)) return Error(invokeError ?? "call failed");
        // A null result prints "ok", so the caller still sees that the call went through.
        Print(result is null ? "ok" : Operations.Format(result));
        return CommandResult.Done;
    }

    private CommandResult Get(List<string> args)
    {
        if (args.Count is < 1 or > 2) return UsageError("get");
        // One word means a static start and two mean an object and its member path. TryTarget
        // leaves start null in the static case, and MemberPath then works from type.
        if (!TryTarget(args, out var start, out var type, out var names, out var error)) return Error(error);
        if (!MemberPath.TryGet(start, type, names, out var value, out error)) return Error(error);
        // The decision rests on the last name in the path: for A.B.ApiKey it is "ApiKey" that
        // counts, and only a text value is hidden.
        Print(IsSecret(names, value) ? "(hidden: a key is never shown)" : Operations.Format(value));
        return CommandResult.Done;
    }

    // SDK and signing keys sit in members named "...Key"; the console is often shared or recorded.
    internal static bool IsSecret(List<string> names, object? value) =>
        names.Count > 0 && value is string { Length: > 0 } &&
        (names[^1].EndsWith("Key", StringComparison.Ordinal) || names[^1].EndsWith("key", StringComparison.Ordinal) || names[^1].EndsWith("Secret", StringComparison.OrdinalIgnoreCase));

    private CommandResult Set(List<string> args)
    {
        if (args.Count is < 2 or > 3) return UsageError("set");
        // The last word is the value and those before it name the target just as in get. "set
        // Player Mover.Speed 3" gives the path Player, Mover.Speed and the value 3.
        var value = args[^1];
        var path = args.Take(args.Count - 1).ToList();
        if (!TryTarget(path, out var start, out var type, out var names, out var error)) return Error(error);
        if (names.Count == 0) return Error("set: name a field or property to set");
        // Not a number, or a place no world holds, would reach the physics library.
        switch (Operations.ParseArgument(value))
        {
            // The parsed value serves these checks only; TrySet below receives the text as typed.
            // The world bounds apply only when the last name is exactly Position, since other
            // vectors need not be places.
            case float f when !float.IsFinite(f):
            case Vector3 v when !WorldLimits.IsFinite(v):
                return Error($"set: '{value}' is not a finite value");
            case Vector3 p when names[^1] is "Position" && !WorldLimits.Contains(p):
                return Error($"set: {Operations.Format(p)} is outside the world ({WorldLimits.Describe})");
        }
        if (!MemberPath.TrySet(start, type, names, value, out var written, out error)) return Error(error);
        // Shows the value TrySet hands back, under the same hiding rule as get, so setting a key
        // does not echo it.
        Print($"{string.Join(".", names)} = {(IsSecret(names, written) ? "(hidden)" : Operations.Format(written))}");
        return CommandResult.Done;
    }

    private CommandResult Prefs(List<string> args)
    {
        if (args.Count != 0) return UsageError("prefs");
        int n = 0;
        foreach (var (key, value) in _engine.Store.Describe())
        {
            Print($"{key} = {value}");
            n++;
        }
        // Without this line an empty store would print nothing and look like a command that did
        // not run.
        if (n == 0) Print("(no stored settings)");
        return CommandResult.Done;
    }

    /// <summary>
    /// With one word it only reads. With two it stores, saves, and then reads the key back through
    /// the same lookup, so the printed line shows what the store holds. A key that is not set is
    /// reported but is no failure.
    /// </summary>
    private CommandResult Pref(List<string> args)
    {
        if (args.Count is < 1 or > 2) return UsageError("pref");
        var store = _engine.Store;
        var key = args[0];
        if (args.Count == 2)
        {
            var text = args[1];
            var inv = CultureInfo.InvariantCulture;
            // The text alone decides the stored type, in this order: "5" is an integer, "5.0" and
            // "1e3" are floats, and "NaN" fails the finite test and is kept as text. An integer
            // too large for an int falls through to float.
            if (int.TryParse(text, NumberStyles.Integer, inv, out var i)) store.SetInt(key, i);
            else if (float.TryParse(text, NumberStyles.Float, inv, out var f) && float.IsFinite(f)) store.SetFloat(key, f);
            else store.SetString(key, text);
            // The live progress record writes its fields back every frame: it must hold the new value too.
            if (Game.Progress.Save.save is { IsDestroyed: false } record && record.Engine == _engine && int.TryParse(text, NumberStyles.Integer, inv, out var mirrored))
                record.SetStoredValue(key, mirrored);
            // Comes after both the store and the live record have taken the new value.
            store.Flush();
        }
        // When no entry has this key, FirstOrDefault yields a default pair, and its null Key is
        // what the next line tests.
        var found = store.Describe().FirstOrDefault(kv => kv.Key == key);
        Print(found.Key is null ? $"{key} is not set" : $"{found.Key} = {found.Value}");
        return CommandResult.Done;
    }

    private CommandResult TimeScale(List<string> args)
    {
        if (args.Count > 1) return UsageError("timescale");
        if (args.Count == 1)
        {
            // Between 0 and the least scale, game time would all but stand still without saying so.
            if (!TryFloat(args[0], out var scale) || scale < 0f || scale > MaxTimeScale || (scale > 0f && scale < MinTimeScale))
                return Error($"timescale: '{args[0]}' is not a time scale: 0 (paused), or from {MinTimeScale} to {MaxTimeScale:0}");
            // Zero is allowed and pauses game time; from then on Wait refuses any wait above zero.
            _engine.Clock.TimeScale = scale;
        }
        Print($"timescale = {Operations.Format(_engine.Clock.TimeScale)}");
        return CommandResult.Done;
    }

    private CommandResult ScreenshotCommand(List<string> args)
    {
        if (args.Count != 1) return UsageError("screenshot");
        // The host must set Screenshot before this command can work; null stands for a run without
        // a window.
        if (Screenshot is null) return Error("screenshot: there is no window to capture (headless)");
        var path = ResolveDataPath(_engine, args[0]);
        var error = Screenshot(path);
        if (error is not null) return Error(error);
        Print($"screenshot {path}");
        // The picture is taken when the next frame is drawn: hold the script until then, so a
        // following "quit" cannot end the run with the file never written.
        return new CommandResult(true, WaitFrames: 1);
    }

    private CommandResult Quit(List<string> args)
    {
        // CommandRunner tests QuitRequested before taking each line, so once the request is set,
        // commands queued behind quit are not started.
        _engine.Quit();
        Print("quitting");
        return CommandResult.Done;
    }

    // ---- Naming things -------------------------------------------------------------------------

    /// <summary>A file name as the player means it: relative names live in the data folder.</summary>
    public static string ResolveDataPath(Engine engine, string file) =>
        Path.IsPathRooted(file) ? file : Path.GetFullPath(Path.Combine(engine.DataPath, file));

    /// <summary>An object by name, by path from its scene root, or as @Behaviour; "#k" at the end picks the k-th match.</summary>
    public bool TryObject(string key, out SceneObject target, out string error)
    {
        // Callers may read error only when the result is false. If the plain lookup fails and the
        // "#k" lookup then succeeds, the first message is still in it.
        error = "";
        SceneObject? found;
        if (key.StartsWith('@'))
        {
            var type = key[1..];
            found = _engine.ActiveObjects().FirstOrDefault(o => Operations.FindBehaviour(o, type) is not null);
            if (found is null) error = $"no active object carries a {type}";
        }
        else
        {
            found = _engine.Find(key);
            if (found is null) error = $"no active object named '{key}'";
        }
        // An object really named "X#1" wins over the second X.
        if (found is null && TrySplitIndex(key, out var baseKey, out var k))
        {
            // k counts from 0, so "Crate#1" is the second Crate. With three matches, 0 to 2 are
            // valid and "#3" gives the out-of-range message.
            var matches = Matches(baseKey, withTags: false);
            if (k < matches.Count) found = matches[k];
            else error = matches.Count == 0
                ? (baseKey.StartsWith('@') ? $"no active object carries a {baseKey[1..]}" : $"no active object named '{baseKey}'")
                : $"'{baseKey}' matches {matches.Count} active object{(matches.Count == 1 ? "" : "s")}: #{k} is out of range (0 to {matches.Count - 1})";
        }
        // Null when the method returns false, despite the non-null type, so callers must check the
        // result first.
        target = found!;
        return found is not null;
    }

    /// <summary>Active objects a key names, in scene order: carrying @Behaviour, at a path, or by name (and by tag for find).</summary>
    private List<SceneObject> Matches(string key, bool withTags)
    {
        if (key.StartsWith('@'))
        {
            var type = key[1..];
            return _engine.ActiveObjects().Where(o => Operations.FindBehaviour(o, type) is not null).ToList();
        }
        // A key with a slash is compared with the whole path only, never with names or tags.
        if (key.Contains('/')) return _engine.ActiveObjects().Where(o => o.Path == key).ToList();
        // Each object is tested once, so one whose name and tag both equal the key is listed once.
        return _engine.ActiveObjects().Where(o => o.Name == key || (withTags && o.CompareTag(key))).ToList();
    }

    /// <summary>"NAME#k" with k a plain non-negative number.</summary>
    private static bool TrySplitIndex(string key, out string baseKey, out int index)
    {
        baseKey = key;
        index = -1;
        int hash = key.LastIndexOf('#');
        // Needs text on both sides of the last '#': "#1" and "Crate#" are refused, while "A#2#1"
        // splits into "A#2" and 1.
        if (hash <= 0 || hash == key.Length - 1) return false;
        var digits = key[(hash + 1)..];
        // Signs and spaces are refused, and so is a number too big for an int. The key then stays
        // a plain name that was not found.
        if (!digits.All(char.IsAsciiDigit) || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out index)) return false;
        baseKey = key[..hash];
        // A bare "@" names no behaviour, so "@#1" is not an indexed key.
        return baseKey != "@";
    }

    /// <summary>"OBJECT BEHAVIOUR.A.B" (an instance start) or "TYPE.STATIC.A" (a static start).</summary>
    private bool TryTarget(List<string> args, out object? start, out Type type, out List<string> names, out string error)
    {
        // On success names holds at least one member. A non-null start means an instance path and
        // a null one a static path.
        start = null;
        type = typeof(object);
        names = new List<string>();
        error = "";
        if (args.Count == 2)
        {
            if (!TryObject(args[0], out var target, out error)) return false;
            var parts = args[1].Split('.');
            // An empty part, as in "Mover." or "Mover..Speed", is refused here so that MemberPath
            // is not given a blank name.
            if (parts.Length < 2 || parts.Any(p => p.Length == 0))
            {
                error = $"'{args[1]}' is not BEHAVIOUR.FIELD";
                return false;
            }
            // The word SceneObject addresses the object itself instead of one of its behaviours,
            // which is how its own members, such as Position, are reached.
            if (parts[0] is nameof(SceneObject))
            {
                start = target;
            }
            else
            {
                var behaviour = Operations.FindBehaviour(target, parts[0]);
                if (behaviour is null)
                {
                    error = $"'{target.Path}' has no {parts[0]} (has: {BehaviourNames(target)})";
                    return false;
                }
                start = behaviour;
            }
            // Uses the runtime type, so members declared by a derived class can be reached as
            // well.
            type = start.GetType();
            names = parts.Skip(1).ToList();
            return true;
        }

        var all = args[0].Split('.');
        if (all.Length < 2 || all.Any(p => p.Length == 0))
        {
            error = $"'{args[0]}' is not TYPE.STATIC (or give an OBJECT first)";
            return false;
        }
        // Tries the shortest prefix first and lengthens it by one part until a type fits. If A.B
        // is a type and A is not, "A.B.C.D" gives type A.B and names C, D. Stopping before the
        // full length leaves at least one part as a member.
        for (int k = 1; k < all.Length; k++)
        {
            var typeName = string.Join(".", all.Take(k));
            var types = FindTypes(typeName);
            // A short name shared by several types is refused rather than guessed. The message
            // lists the full names, which can be typed instead.
            if (types.Count > 1)
            {
                error = $"'{typeName}' names several types: {string.Join(", ", types.Select(t => t.FullName))}";
                return false;
            }
            if (types.Count == 1)
            {
                type = types[0];
                names = all.Skip(k).ToList();
                return true;
            }
        }
        error = $"no type named '{all[0]}' in the game or the platform";
        return false;
    }

    private List<Type> FindTypes(string name)
    {
        if (_typesByName is null)
        {
            _typesByName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            // The engine and game assemblies are added explicitly, so they are searched whatever
            // the name filter finds. Distinct removes the repeats this can cause.
            var assemblies = AppDomain.CurrentDomain.GetAssemblies()
                .Where(a => a.GetName().Name?.StartsWith("Marrowgate.", StringComparison.Ordinal) == true)
                .Append(typeof(Engine).Assembly)
                .Append(typeof(Game.Scenes.GameScenes).Assembly)
                .Distinct();
            foreach (var assembly in assemblies)
                foreach (var t in SafeTypes(assembly))
                {
                    // Only public types can be named from the console; types the compiler
                    // generates are skipped.
                    if (!(t.IsPublic || t.IsNestedPublic) || t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                    // Each type is filed under its short and its full name. A nested type's full
                    // name joins the parts with '+', as in Space.Outer+Inner.
                    foreach (var key in new[] { t.Name, t.FullName ?? t.Name })
                    {
                        if (!_typesByName.TryGetValue(key, out var list)) _typesByName[key] = list = new List<Type>();
                        // For a type without a namespace both keys are the same. Without this test
                        // it would be listed twice and look ambiguous to TryTarget.
                        if (!list.Contains(t)) list.Add(t);
                    }
                }
        }
        // An unknown name gives an empty list, never null, so TryTarget can go by the count alone.
        return _typesByName.TryGetValue(name, out var found) ? found : [];
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // When some types of an assembly cannot load, the exception still carries those that
            // did, with null in place of the others. OfType drops the nulls, so one bad type does
            // not hide the rest.
            return e.Types.OfType<Type>();
        }
    }

    /// <summary>
    /// Fills the "has:" part of error messages, so a mistyped behaviour name can be corrected
    /// without a separate find.
    /// </summary>
    private static string BehaviourNames(SceneObject o)
    {
        var names = o.Behaviours.Where(b => !b.IsDestroyed).Select(b => b.GetType().Name).ToList();
        return names.Count == 0 ? "no behaviours" : string.Join(", ", names);
    }

    private static bool TrySplitMember(string text, out string type, out string member)
    {
        // "A.B.C" becomes "A.B" and "C". A leading dot alone (".C") or a trailing one ("A.")
        // fails, since both halves must have text.
        int dot = text.LastIndexOf('.');
        type = dot > 0 ? text[..dot] : "";
        member = dot > 0 ? text[(dot + 1)..] : "";
        return dot > 0 && member.Length > 0;
    }

    /// <summary>
    /// The invariant culture keeps '.' as the decimal point whatever the system language, and
    /// "1,000" is refused. The finite test stops NaN and infinity, which would slip past range
    /// checks or reach positions and the clock.
    /// </summary>
    private static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
