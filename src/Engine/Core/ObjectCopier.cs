using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace CouchMonsters.Engine;

/// <summary>
/// Deep copies of object trees. Each component of the copy is a new instance of its type (so run-time
/// state starts fresh) whose public fields, and non-public fields marked <see cref="SerializedAttribute"/>,
/// take the source's values. A reference to an object or component inside the copied tree points to its
/// counterpart in the copy; arrays and lists get their own storage with the same remapping; a plain data
/// object (a record or class of the game's whose fields are all plain values, references to scene objects,
/// other plain data objects, or arrays and lists of these) is copied too, so copies never share it; every
/// other reference (meshes, materials, controllers, objects outside the tree) is kept. Delegates start
/// empty, as event subscriptions belong to the object that made them.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]?> DataFieldsByType = new();

    public static SceneObject Instantiate(SceneObject template, Transform? parent, bool worldPositionStays)
    {
        var (copy, _) = Copy(template);
        Vector3? pos = null;
        Quaternion? rot = null;
        if (worldPositionStays && parent is not null)
        {
            pos = template.Transform.Position;
            rot = template.Transform.Rotation;
        }
        Place(copy, parent, pos, rot);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var (copy, _) = Copy(template);
        Place(copy, parent, position, rotation);
        return copy;
    }

    public static Component Counterpart(Component templateComponent, SceneObject templateRoot, SceneObject copyRoot)
    {
        var path = new List<int>();
        for (var t = templateComponent.Transform; !ReferenceEquals(t, templateRoot.Transform); t = t.Parent!)
            path.Add(t.GetSiblingIndex());
        var target = copyRoot.Transform;
        for (int i = path.Count - 1; i >= 0; i--) target = target.GetChild(path[i]);
        var sourceObj = templateComponent.SceneObject;
        for (int i = 0; i < sourceObj.ComponentCount; i++)
            if (ReferenceEquals(sourceObj.GetComponentAt(i), templateComponent)) return target.SceneObject.GetComponentAt(i);
        throw new InvalidOperationException("Component not found in its copy.");
    }

    private static void Place(SceneObject copy, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        copy.MakeLive(parent, position, rotation);
    }

    private static (SceneObject, Dictionary<object, object>) Copy(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var runtime = Runtime.CurrentOrNull ?? template.Runtime;
        var copy = CopyTree(template, map, pairs, runtime);
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        return (copy, map);
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map, List<(Component, Component)> pairs, Runtime runtime)
    {
        var dst = SceneObject.CreateDetachedCopy(source.Name, runtime);
        dst.CopyFlagsFrom(source);
        var st = source.Transform;
        dst.Transform.SetLocalRaw(st.LocalPosition, st.LocalRotation, st.LocalScale);
        map[source] = dst;
        map[st] = dst.Transform;
        for (int i = 0; i < source.ComponentCount; i++)
        {
            var c = source.GetComponentAt(i);
            if (c is Transform || c.IsDestroyed) continue;
            var made = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"Cannot copy {c.GetType()}: it needs a parameterless constructor."));
            dst.AddComponentInstance(made, runHooks: false);
            map[c] = made;
            pairs.Add((c, made));
        }
        for (int i = 0; i < st.ChildCount; i++)
        {
            var child = st.GetChild(i).SceneObject;
            if (child.IsDestroyed) continue;
            var childCopy = CopyTree(child, map, pairs, runtime);
            childCopy.Transform.SetParentRaw(dst.Transform);
        }
        return dst;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            var value = f.GetValue(from);
            f.SetValue(to, MapValue(value, f.FieldType, map));
        }
        if (to is ICopyAware aware) aware.OnCopied(from, t => MapValue(t, typeof(object), map));
    }

    private static object? MapValue(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject e:
                return map.TryGetValue(e, out var counterpart) ? counterpart : e;
            case string:
                return value;
            case Delegate:
                return null;
            case Array array:
                var elementType = array.GetType().GetElementType()!;
                if (array.Rank != 1) return array.Clone();
                var newArray = Array.CreateInstance(elementType, array.Length);
                for (int i = 0; i < array.Length; i++) newArray.SetValue(MapValue(array.GetValue(i), elementType, map), i);
                return newArray;
            case IList list when IsGenericList(value.GetType()):
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                var itemType = value.GetType().GetGenericArguments()[0];
                foreach (var item in list) newList.Add(MapValue(item, itemType, map));
                return newList;
            default:
                var type = value.GetType();
                if (DataFields(type) is not { } fields) return value;
                if (!type.IsValueType)
                {
                    // One copy per data object, so two fields that shared one object share its copy (and cycles end).
                    if (map.TryGetValue(value, out var copied)) return copied;
                    var made = RuntimeHelpers.GetUninitializedObject(type);
                    map[value] = made;
                    foreach (var f in fields) f.SetValue(made, MapValue(f.GetValue(value), f.FieldType, map));
                    return made;
                }
                // A struct arrives boxed (already a copy): only the references inside it need copying.
                foreach (var f in fields)
                    if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum) f.SetValue(value, MapValue(f.GetValue(value), f.FieldType, map));
                return value;
        }
    }

    private static bool IsGenericList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// The instance fields of <paramref name="type"/> when it is a plain data type worth copying (a class, record or
    /// struct of the game holding plain data or references), or null when its values are kept as they are: engine
    /// and library types (meshes, materials, controllers, dictionaries), delegates, structs of plain values only.
    /// </summary>
    private static FieldInfo[]? DataFields(Type type)
    {
        if (DataFieldsByType.TryGetValue(type, out var known)) return known;
        var pending = _pendingTypes ??= new HashSet<Type>();
        if (!pending.Add(type)) return Array.Empty<FieldInfo>(); // a type that holds its own kind, met again while it is being looked at
        try
        {
            var fields = FindDataFields(type);
            DataFieldsByType[type] = fields;
            return fields;
        }
        finally
        {
            pending.Remove(type);
        }
    }

    [ThreadStatic] private static HashSet<Type>? _pendingTypes;

    private static FieldInfo[]? FindDataFields(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t.IsArray || t.IsAbstract || t.IsInterface || t.ContainsGenericParameters) return null;
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t)) return null;
        var assembly = t.Assembly;
        if (assembly == typeof(EngineObject).Assembly || assembly == typeof(object).Assembly) return null;
        var name = assembly.GetName().Name ?? "";
        if (name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)) return null;
        var fields = new List<FieldInfo>();
        bool holdsReferences = false;
        for (var cur = t; cur is not null && cur != typeof(object) && cur != typeof(ValueType); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsPlainField(f.FieldType)) return null;
                if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum) holdsReferences = true;
                fields.Add(f);
            }
        }
        // A struct of plain values is copied by assignment already.
        if (t.IsValueType && !holdsReferences) return null;
        return fields.ToArray();
    }

    /// <summary>Whether a field of this type keeps its owner a plain data type: plain values, strings, scene references, data and lists of them.</summary>
    private static bool IsPlainField(Type f)
    {
        if (f.IsPrimitive || f.IsEnum || f == typeof(string) || f == typeof(decimal)) return true;
        if (typeof(EngineObject).IsAssignableFrom(f)) return true;
        if (f.IsArray) return f.GetArrayRank() == 1 && IsPlainField(f.GetElementType()!);
        if (IsGenericList(f)) return IsPlainField(f.GetGenericArguments()[0]);
        if (f.IsValueType && IsReferenceFree(f)) return true;
        return DataFields(f) is not null;
    }

    private static bool IsReferenceFree(Type valueType)
        => !(bool)IsReferenceOrContainsReferences.MakeGenericMethod(valueType).Invoke(null, null)!;

    private static readonly MethodInfo IsReferenceOrContainsReferences =
        typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!;

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute))) fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}

/// <summary>Lets an engine component copy state that plain field copying cannot (a nested structure that holds references).</summary>
internal interface ICopyAware
{
    /// <summary>Called on the copy after its fields were copied; <paramref name="remap"/> turns a reference into its counterpart in the copy.</summary>
    void OnCopied(Component source, Func<object?, object?> remap);
}
