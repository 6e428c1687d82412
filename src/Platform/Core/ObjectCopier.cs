using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Boltwork.Platform;

/// <summary>Marks a component field that a copy does not take over (it starts at its default).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;

/// <summary>The originals of a copy mapped to their counterparts in the copy.</summary>
/// <remarks>
/// Each original carries a stamp (this copy's number and where its counterpart is in the list), so
/// a look-up reads a field instead of hashing. Should another copy begin while this map is still in
/// use (a copy made inside a copied component's hook), stamps may be written over: the map then
/// answers from a table of its own built once from its lists.
/// </remarks>
public sealed class CopyMap
{
    private static int lastGeneration;

    private readonly int generation;
    private readonly List<object> copies;
    private readonly List<object> originals;
    private Dictionary<object, object>? table;

    /// <summary>The copied components, in the order of the hierarchy (each object's in its own order).</summary>
    internal readonly List<Component> components;

    internal CopyMap(int capacity)
    {
        generation = Interlocked.Increment(ref lastGeneration);
        if (generation == 0) generation = Interlocked.Increment(ref lastGeneration);
        copies = new List<object>(capacity);
        originals = new List<object>(capacity);
        components = new List<Component>(capacity / 2);
    }

    internal void Add(SceneObject original, SceneObject copy) => original.copyStamp = Stamp(original, copy);
    internal void Add(Node original, Node copy) => original.copyStamp = Stamp(original, copy);

    internal void Add(Component original, Component copy)
    {
        original.copyStamp = Stamp(original, copy);
        components.Add(copy);
    }

    private long Stamp(object original, object copy)
    {
        originals.Add(original);
        copies.Add(copy);
        return ((long)generation << 32) | (uint)(copies.Count - 1);
    }

    /// <summary>The copy's counterpart of an original inside the copied hierarchy, or null.</summary>
    internal object? Find(object value)
    {
        long stamp = value switch
        {
            Component c => c.copyStamp,
            Node n => n.copyStamp,
            SceneObject o => o.copyStamp,
            _ => 0,
        };
        if (stamp == 0) return null;
        if ((int)(stamp >> 32) == generation && table == null) return copies[(int)stamp];
        // Not stamped by this copy: outside it, unless another copy began since and wrote over the stamp.
        if (table == null && Volatile.Read(ref lastGeneration) == generation) return null;
        return FromTable(value);
    }

    private object? FromTable(object value)
    {
        if (table == null)
        {
            var built = new Dictionary<object, object>(originals.Count, ReferenceEqualityComparer.Instance);
            for (int i = 0; i < originals.Count; i++) built[originals[i]] = copies[i];
            table = built;
        }
        return table.TryGetValue(value, out var copy) ? copy : null;
    }

    /// <summary>The copy's counterpart of an object, node or component inside the copied hierarchy; otherwise the value itself.</summary>
    public T Remap<T>(T value) where T : class => value != null && Find(value) is { } copy ? (T)copy : value!;
}

/// <summary>
/// Deep copies of object hierarchies. Each component is copied field by field; fields that refer to
/// objects, nodes or components inside the copied hierarchy are re-pointed to the copy's
/// counterparts (also inside lists, arrays, dictionaries and hash sets), references outside stay as
/// they were, those collections are copied so that copies never share them, and event handler lists
/// start empty. A component field of any other collection kind of the runtime's libraries is refused
/// at the first copy of its type, with an error naming the field: a copy must never silently share
/// one with its original.
/// </summary>
public static class ObjectCopier
{
    private static readonly MethodInfo cloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly Func<object, object> memberwiseClone = cloneMethod.CreateDelegate<Func<object, object>>();

    /// <summary>
    /// Copies <paramref name="source"/> at a world position and rotation under <paramref name="parent"/>
    /// (null: a root of the scene that the source's engine is building or running).
    /// </summary>
    public static SceneObject Copy(SceneObject source, Vector3 position, Quaternion rotation, Node? parent = null)
    {
        var scene = TargetScene(source, parent);
        var copy = CopyDetached(source, scene, out var map);
        Place(copy, scene, parent);
        copy.Node.SetPositionAndRotation(position, rotation);
        BringCopyToLife(copy, map);
        return copy;
    }

    /// <summary>Copies <paramref name="source"/> under <paramref name="parent"/>, keeping either its world placement or its local values.</summary>
    public static SceneObject Copy(SceneObject source, Node? parent, bool keepWorldPlacement)
    {
        var position = source.Node.Position;
        var rotation = source.Node.Rotation;
        var scene = TargetScene(source, parent);
        var copy = CopyDetached(source, scene, out var map);
        Place(copy, scene, parent);
        if (keepWorldPlacement) copy.Node.SetPositionAndRotation(position, rotation);
        BringCopyToLife(copy, map);
        return copy;
    }

    public static SceneObject Copy(SceneObject source) => Copy(source, null, keepWorldPlacement: true);

    /// <summary>Where a copy goes: its parent's scene, else a root of the scene the source's engine builds or runs.</summary>
    private static Scene TargetScene(SceneObject source, Node? parent) => parent?.Owner.Scene ?? source.Scene.Engine.SceneForNewObjects;

    private static void Place(SceneObject copy, Scene scene, Node? parent)
    {
        copy.Node.SetSceneRecursive(scene);
        if (parent != null) copy.Node.AttachUnder(parent);
        else scene.AddRoot(copy);
    }

    private static void BringCopyToLife(SceneObject copy, CopyMap map)
    {
        var components = map.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            try { c.OnCopied(map); }
            catch (Exception e) { DevLog.Exception(e, $"{c.GetType().Name} on '{c.Owner.Name}'"); }
        }
        if (copy.ActiveInHierarchy) ComponentLife.HierarchyActivationChanged(copy, true);
        copy.Scene.Engine.NotifyHierarchyChanged(copy.Node);
    }

    private static SceneObject CopyDetached(SceneObject source, Scene target, out CopyMap map)
    {
        // Sized up front: a part has a few dozen entries and growing the table would copy it again and again.
        map = new CopyMap(CountEntries(source));
        var staging = target.Engine.StagingScene;
        var copy = CloneObjects(source, null, map, staging);
        var components = map.components;
        for (int i = 0; i < components.Count; i++) Repoint(components[i], map);
        return copy;
    }

    private static int CountEntries(SceneObject obj)
    {
        int count = 2 + obj.componentList.Count;
        foreach (var child in obj.Node.childList) count += CountEntries(child.Owner);
        return count;
    }

    private static SceneObject CloneObjects(SceneObject source, Node? parent, CopyMap map, Scene scene)
    {
        var copy = new SceneObject(source.Name, scene, source.componentList.Count) { Layer = source.Layer };
        if (!source.ActiveSelf) copy.SetActiveSilently(false);
        copy.Node.LocalPosition = source.Node.LocalPosition;
        copy.Node.LocalRotation = source.Node.LocalRotation;
        copy.Node.LocalScale = source.Node.LocalScale;
        if (parent != null) copy.Node.AttachUnder(parent);
        map.Add(source, copy);
        map.Add(source.Node, copy.Node);
        var components = source.componentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var clone = (Component)memberwiseClone(c);
            clone.ResetForCopy(copy);
            copy.componentList.Add(clone);
            map.Add(c, clone);
        }
        var children = source.Node.childList;
        if (children.Count > 0) copy.Node.childList.Capacity = children.Count;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].Owner.IsDestroyed) CloneObjects(children[i].Owner, copy.Node, map, scene);
        return copy;
    }

    private static void Repoint(Component c, CopyMap map) => repointers.GetOrAdd(c.GetType(), BuildRepointer)(c, map);

    private static readonly ConcurrentDictionary<Type, Action<Component, CopyMap>> repointers = new();

    /// <summary>The re-pointed copy of a reference: its counterpart inside the copy, else itself.</summary>
    private static object? Remap(object? value, CopyMap map) =>
        value != null && map.Find(value) is { } copy ? copy : value;

    private static List<T>? CopyList<T>(List<T>? source, CopyMap map)
    {
        if (source == null) return null;
        var list = new List<T>(source.Count);
        if (typeof(T).IsValueType || typeof(T) == typeof(string)) { list.AddRange(source); return list; }
        foreach (var item in source) list.Add((T)Remap(item, map)!);
        return list;
    }

    private static T[]? CopyArray<T>(T[]? source, CopyMap map)
    {
        if (source == null) return null;
        var array = (T[])source.Clone();
        if (typeof(T).IsValueType || typeof(T) == typeof(string)) return array;
        for (int i = 0; i < array.Length; i++) array[i] = (T)Remap(array[i], map)!;
        return array;
    }

    private static Dictionary<TKey, TValue>? CopyDictionary<TKey, TValue>(Dictionary<TKey, TValue>? source, CopyMap map) where TKey : notnull
    {
        if (source == null) return null;
        var copy = new Dictionary<TKey, TValue>(source.Count, source.Comparer);
        foreach (var (key, value) in source)
            copy.Add(typeof(TKey).IsValueType ? key : (TKey)Remap(key, map)!, typeof(TValue).IsValueType ? value : (TValue)Remap(value, map)!);
        return copy;
    }

    private static HashSet<T>? CopyHashSet<T>(HashSet<T>? source, CopyMap map)
    {
        if (source == null) return null;
        var copy = new HashSet<T>(source.Count, source.Comparer);
        foreach (var item in source) copy.Add(typeof(T).IsValueType ? item : (T)Remap(item, map)!);
        return copy;
    }

    /// <summary>
    /// One compiled step per component type that re-points, copies or resets its fields: copying a
    /// part happens on every drag move out of the parts menu, so it must not go through reflection
    /// field by field. Fields marked read-only still go through reflection, which can write them.
    /// </summary>
    private static Action<Component, CopyMap> BuildRepointer(Type type)
    {
        var component = Expression.Parameter(typeof(Component), "component");
        var map = Expression.Parameter(typeof(CopyMap), "map");
        var typed = Expression.Variable(type, "typed");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(component, type)) };
        var readOnly = new List<FieldPlan>();
        foreach (var plan in BuildPlan(type))
        {
            if (plan.Field.IsInitOnly) { readOnly.Add(plan); continue; }
            var field = Expression.Field(typed, plan.Field);
            var ft = plan.Field.FieldType;
            Expression value = plan.Kind switch
            {
                FieldKind.Reset => Expression.Default(ft),
                FieldKind.Reference => Expression.Convert(Expression.Call(RemapMethod, Expression.Convert(field, typeof(object)), map), ft),
                FieldKind.List => Expression.Call(CopyListMethod.MakeGenericMethod(ft.GetGenericArguments()[0]), field, map),
                FieldKind.Dictionary => Expression.Call(CopyDictionaryMethod.MakeGenericMethod(ft.GetGenericArguments()), field, map),
                FieldKind.HashSet => Expression.Call(CopyHashSetMethod.MakeGenericMethod(ft.GetGenericArguments()), field, map),
                _ => Expression.Call(CopyArrayMethod.MakeGenericMethod(ft.GetElementType()!), field, map),
            };
            body.Add(Expression.Assign(field, value));
        }
        if (body.Count == 1 && readOnly.Count == 0) return static (_, _) => { };
        body.Add(Expression.Empty());
        var compiled = Expression.Lambda<Action<Component, CopyMap>>(Expression.Block(new[] { typed }, body), component, map).Compile();
        if (readOnly.Count == 0) return compiled;
        var slow = readOnly.ToArray();
        return (c, m) =>
        {
            compiled(c, m);
            RepointByReflection(c, m, slow);
        };
    }

    private static readonly MethodInfo RemapMethod = typeof(ObjectCopier).GetMethod(nameof(Remap), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo CopyListMethod = typeof(ObjectCopier).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo CopyArrayMethod = typeof(ObjectCopier).GetMethod(nameof(CopyArray), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo CopyDictionaryMethod = typeof(ObjectCopier).GetMethod(nameof(CopyDictionary), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo CopyHashSetMethod = typeof(ObjectCopier).GetMethod(nameof(CopyHashSet), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static void RepointByReflection(Component c, CopyMap map, FieldPlan[] plans)
    {
        foreach (var plan in plans)
        {
            var value = plan.Field.GetValue(c);
            if (value == null) continue;
            switch (plan.Kind)
            {
                case FieldKind.Reset:
                    plan.Field.SetValue(c, plan.Default);
                    break;
                case FieldKind.Reference:
                    if (map.Find(value) is { } mapped) plan.Field.SetValue(c, mapped);
                    break;
                case FieldKind.List:
                    var source = (IList)value;
                    var list = (IList)Activator.CreateInstance(value.GetType(), source.Count)!;
                    foreach (var item in source) list.Add(item != null && map.Find(item) is { } m ? m : item);
                    plan.Field.SetValue(c, list);
                    break;
                case FieldKind.Array:
                    var array = (Array)((Array)value).Clone();
                    for (int i = 0; i < array.Length; i++)
                    {
                        var item = array.GetValue(i);
                        if (item != null && map.Find(item) is { } m) array.SetValue(m, i);
                    }
                    plan.Field.SetValue(c, array);
                    break;
                case FieldKind.Dictionary:
                    plan.Field.SetValue(c, CopyDictionaryMethod.MakeGenericMethod(value.GetType().GetGenericArguments()).Invoke(null, [value, map]));
                    break;
                case FieldKind.HashSet:
                    plan.Field.SetValue(c, CopyHashSetMethod.MakeGenericMethod(value.GetType().GetGenericArguments()).Invoke(null, [value, map]));
                    break;
            }
        }
    }

    private enum FieldKind { Reference, List, Array, Dictionary, HashSet, Reset }

    private readonly record struct FieldPlan(FieldInfo Field, FieldKind Kind, object? Default = null);

    private static FieldPlan[] BuildPlan(Type type)
    {
        var result = new List<FieldPlan>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (f.IsDefined(typeof(NotCopiedAttribute))) result.Add(new(f, FieldKind.Reset, ft.IsValueType ? Activator.CreateInstance(ft) : null));
                else if (typeof(Delegate).IsAssignableFrom(ft)) result.Add(new(f, FieldKind.Reset));
                else if (ft.IsValueType || ft == typeof(string)) continue;
                else if (ft.IsArray) result.Add(new(f, FieldKind.Array));
                else if (IsGeneric(ft, typeof(List<>))) result.Add(new(f, FieldKind.List));
                else if (IsGeneric(ft, typeof(Dictionary<,>))) result.Add(new(f, FieldKind.Dictionary));
                else if (IsGeneric(ft, typeof(HashSet<>))) result.Add(new(f, FieldKind.HashSet));
                else if (IsFrameworkCollection(ft))
                    throw new NotSupportedException(
                        $"{type.Name}.{f.Name} is a {ft.Name}, a collection that copies cannot copy: use a List, an array, a Dictionary or a HashSet, or mark the field [NotCopied].");
                else result.Add(new(f, FieldKind.Reference));
            }
        }
        return result.ToArray();
    }

    /// <summary>
    /// A collection type of the runtime's collection libraries (a queue, a sorted set, an interface
    /// such as IList). A type of the program's own that happens to be a collection is an object the
    /// component refers to, like any other reference.
    /// </summary>
    private static bool IsFrameworkCollection(Type type) =>
        typeof(IEnumerable).IsAssignableFrom(type)
        && (type == typeof(IEnumerable) || type.Namespace is { } ns && ns.StartsWith("System.Collections", StringComparison.Ordinal));

    private static bool IsGeneric(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;
}
