using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Corvane.Platform.Core;

/// <summary>
/// Copies an object tree with its components. Fields that point into the copied tree (objects, placements, components,
/// lists and arrays of them, delegates bound to them) are pointed at the copies; lists and arrays are never shared
/// between original and copy; other values are copied as they are.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Clone(GameObject template, Transform? parent, bool worldPositionStays)
    {
        var engine = Engine.Current;
        // The tables of a copy are kept for the next one: a figure or a coin copied every bout grows none anew.
        var scratch = spare is { Count: > 0 } ? spare.Pop() : new Scratch();
        try
        {
            var map = scratch.Map;
            var components = scratch.Components;
            using (engine.Lifecycle.Batch())
            {
                var root = CopyTree(template, parent, map, components);
                if (parent is not null && worldPositionStays)
                {
                    root.Transform.Position = template.Transform.Position;
                    root.Transform.Rotation = template.Transform.Rotation;
                }
                foreach (var (_, copy) in components) Remap(copy, map);
                return root;
            }
        }
        finally
        {
            scratch.Map.Clear();
            scratch.Components.Clear();
            (spare ??= new Stack<Scratch>()).Push(scratch);
        }
    }

    // A copy made by a hook of another copy's batch takes a table of its own.
    [ThreadStatic] private static Stack<Scratch>? spare;

    private sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component Original, Component Copy)> Components = new();
    }

    public static T CloneComponent<T>(T component, Transform? parent) where T : Component
    {
        var copyObject = Clone(component.GameObject, parent, false);
        int index = IndexOf(component.GameObject.Components, component);
        return (T)copyObject.Components[index];
    }

    private static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == c) return i;
        throw new InvalidOperationException("Component not found on its object.");
    }

    private static GameObject CopyTree(GameObject source, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> components)
    {
        var copy = new GameObject(source.Name, parent);
        copy.Tag = source.Tag;
        // Inactive until the whole tree is built, so that hooks see a complete copy.
        bool active = source.ActiveSelf;
        copy.SetActive(false);
        var t = copy.Transform;
        t.LocalPosition = source.Transform.LocalPosition;
        t.LocalRotation = source.Transform.LocalRotation;
        t.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = t;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyRequested) continue;
            var cc = c.CloneRaw();
            copy.AddClonedComponent(cc);
            map[c] = cc;
            components.Add((c, cc));
        }
        for (int i = 0; i < source.Transform.ChildCount; i++)
            CopyTree(source.Transform.GetChild(i).GameObject, t, map, components);
        copy.SetActive(active);
        return copy;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            var mapped = MapValue(value, f.FieldType, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
        }
    }

    private static object? MapValue(object value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case GameObject or Transform or Component:
                return map.TryGetValue(value, out var m) ? m : value;
            case Delegate d:
                return MapDelegate(d, map);
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } item) copy.SetValue(MapValue(item, item.GetType(), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(item is null ? null : MapValue(item, item.GetType(), map));
                return copy;
            }
            default:
                return value;
        }
    }

    private static Delegate MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Target is { } target && map.TryGetValue(target, out var newTarget))
            {
                parts[i] = Delegate.CreateDelegate(parts[i].GetType(), newTarget, parts[i].Method);
                changed = true;
            }
        }
        return changed ? Delegate.Combine(parts)! : d;
    }

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                if (f.FieldType.IsValueType && !f.FieldType.IsGenericType) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });
}
