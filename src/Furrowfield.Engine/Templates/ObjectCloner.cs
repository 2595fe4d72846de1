/*
 * Clones in two passes joined by an identity map from source objects to their copies. CopyTree
 * first creates the objects, transforms and components, detached and asleep; CopyFields then fills
 * the components, and CopyValue consults the map to choose between an existing copy, the original
 * and a new copy. After that Clone attaches the tree to its parent or scene, sets the pose and
 * wakes it through ActivateTree. Field lists and struct checks are cached per type under one lock.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Furrowfield.Engine;

/// <summary>
/// Copies a tree of game objects with their components. Component fields are copied by value: references to
/// objects inside the tree point to the copy's objects, lists and plain data objects are copied (never shared),
/// and references to objects outside the tree or to shared definitions are kept. Fields marked
/// <see cref="NotCopiedAttribute"/> are left at their constructor values.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly object Gate = new();

    public static GameObject Clone(GameObject original, Scene? scene, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        // Keys compare by identity, so two equal but distinct objects keep separate copies.
        // CopyFields adds entries while it runs, which is why the loop below walks a snapshot.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        copy.Name = original.Name + "(Clone)";

        // copy component data once every object of the tree exists, so internal references resolve
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc && src is not Transform) CopyFields(sc, (Component)dst, map);

        if (parent != null) copy.Transform.SetParent(parent, false);
        else scene?.AddRoot(copy);
        copy.SetScene(scene);
        if (position.HasValue) copy.Transform.Position = position.Value;
        // A position given without a rotation keeps the original's world rotation; with neither,
        // the copy keeps its local pose under the new parent.
        if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
        else if (position.HasValue) copy.Transform.Rotation = original.Transform.Rotation;

        // Waking comes last, so components wake with their fields, parent and pose in place.
        ActivateTree(copy, scene);
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<object, object> map)
    {
        var go = new GameObject(src.Name, (Scene?)null);
        map[src] = go;
        map[src.Transform] = go.Transform;
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        if (!src.ActiveSelf) go.SetActive(false);
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            // The new object already has a Transform, whose pose was copied above.
            if (c is Transform || !c.IsAlive) continue;
            // Allocating first and then invoking the constructor on the instance also reaches
            // non-public constructors. The constructor supplies the values that NotCopied fields
            // keep; a type without a parameterless one starts zeroed.
            var nc = (Component)RuntimeHelpers.GetUninitializedObject(c.GetType());
            var ctor = c.GetType().GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            ctor?.Invoke(nc, null);
            map[c] = nc;
            go.AddComponentInstance(nc, awaken: false);
        }
        foreach (var child in src.Transform.Children)
        {
            var cc = CopyTree(child.GameObject, map);
            cc.Transform.SetParent(go.Transform, false);
        }
        return go;
    }

    /// <summary>Gives the copy its scene and wakes it when it is active.</summary>
    private static void ActivateTree(GameObject root, Scene? scene)
    {
        SetSceneTree(root, scene);
        if (scene == null || !root.ActiveInHierarchyComputed()) return;
        root.RefreshActiveFromScene();
    }

    private static void SetSceneTree(GameObject go, Scene? scene)
    {
        go.SetScene(scene);
        foreach (var c in go.Transform.Children) SetSceneTree(c.GameObject, scene);
    }

    public static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var v = f.GetValue(src);
            f.SetValue(dst, f.IsDefined(typeof(SharedReferenceAttribute)) ? v : CopyValue(v, f.FieldType, map));
        }
    }

    /// <summary>The copyable instance fields of a type, up to the engine's base classes.</summary>
    public static FieldInfo[] FieldsOf(Type type)
    {
        lock (Gate)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields from a derived type, so the
            // chain is walked level by level; DeclaredOnly keeps inherited fields from appearing
            // twice.
            for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
                    // Skipped delegates stay as the constructor set them, so the original's event
                    // subscribers do not carry over to the copy.
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            var arr = list.ToArray();
            FieldCache[type] = arr;
            return arr;
        }
    }

    public static object? CopyValue(object? v, Type declared, Dictionary<object, object> map)
    {
        if (v is null) return null;
        var type = v.GetType();
        if (type.IsPrimitive || type.IsEnum || v is string || v is decimal) return v;
        if (type.IsValueType)
        {
            // structs copy by value; structs holding references are copied field by field
            return HasReferenceFields(type) ? CopyObject(v, type, map) : v;
        }
        // Must come before the EngineObject test, or references inside the tree would keep
        // pointing at the original. It also preserves sharing: a list held by two components is
        // copied once, and both copies hold that one new list.
        if (map.TryGetValue(v, out var mapped)) return mapped;
        if (v is EngineObject) return v; // outside the tree: keep
        if (IsShared(type) || v is Delegate || v is Type || v is MemberInfo) return v;
        if (v is Array arr)
        {
            var elem = type.GetElementType()!;
            var na = Array.CreateInstance(elem, arr.Length);
            // Registered before the elements are copied, so an array that contains itself ends at
            // the map instead of recursing forever.
            map[v] = na;
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), elem, map), i);
            return na;
        }
        if (v is IList list && type.IsGenericType)
        {
            var nl = (IList)Activator.CreateInstance(type)!;
            map[v] = nl;
            var elem = type.GetGenericArguments()[0];
            foreach (var item in list) nl.Add(CopyValue(item, elem, map));
            return nl;
        }
        if (v is IDictionary dict && type.IsGenericType)
        {
            var nd = (IDictionary)Activator.CreateInstance(type)!;
            map[v] = nd;
            var args = type.GetGenericArguments();
            foreach (DictionaryEntry e in dict) nd[CopyValue(e.Key, args[0], map)!] = CopyValue(e.Value, args[1], map);
            return nd;
        }
        if (v is IEnumerable) return v; // other collections: shared, treated as read-only data
        return CopyObject(v, type, map);
    }

    private static object CopyObject(object v, Type type, Dictionary<object, object> map)
    {
        // No constructor runs, so plain data types need no parameterless one; the loop sets the
        // instance fields. A struct stays boxed in n, so SetValue changes the value that is
        // returned.
        var n = RuntimeHelpers.GetUninitializedObject(type);
        if (!type.IsValueType) map[v] = n;
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var fv = f.GetValue(v);
                // Fields with either attribute receive the source's value itself, without a walk
                // into it.
                f.SetValue(n, f.IsDefined(typeof(NotCopiedAttribute)) || f.IsDefined(typeof(SharedReferenceAttribute)) ? fv : CopyValue(fv, f.FieldType, map));
            }
        }
        return n;
    }

    /// <summary>
    /// Interfaces are checked separately because a class does not inherit attributes from the
    /// interfaces it implements.
    /// </summary>
    private static bool IsShared(Type type) => type.IsDefined(typeof(SharedReferenceAttribute), true) ||
        type.GetInterfaces().Any(i => i.IsDefined(typeof(SharedReferenceAttribute), false));

    private static readonly Dictionary<Type, bool> RefFieldCache = new();

    /// <summary>
    /// Tells whether a struct can be returned as it is: Vector3 holds only floats and gives false,
    /// a struct with a string field gives true. Nested structs recurse while Gate is held, which
    /// works because the lock is re-entrant.
    /// </summary>
    private static bool HasReferenceFields(Type type)
    {
        lock (Gate)
        {
            if (RefFieldCache.TryGetValue(type, out var b)) return b;
            b = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Any(f => !f.FieldType.IsValueType || (f.FieldType != type && !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && HasReferenceFields(f.FieldType)));
            RefFieldCache[type] = b;
            return b;
        }
    }
}
