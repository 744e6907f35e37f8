using System.Globalization;
using System.Numerics;
using System.Reflection;
using Marrowgate.Platform.Diagnostics;

namespace Marrowgate.Platform.Core;

/// <summary>
/// Calls a behaviour's public operations by name, with arguments converted to the parameter
/// types. On-screen controls, animation events and the developer console all go through here.
/// </summary>
public static class Operations
{
    /// <summary>The first behaviour on the object whose type name (short or full) matches.</summary>
    public static Behaviour? FindBehaviour(SceneObject target, string typeName)
    {
        foreach (var b in target.Behaviours)
        {
            if (b.IsDestroyed) continue;
            for (var t = b.GetType(); t is not null && t != typeof(Behaviour); t = t.BaseType)
                if (t.Name == typeName || t.FullName == typeName) return b;
        }
        return null;
    }

    /// <summary>Public instance operations of that name, fewest parameters first.</summary>
    public static IEnumerable<MethodInfo> Candidates(Type type, string operation) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == operation && !m.IsSpecialName && !m.ContainsGenericParameters)
            .OrderBy(m => m.GetParameters().Length);

    /// <summary>
    /// Invokes <paramref name="operation"/> on <paramref name="target"/>. Returns false, with the
    /// reason in <paramref name="error"/>, when no operation takes these arguments; an exception
    /// thrown by the operation itself is reported as an error too and never escapes.
    /// </summary>
    public static bool TryInvoke(Behaviour target, string operation, IReadOnlyList<object?> arguments, out object? result, out string? error)
    {
        result = null;
        error = null;
        foreach (var m in Candidates(target.GetType(), operation))
        {
            var ps = m.GetParameters();
            if (!TryConvertAll(arguments, ps, out var converted)) continue;
            try
            {
                result = m.Invoke(target, converted);
                return true;
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                error = $"{target.GetType().Name}.{operation} threw {e.InnerException.GetType().Name}: {e.InnerException.Message}";
                target.Engine.ReportException(target, operation, e.InnerException);
                return false;
            }
        }
        error = Candidates(target.GetType(), operation).Any()
            ? $"{target.GetType().Name}.{operation} does not take ({string.Join(", ", arguments.Select(Describe))})"
            : $"{target.GetType().Name} has no public operation '{operation}'";
        return false;
    }

    /// <summary>Whether an operation with these parameters takes <paramref name="args"/>.</summary>
    public static bool Accepts(ParameterInfo[] ps, IReadOnlyList<object?> args) => TryConvertAll(args, ps, out _);

    private static bool TryConvertAll(IReadOnlyList<object?> args, ParameterInfo[] ps, out object?[] converted)
    {
        converted = new object?[ps.Length];
        if (args.Count > ps.Length) return false;
        for (int i = 0; i < ps.Length; i++)
        {
            if (i >= args.Count)
            {
                if (!ps[i].HasDefaultValue) return false;
                converted[i] = ps[i].DefaultValue;
                continue;
            }
            if (!TryConvert(args[i], ps[i].ParameterType, out converted[i])) return false;
        }
        return true;
    }

    /// <summary>Converts a constant or parsed argument to a parameter type (numbers widen and narrow, text parses).</summary>
    public static bool TryConvert(object? value, Type type, out object? converted)
    {
        converted = null;
        var inv = CultureInfo.InvariantCulture;
        if (value is null) return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
        if (type.IsInstanceOfType(value)) { converted = value; return true; }
        try
        {
            if (value is string s)
            {
                if (type == typeof(int) && int.TryParse(s, NumberStyles.Integer, inv, out var i)) { converted = i; return true; }
                if (type == typeof(float) && float.TryParse(s, NumberStyles.Float, inv, out var f)) { converted = f; return true; }
                if (type == typeof(double) && double.TryParse(s, NumberStyles.Float, inv, out var d)) { converted = d; return true; }
                if (type == typeof(bool) && bool.TryParse(s, out var bo)) { converted = bo; return true; }
                if (type == typeof(Vector3) && TryParseVector(s, out var v)) { converted = v; return true; }
                if (type.IsEnum && Enum.TryParse(type, s, ignoreCase: true, out var e)) { converted = e; return true; }
                return false;
            }
            if (value is int or float or double or long)
            {
                if (type == typeof(int)) { converted = Convert.ToInt32(value, inv); return true; }
                if (type == typeof(float)) { converted = Convert.ToSingle(value, inv); return true; }
                if (type == typeof(double)) { converted = Convert.ToDouble(value, inv); return true; }
                if (type == typeof(string)) { converted = Convert.ToString(value, inv); return true; }
                if (type.IsEnum && value is int n) { converted = Enum.ToObject(type, n); return true; }
            }
            if (type == typeof(string)) { converted = Format(value); return true; }
        }
        catch (OverflowException)
        {
            return false;
        }
        return false;
    }

    /// <summary>Parses console text: an integer, a float, true/false, a vector "(x, y, z)", else the text itself.</summary>
    public static object ParseArgument(string text)
    {
        var inv = CultureInfo.InvariantCulture;
        if (int.TryParse(text, NumberStyles.Integer, inv, out var i)) return i;
        if (float.TryParse(text, NumberStyles.Float, inv, out var f)) return f;
        if (text is "true" or "false") return text == "true";
        if (text.StartsWith('(') && TryParseVector(text, out var v)) return v;
        return text;
    }

    public static bool TryParseVector(string text, out Vector3 v)
    {
        v = default;
        var parts = text.Trim().TrimStart('(').TrimEnd(')').Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 3) return false;
        var inv = CultureInfo.InvariantCulture;
        if (!float.TryParse(parts[0], NumberStyles.Float, inv, out var x)) return false;
        if (!float.TryParse(parts[1], NumberStyles.Float, inv, out var y)) return false;
        if (!float.TryParse(parts[2], NumberStyles.Float, inv, out var z)) return false;
        v = new Vector3(x, y, z);
        return true;
    }

    /// <summary>The one stable text form of a value: invariant numbers, (x, y, z), true/false, objects by name.</summary>
    public static string Format(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        // + 0 turns -0 (and values that round to it) into 0, so "(-0, 0, 0)" never shows.
        float f => ((float)Math.Round(f, 4) + 0f).ToString("0.####", CultureInfo.InvariantCulture),
        double d => (Math.Round(d, 4) + 0d).ToString("0.####", CultureInfo.InvariantCulture),
        IFormattable n when value.GetType().IsPrimitive => n.ToString(null, CultureInfo.InvariantCulture),
        Vector3 v => $"({Format(v.X)}, {Format(v.Y)}, {Format(v.Z)})",
        Vector2 v => $"({Format(v.X)}, {Format(v.Y)})",
        Quaternion q => $"({Format(q.X)}, {Format(q.Y)}, {Format(q.Z)}, {Format(q.W)})",
        SceneObject o => o.Name,
        Behaviour b => $"{b.Name}.{b.GetType().Name}",
        string s => s,
        System.Collections.IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(Format)) + "]",
        IFormattable fm => fm.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static string Describe(object? a) => a is null ? "null" : a.GetType().Name;
}

/// <summary>
/// A scene control's call: an object, a behaviour type on it, an operation and constant arguments.
/// A missing object, behaviour or operation is logged when invoked, never thrown.
/// </summary>
[Serializable]
public sealed class OperationBinding
{
    public OperationBinding(SceneObject? target, string behaviour, string operation, params object?[] arguments)
    {
        Target = target;
        Behaviour = behaviour;
        Operation = operation;
        Arguments = arguments;
    }

    public SceneObject? Target;
    public string Behaviour;
    public string Operation;
    public object?[] Arguments;

    public bool Invoke(GameLog log)
    {
        if (Target is null || Target.IsDestroyed)
        {
            log.Warning($"Control call {Behaviour}.{Operation}: its target object is missing");
            return false;
        }
        var b = Operations.FindBehaviour(Target, Behaviour);
        if (b is null)
        {
            log.Warning($"Control call {Behaviour}.{Operation}: '{Target.Path}' has no {Behaviour}");
            return false;
        }
        if (Operations.TryInvoke(b, Operation, Arguments, out _, out var error)) return true;
        log.Warning($"Control call on '{Target.Path}': {error}");
        return false;
    }

    public override string ToString() => $"{Target?.Name ?? "(none)"}/{Behaviour}.{Operation}";
}
