using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Marrowgate.Platform.Core;

/// <summary>Marks a field of a behaviour that holds run-time state and must not be copied with a template.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;

/// <summary>
/// A template defined in code: an object tree that never runs and is only copied.
/// </summary>
public sealed class Template
{
    private Template(SceneObject root) => Root = root;

    public SceneObject Root { get; }
    public string Name => Root.Name;

    /// <summary>Builds the template's tree once; <paramref name="build"/> adds children and behaviours to the root.</summary>
    public static Template Define(string name, Action<SceneObject> build)
    {
        var root = new SceneObject(name, null, null) { IsTemplate = true };
        build(root);
        return new Template(root);
    }
}

/// <summary>
/// Copies an object tree. Behaviours get the original's field values: references to objects
/// and behaviours inside the tree point to their copies, references outside stay; lists and
/// arrays are copied; [Serializable] data classes are copied by value; other objects
/// (materials, clips, animation sets) are shared. Delegates and [NotCopied] fields are not copied.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject original, Scenes.Scene scene, SceneObject? parent, Vector3 position, Quaternion rotation)
    {
        var objects = new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        var behaviours = new Dictionary<Behaviour, Behaviour>(ReferenceEqualityComparer.Instance);

        // Pass 1: the tree, detached from any scene so nothing runs while it is half made.
        var root = CloneTree(original, null, objects, behaviours);

        // Pass 2: field values, with references remapped.
        foreach (var (from, to) in behaviours) CopyFields(from, to, from.GetType(), objects, behaviours);

        root.LocalPosition = position;
        root.LocalRotation = rotation;
        root.MoveToScene(scene);
        if (parent is null) scene.AddRoot(root);
        else root.SetParent(parent, keepWorldPlacement: false);
        if (parent is not null)
        {
            // Placement is given in world space.
            root.Position = position;
            root.Rotation = rotation;
        }
        return root;
    }

    private static SceneObject CloneTree(SceneObject from, SceneObject? parent,
        Dictionary<SceneObject, SceneObject> objects, Dictionary<Behaviour, Behaviour> behaviours)
    {
        var to = parent is null ? new SceneObject(from.Name, null, null) : parent.CreateChild(from.Name);
        to.IsTemplate = false;
        to.Tag = from.Tag;
        to.Layer = from.Layer;
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        if (!from.ActiveSelf) to.SetActive(false);
        objects[from] = to;
        foreach (var b in from.Behaviours)
        {
            if (b.IsDestroyed) continue;
            // The constructor runs, so run-time state left out of the copy starts as a new behaviour's would.
            var copy = (Behaviour)Activator.CreateInstance(b.GetType(), nonPublic: true)!;
            copy.SetEnabledSilently(b.Enabled);
            to.Attach(copy);
            behaviours[b] = copy;
        }
        foreach (var c in from.Children)
            if (!c.IsDestroyed) CloneTree(c, to, objects, behaviours);
        return to;
    }

    private static void CopyFields(object from, object to, Type type,
        Dictionary<SceneObject, SceneObject> objects, Dictionary<Behaviour, Behaviour> behaviours)
    {
        foreach (var f in FieldsOf(type))
            f.SetValue(to, CopyValue(f.GetValue(from), objects, behaviours));
    }

    private static object? CopyValue(object? value,
        Dictionary<SceneObject, SceneObject> objects, Dictionary<Behaviour, Behaviour> behaviours)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject o:
                return objects.TryGetValue(o, out var mappedObject) ? mappedObject : o;
            case Behaviour b:
                return behaviours.TryGetValue(b, out var mappedBehaviour) ? mappedBehaviour : b;
            case string:
            case Delegate:
                return value;
        }
        var type = value.GetType();
        // Structs copy on assignment; references inside them are not remapped.
        if (type.IsValueType) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), objects, behaviours), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(CopyValue(item, objects, behaviours));
            return list;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            // [Serializable] data classes are scene data: each copy gets its own.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            CopyFields(value, copy, type, objects, behaviours);
            return copy;
        }
        return value;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Behaviour) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NotCopiedAttribute), false)) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
