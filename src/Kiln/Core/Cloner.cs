using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Kiln;

/// <summary>
/// Copies entity trees. Component fields are copied by value; references to entities, transforms and
/// components inside the copied tree are re-pointed to their copies; arrays and lists get new containers;
/// everything else (meshes, materials, configuration data, strings) is shared. Delegates are not copied:
/// listeners of the original stay with the original.
/// </summary>
internal static class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static Entity Instantiate(Entity source, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (source.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate destroyed '{source.Name}'");
        var engine = parent?.Entity.Engine ?? Engine.Current;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        engine.SuspendLifecycle();
        Entity copy;
        try
        {
            copy = CopyTree(source, parent, map, engine);
            if (position.HasValue) copy.Transform.Position = position.Value;
            if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
            // Snapshot first: copying records adds entries to the map.
            var pairs = new List<KeyValuePair<object, object>>(map);
            foreach (var pair in pairs)
                if (pair.Key is Component from) CopyFields(from, (Component)pair.Value, map);
            // Storage a component will need is made now, with the copy, not the first time it plays.
            foreach (var pair in pairs)
                if (pair.Value is IPreparedOnCopy prepared) prepared.PrepareCopy();
        }
        finally { engine.ResumeLifecycle(); }
        engine.Awaken(copy);
        return copy;
    }

    /// <summary>A deep copy of <paramref name="source"/> that is itself a template: same root, same tree, no scene, no hooks.</summary>
    public static Entity CopyAsTemplate(Entity source, string name)
    {
        if (source.IsDestroyed) throw new InvalidOperationException($"Cannot copy destroyed '{source.Name}'");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, null, map, null, Entity.NewTemplate(name));
        var pairs = new List<KeyValuePair<object, object>>(map);
        foreach (var pair in pairs)
            if (pair.Key is Component from) CopyFields(from, (Component)pair.Value, map);
        return copy;
    }

    static Entity CopyTree(Entity src, Transform? parent, Dictionary<object, object> map, Engine? engine, Entity? root = null)
    {
        Entity dst;
        if (root != null) dst = root;
        else if (parent == null)
        {
            engine!.MakeCurrent();
            dst = new Entity(src.Name);
        }
        else dst = new Entity(src.Name, parent);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        var st = src.Transform;
        if (parent == null && !src.IsTemplate && src.Transform.Parent != null)
            dst.Transform.SetLocalPose(st.Position, st.Rotation, st.LossyScale);
        else
            dst.Transform.SetLocalPose(st.LocalPosition, st.LocalRotation, st.LocalScale);
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        for (int k = 0; k < src.Components.Count; k++)
        {
            var c = src.Components[k];
            if ((c.State & ComponentState.DestroyPending) != 0) continue;
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            clone.Enabled = c.Enabled;
            dst.AddInternal(clone, null, fireHooks: false);
            map[c] = clone;
        }
        for (int k = 0; k < src.Transform.ChildCount; k++) { var child = src.Transform.GetChild(k); CopyTree(child.Entity, dst.Transform, map, engine); }
        return dst;
    }

    static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var k = type; k != null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonClonedAttribute))) list.Add(f);
        return list.ToArray();
    });

    static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            var value = f.GetValue(from);
            f.SetValue(to, Remap(value, f.FieldType, map));
        }
    }

    static object? Remap(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case Delegate: return null;
            case string: return value;
            case Entity or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
            {
                var elem = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elem, array.Length);
                if (elem.IsValueType) Array.Copy(array, copy, array.Length);
                else for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), elem, map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                var elem = value.GetType().GetGenericArguments()[0];
                foreach (var item in list) copy.Add(elem.IsValueType ? item : Remap(item, elem, map));
                return copy;
            }
            default:
                if (value.GetType().IsDefined(typeof(CopiedWithOwnerAttribute), inherit: false)) return CopyRecord(value, map);
                return value;
        }
    }

    static object CopyRecord(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var done)) return done;
        var copy = MemberwiseCloneMethod.Invoke(value, null)!;
        map[value] = copy;
        for (var k = value.GetType(); k != null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsPrimitive) f.SetValue(copy, Remap(f.GetValue(value), f.FieldType, map));
        return copy;
    }

    static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
}

/// <summary>
/// Marks a plain data class held by components (a slot record, say) that each copy of a template gets its
/// own instance of, with references into the copied tree re-pointed, instead of sharing the original.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CopiedWithOwnerAttribute : Attribute { }

/// <summary>A component that sizes its working storage when its template is copied (a level being built), so playing costs nothing.</summary>
internal interface IPreparedOnCopy
{
    void PrepareCopy();
}

/// <summary>Marks a component field that a copy must not take over (it starts at its default).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute { }
