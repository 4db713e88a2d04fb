/*
 * Duplicates an entity tree in passes. CloneTree first builds the new entities and shallow
 * component copies, recording each original and its copy in an identity map; RemapFields then
 * walks the component copies and uses Remap to swap references through that map, recursing into
 * structs, arrays, lists, closures and delegates. Only after that are components attached and told
 * they were copied. The map belongs to one Clone call, while the static dictionaries keep per-type
 * reflection results for later calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Ravavad.Platform.Core;

/// <summary>
/// Copies an entity tree with its components. A component's fields are copied; then every
/// reference is remapped:
/// <list type="bullet">
/// <item>an entity or component inside the tree points at its copy; one outside stays;</item>
/// <item><see cref="IShared"/> objects (assets, services) and strings stay;</item>
/// <item>arrays and lists are copied and their elements remapped;</item>
/// <item>plain classes marked <see cref="CopiedPerInstanceAttribute"/>, and the closures of
/// lambdas, are copied deeply, so each copy has its own;</item>
/// <item>delegates whose target is inside the tree (listeners, closures) are rebound to the copy;</item>
/// <item>fields marked <see cref="NotCopiedAttribute"/> start at their default;</item>
/// <item>any other object is shared.</item>
/// </list>
/// Spawning is rare, so this uses reflection; field plans are cached per type.
/// </summary>
internal static class TemplateCloner
{
    static readonly ConcurrentDictionary<Type, FieldPlan[]> plans = new();
    static readonly ConcurrentDictionary<Type, bool> structHasReferences = new();
    static readonly ConcurrentDictionary<Type, bool> deepCopied = new();
    static readonly Func<object, object> memberwiseClone = CreateMemberwiseClone();

    /// <summary>
    /// Reset means the field is set back to its default; otherwise its value goes through
    /// remapping. A field without a plan simply keeps what the shallow copy gave it.
    /// </summary>
    readonly record struct FieldPlan(FieldInfo Field, bool Reset);

    /// <summary>
    /// Binds the protected MemberwiseClone as an open delegate, its first argument being the object
    /// to copy, so each copy avoids a reflective invoke.
    /// </summary>
    static Func<object, object> CreateMemberwiseClone()
    {
        var m = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return m.CreateDelegate<Func<object, object>>();
    }

    /// <summary>
    /// The loops must stay separate. Remapping waits for the whole tree because a component may
    /// refer to an entity or component cloned after it, and RunCopied waits until every copy is
    /// remapped and added.
    /// </summary>
    public static Entity Clone(Entity source)
    {
        // Keys compare by identity, so two distinct objects that are Equal still get a copy each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Entity entity, Component original, Component copy)>();
        var root = CloneTree(source, null, map, copies);
        foreach (var (_, _, copy) in copies) RemapFields(copy, map);
        foreach (var (entity, _, copy) in copies) entity.Add(copy);
        foreach (var (_, original, copy) in copies) copy.RunCopied(original);
        return root;
    }

    static Entity CloneTree(Entity src, Entity? parent, Dictionary<object, object> map, List<(Entity, Component, Component)> copies)
    {
        var e = new Entity(src.Name)
        {
            Tag = src.Tag,
            Layer = src.Layer,
            LocalPosition = src.LocalPosition,
            LocalRotation = src.LocalRotation,
            LocalScale = src.LocalScale,
        };
        e.SetActive(src.ActiveSelf);
        // The local pose was just copied from the source, so it must be kept as it is rather than
        // recomputed from a world pose.
        if (parent != null) e.SetParent(parent, keepWorldPose: false);
        map[src] = e;
        foreach (var c in src.Components)
        {
            // A destroyed component gets no map entry, so a reference to it still points at the
            // original.
            if (c.IsDestroyed) continue;
            var copy = c.ShallowCopy();
            copy.ResetForCopy();
            map[c] = copy;
            copies.Add((e, c, copy));
        }
        foreach (var child in src.Children) CloneTree(child, e, map, copies);
        return e;
    }

    /// <summary>
    /// Changes obj in place, so it must be given a copy, never an object of the source tree.
    /// </summary>
    static void RemapFields(object obj, Dictionary<object, object> map)
    {
        foreach (var plan in PlanFor(obj.GetType()))
        {
            var f = plan.Field;
            if (plan.Reset)
            {
                f.SetValue(obj, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
                continue;
            }
            var value = f.GetValue(obj);
            if (value == null) continue;
            if (f.FieldType.IsValueType)
            {
                RemapFields(value, map); // a boxed copy of the struct
                // Reflection handed out a box, so the remapped struct reaches the object only
                // through this write.
                f.SetValue(obj, value);
                continue;
            }
            var mapped = Remap(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(obj, mapped);
        }
    }

    /// <summary>
    /// The map is asked first, so an object reached by two paths is copied once: two fields sharing
    /// one list share one new list in the copy.
    /// </summary>
    static object? Remap(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var known)) return known;
        switch (value)
        {
            // Entities and components of the tree were already found in the map; those arriving
            // here lie outside it or were skipped.
            case Entity or Component or IShared or string: return value;
            case Delegate d: return RemapDelegate(d, map);
            case Array array: return RemapArray(array, map);
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        // Matches exactly List<T>. A class derived from it, or another collection such as a
        // dictionary, goes on to the tests below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return RemapList((IList)value, type, map);
        if (CopiedDeeply(type))
        {
            var copy = memberwiseClone(value);
            // Registered before its fields are visited, so a cycle back to this object finds the
            // copy instead of recursing forever.
            map[value] = copy;
            RemapFields(copy, map);
            return copy;
        }
        return value;
    }

    /// <summary>Classes that ask to be copied, and the compiler's holders of captured variables.</summary>
    static bool CopiedDeeply(Type type) => deepCopied.GetOrAdd(type, static t =>
        t.IsDefined(typeof(CopiedPerInstanceAttribute), false)
        // The compiler's holder of capture-free lambdas has no state of its own.
        || (t.Name != "<>c" && t.IsDefined(typeof(CompilerGeneratedAttribute), false)));

    static object RemapArray(Array array, Dictionary<object, object> map)
    {
        var element = array.GetType().GetElementType()!;
        var copy = (Array)array.Clone();
        map[array] = copy;
        // Clone already copied the elements, which is enough for an int[], for example.
        if (!MayHoldReferences(element)) return copy;
        for (int i = 0; i < copy.Length; i++)
        {
            var v = copy.GetValue(i);
            if (v == null) continue;
            // A struct element comes out boxed and must be stored back after its fields are
            // remapped.
            if (element.IsValueType) { RemapFields(v, map); copy.SetValue(v, i); }
            else copy.SetValue(Remap(v, map), i);
        }
        return copy;
    }

    static object RemapList(IList list, Type type, Dictionary<object, object> map)
    {
        var copy = (IList)Activator.CreateInstance(type, list.Count)!;
        map[list] = copy;
        var element = type.GetGenericArguments()[0];
        bool remap = MayHoldReferences(element);
        foreach (var v in list)
        {
            if (!remap || v == null) { copy.Add(v); continue; }
            if (element.IsValueType) { RemapFields(v, map); copy.Add(v); }
            else copy.Add(Remap(v, map));
        }
        return copy;
    }

    /// <summary>
    /// Handles each entry of the invocation list by itself, in order. With one listener inside the
    /// tree and one outside, the first is rebound to its copy and the second kept; static methods
    /// have no target and stay. If nothing changed, the same delegate is returned.
    /// </summary>
    static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        bool changed = false;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            var mapped = target == null ? null : Remap(target, map);
            if (!ReferenceEquals(mapped, target))
            {
                changed = true;
                result = Delegate.Combine(result, Delegate.CreateDelegate(part.GetType(), mapped, part.Method));
            }
            else result = Delegate.Combine(result, part);
        }
        return changed ? result : d;
    }

    static FieldPlan[] PlanFor(Type type) => plans.GetOrAdd(type, static t =>
    {
        var list = new List<FieldPlan>();
        // Climbs the base classes one at a time because GetFields on a derived type leaves out
        // private fields declared by its bases.
        for (var ty = t; ty != null && ty != typeof(object); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                bool reset = f.IsDefined(typeof(NotCopiedAttribute), false);
                // A reset field is planned whatever its type, so a marked int counter is still
                // cleared.
                if (reset || MayHoldReferences(f.FieldType)) list.Add(new FieldPlan(f, reset));
            }
        }
        return list.ToArray();
    });

    /// <summary>
    /// Decides by declared type: every reference type but string may need remapping, and a struct
    /// does if some field, however deeply nested, does. A struct of two floats gives false, one
    /// holding an Entity true.
    /// </summary>
    static bool MayHoldReferences(Type t)
    {
        if (!t.IsValueType) return t != typeof(string);
        if (t.IsPrimitive || t.IsEnum || t.IsPointer) return false;
        return structHasReferences.GetOrAdd(t, static st =>
        {
            foreach (var f in st.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (f.FieldType != st && MayHoldReferences(f.FieldType)) return true;
            return false;
        });
    }
}
