/*
 * Reads or writes a member reached by a list of names, using reflection. TryWalk follows the names
 * from a start object, or from a type's static members when there is none, and records the owner
 * and member of each step. TryGet walks the full list; TrySet stops one name short, writes the
 * last member and uses the recorded steps to copy changed structs back. Expected failures come
 * back as false with a message for the console.
 */
using System.Reflection;
using Marrowgate.Platform.Core;

namespace Marrowgate.Desktop.DevConsole;

/// <summary>
/// A chain of public fields and properties read from a start value ("save.money",
/// "Position.Y"). Setting the last member writes value-type owners back up the chain,
/// so "Position.Y" on an object really moves it.
/// </summary>
internal static class MemberPath
{
    /// <summary>
    /// Static members are included alongside instance ones, and FlattenHierarchy adds public
    /// statics inherited from base classes.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    /// <summary>
    /// One member read on the way, with the object it was read from. For a struct that object is a
    /// boxed copy, and TrySet's write-back needs that same box.
    /// </summary>
    private readonly record struct Step(object? Owner, MemberInfo Member);

    /// <summary>Reads the chain. <paramref name="start"/> null with <paramref name="staticType"/> reads static members first.</summary>
    public static bool TryGet(object? start, Type staticType, IReadOnlyList<string> names, out object? value, out string error)
    {
        return TryWalk(start, staticType, names, names.Count, out _, out value, out error);
    }

    /// <summary>
    /// With "Position.Y" on a scene object, the walk ends at a boxed copy of Position. Y is set in
    /// the box, then the box is assigned to the object's Position. The names list must hold at
    /// least one entry.
    /// </summary>
    public static bool TrySet(object? start, Type staticType, IReadOnlyList<string> names, string text, out object? written, out string error)
    {
        written = null;
        if (!TryWalk(start, staticType, names, names.Count - 1, out var steps, out var owner, out error)) return false;
        // A null owner is fine when no step was taken, since that is a static start; after a step
        // it means the path ran into a null value.
        var ownerType = owner?.GetType() ?? (steps.Count == 0 ? staticType : null);
        if (ownerType is null)
        {
            error = $"{Describe(names, names.Count - 1)} is null";
            return false;
        }
        var name = names[^1];
        if (!TryFindMember(ownerType, name, owner is null, out var member, out error)) return false;
        var type = MemberType(member);
        if (member is PropertyInfo { CanWrite: false } || member is FieldInfo { IsInitOnly: true } or FieldInfo { IsLiteral: true })
        {
            error = $"{ownerType.Name}.{member.Name} is read-only";
            return false;
        }
        // Conversion comes before the first write, so text of the wrong kind changes nothing.
        if (!TryConvertText(text, type, out var converted))
        {
            error = $"'{text}' is not a value of type {TypeName(type)} for {ownerType.Name}.{member.Name}";
            return false;
        }
        try
        {
            SetValue(member, owner, converted);
            // Value-type owners are copies: write each back into the member it came from.
            object? child = owner;
            // Runs from the innermost owner outwards and stops at the first reference type, which
            // is the live object itself and needs no copying back.
            for (int i = steps.Count - 1; i >= 0 && child is not null && child.GetType().IsValueType; i--)
            {
                // A struct from a property without a public setter cannot be put back. The change
                // would be lost with the copy, so this is an error and not a success.
                if (!CanWrite(steps[i].Member))
                {
                    error = $"{steps[i].Member.Name} is read-only, so its {member.Name} cannot be set";
                    return false;
                }
                SetValue(steps[i].Member, steps[i].Owner, child);
                child = steps[i].Owner;
            }
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps what a property accessor throws; the inner exception is the one
            // worth showing.
            error = $"setting {member.Name} threw {e.InnerException.GetType().Name}: {e.InnerException.Message}";
            return false;
        }
        catch (ArgumentException e)
        {
            error = $"cannot set {member.Name}: {e.Message}";
            return false;
        }
        // Read back so that a setter that limits 150 to 100 reports 100. For a struct owner the
        // value comes from its boxed copy.
        written = GetValue(member, owner);
        return true;
    }

    /// <summary>
    /// Follows the first count names. Success may still leave current null: a null is an error just
    /// when a further name has to be read from it.
    /// </summary>
    private static bool TryWalk(object? start, Type staticType, IReadOnlyList<string> names, int count,
        out List<Step> steps, out object? current, out string error)
    {
        steps = new List<Step>();
        current = start;
        error = "";
        for (int i = 0; i < count; i++)
        {
            // Static lookup applies to the first name alone, and just when there is no start
            // object.
            bool isStatic = current is null && i == 0 && start is null;
            if (current is null && !isStatic)
            {
                error = $"{Describe(names, i)} is null";
                return false;
            }
            // The runtime type is used, so members that a derived class adds are found even
            // through a base-typed field.
            var type = current?.GetType() ?? staticType;
            if (!TryFindMember(type, names[i], isStatic, out var member, out error)) return false;
            try
            {
                var next = GetValue(member, current);
                steps.Add(new Step(current, member));
                current = next;
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                error = $"reading {member.Name} threw {e.InnerException.GetType().Name}: {e.InnerException.Message}";
                return false;
            }
        }
        return true;
    }

    private static bool TryFindMember(Type type, string name, bool staticOnly, out MemberInfo member, out string error)
    {
        error = "";
        // An exact match wins; otherwise case is ignored, so "position" finds Position.
        member = Find(type, name, StringComparison.Ordinal, staticOnly) ?? Find(type, name, StringComparison.OrdinalIgnoreCase, staticOnly)!;
        if (member is not null) return true;
        var kind = staticOnly ? "static field or property" : "field or property";
        var known = Members(type, staticOnly).Select(m => m.Name).Distinct().Order(StringComparer.Ordinal).Take(12).ToList();
        error = $"{type.Name} has no public {kind} '{name}'" + (known.Count > 0 ? $" (has: {string.Join(", ", known)})" : "");
        return false;
    }

    private static MemberInfo? Find(Type type, string name, StringComparison comparison, bool staticOnly)
    {
        var matches = Members(type, staticOnly).Where(m => string.Equals(m.Name, name, comparison)).ToList();
        // Ignoring case, the match must be unique: with both "money" and "Money" present, "MONEY"
        // finds neither. An exact name takes the first match.
        return matches.Count >= 1 && (comparison == StringComparison.Ordinal || matches.Count == 1) ? matches[0] : null;
    }

    private static IEnumerable<MemberInfo> Members(Type type, bool staticOnly)
    {
        foreach (var f in type.GetFields(Flags))
            if (!staticOnly || f.IsStatic) yield return f;
        // Indexers need arguments that a plain name cannot give, and a property without a public
        // getter is left out, so set cannot reach it either.
        foreach (var p in type.GetProperties(Flags))
            if (p.GetMethod is { IsPublic: true } g && p.GetIndexParameters().Length == 0 && (!staticOnly || g.IsStatic)) yield return p;
    }

    private static object? GetValue(MemberInfo m, object? owner) => m switch
    {
        FieldInfo f => f.GetValue(owner),
        PropertyInfo p => p.GetValue(owner),
        _ => null,
    };

    private static void SetValue(MemberInfo m, object? owner, object? value)
    {
        if (m is FieldInfo f) f.SetValue(owner, value);
        else if (m is PropertyInfo p) p.SetValue(owner, value);
    }

    private static bool CanWrite(MemberInfo m) => m switch
    {
        FieldInfo f => !f.IsInitOnly && !f.IsLiteral,
        PropertyInfo p => p.CanWrite && p.SetMethod is { IsPublic: true },
        _ => false,
    };

    /// <summary>
    /// The cast holds because Members yields nothing but fields and properties.
    /// </summary>
    private static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>Console text to a member type: text stays text, everything else parses as the console does.</summary>
    public static bool TryConvertText(string text, Type type, out object? value)
    {
        // Tested before the "null" case, so setting a string member to null stores the four
        // letters.
        if (type == typeof(string))
        {
            value = text;
            return true;
        }
        if (text == "null" && (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null))
        {
            value = null;
            return true;
        }
        // A nullable type is converted as the type inside it, so an int? member takes the same
        // text as an int.
        return Operations.TryConvert(Operations.ParseArgument(text), Nullable.GetUnderlyingType(type) ?? type, out value);
    }

    public static string TypeName(Type t) => Nullable.GetUnderlyingType(t) is { } u ? u.Name + "?" : t.Name;

    /// <summary>
    /// Names the part of the path already walked; with no names walked there is nothing to quote,
    /// hence the general wording.
    /// </summary>
    private static string Describe(IReadOnlyList<string> names, int count) => count <= 0 ? "the value" : string.Join(".", names.Take(count));
}
