using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Voxalon.Engine;

/// <summary>Marks a non-public field as authored data: Instantiate copies it like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute { }

/// <summary>Marks a public field as run-time state that Instantiate must not copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// Deep copy of an object tree. Each component is a new instance whose authored fields (public or
/// [Authored]) are copied; lists and arrays become new containers; references to objects or
/// components inside the copied tree point at their copies, references outside stay as they are.
/// Private run-time state, readonly fields and event subscriptions start fresh (as the
/// constructor leaves them). Arrays of any rank and nested lists are copied element by element.
/// </summary>
public sealed class ObjectCopier
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    private ObjectCopier() { }

    public static GameObject Instantiate(GameObject original, Transform? parent, Vector3? position = null, Quaternion? rotation = null)
        => new ObjectCopier().Copy(original, parent, position, rotation);

    /// <summary>Copies and also returns the map from originals to copies.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent, out ObjectCopier copier)
    {
        copier = new ObjectCopier();
        return copier.Copy(original, parent, null, null);
    }

    /// <summary>The copy of an object or component of the copied tree, or the argument itself when it lies outside.</summary>
    public T Remap<T>(T original) where T : EngineObject
        => _map.TryGetValue(original, out var c) ? (T)c : original;

    private GameObject Copy(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (original.IsDestroyed) throw new ArgumentException("Cannot copy a destroyed object.");
        var root = CopyTree(original);
        CopyFields(original);

        var host = GameHost.CurrentOrNull;
        if (parent != null)
        {
            root.transform.SetParentRaw(parent);
            root.SetSceneRecursive(parent.gameObject.scene);
        }
        else
        {
            var scene = host?.Scenes.SceneForNewObjects;
            root.SetSceneRecursive(scene);
            scene?.AddRoot(root);
        }
        if (position.HasValue) root.transform.position = position.Value;
        if (rotation.HasValue) root.transform.rotation = rotation.Value;
        root.RecomputeActiveNoCallbacks();
        host?.Lifecycle.RefreshRunning(root);
        return root;
    }

    private GameObject CopyTree(GameObject o)
    {
        var c = GameObject.CreateForCopy(o.name, o.transform is RectTransform);
        c.tag = o.tag;
        c.layer = o.layer;
        c.SetActiveSelfRaw(o.activeSelf);
        _map[o] = c;
        _map[o.transform] = c.transform;
        for (int i = 1; i < o.components.Count; i++)
        {
            var oc = o.components[i];
            if (oc.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(oc.GetType(), nonPublic: true)!;
            c.AddComponentForCopy(cc);
            _map[oc] = cc;
        }
        foreach (var ch in o.transform.children)
        {
            if (ch.IsDestroyed) continue;
            var cch = CopyTree(ch.gameObject);
            cch.transform.SetParentRaw(c.transform);
        }
        return c;
    }

    private void CopyFields(GameObject o)
    {
        ((Transform)_map[o.transform]).CopyLocalFrom(o.transform);
        ((Transform)_map[o.transform]).OnCopiedFrom(o.transform, this);
        foreach (var oc in o.components)
        {
            if (oc is Transform || oc.IsDestroyed) continue;
            var cc = (Component)_map[oc];
            foreach (var f in FieldsOf(oc.GetType()))
                f.SetValue(cc, RemapValue(f.GetValue(oc)));
            if (oc is Behaviour ob && cc is Behaviour cb) cb.enabled = ob.enabled;
            cc.OnCopiedFrom(oc, this);
        }
        foreach (var ch in o.transform.children)
            if (!ch.IsDestroyed) CopyFields(ch.gameObject);
    }

    /// <summary>Remaps one field value: tree references to copies, containers into new containers.</summary>
    public object? RemapValue(object? v)
    {
        switch (v)
        {
            case null: return null;
            case EngineObject eo: return _map.TryGetValue(eo, out var m) ? m : eo;
            case string: return v;
            case Array arr:
            {
                // Clone keeps the rank and bounds (a Tile[,] grid stays a grid).
                var copy = (Array)arr.Clone();
                if (NeedsRemap(arr.GetType().GetElementType()!))
                {
                    if (arr.Rank == 1)
                        for (int i = 0; i < arr.Length; i++) copy.SetValue(RemapValue(arr.GetValue(i)), i);
                    else
                        RemapElements(arr, copy);
                }
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var et = v.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                bool remap = NeedsRemap(et);
                foreach (var item in list) copy.Add(remap ? RemapValue(item) : item);
                return copy;
            }
            default: return v;
        }
    }

    private void RemapElements(Array source, Array target)
    {
        var index = new int[source.Rank];
        for (int d = 0; d < index.Length; d++) index[d] = source.GetLowerBound(d);
        for (int n = 0; n < source.Length; n++)
        {
            target.SetValue(RemapValue(source.GetValue(index)), index);
            for (int d = index.Length - 1; d >= 0; d--)
            {
                if (++index[d] <= source.GetUpperBound(d)) break;
                index[d] = source.GetLowerBound(d);
            }
        }
    }

    private static bool NeedsRemap(Type t) => typeof(EngineObject).IsAssignableFrom(t) || t == typeof(object) || t.IsInterface
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) || t.IsArray;

    private static readonly Dictionary<Type, FieldInfo[]> _fieldCache = new();

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (_fieldCache)
        {
            if (_fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(Behaviour) && cur != typeof(EngineObject); cur = cur.BaseType)
            {
                foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (f.GetCustomAttribute<NotCopiedAttribute>() != null) continue;
                    bool authored = f.IsPublic || f.GetCustomAttribute<AuthoredAttribute>() != null;
                    if (!authored) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            fs = list.ToArray();
            _fieldCache[t] = fs;
            return fs;
        }
    }
}
