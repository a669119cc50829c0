/*
 * Copies a template's subtree in two passes that share one map from each source object, transform
 * and component to its copy. CopyTree builds the new tree and fills the map, then Remap rewrites
 * the copied components' fields through it. The second pass has to wait for the whole tree,
 * because a component may refer to a part that is copied after it. Pending creations are flushed
 * last, so behaviours start with their references already redirected.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Talonmere.Engine;

/// <summary>
/// Copies templates into the scene. A copy has the template's whole subtree; every component is
/// copied field by field, and references that point into the template's subtree (objects,
/// transforms, components, and arrays or lists of them) are redirected to the copy's own parts.
/// Arrays of plain values are copied; shared assets (meshes, clips, materials) stay shared.
/// </summary>
public static class Templates
{
    /// <summary>
    /// Keyed by concrete component type, so the reflection walk in Fields runs once per type and
    /// not on each copy.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Copies <paramref name="template"/> at a world pose, as a root object.</summary>
    public static SceneObject Create(SceneObject template, Vector3 position, Quaternion rotation) => Create(template, position, rotation, null);

    /// <summary>Copies <paramref name="template"/> at a world pose under <paramref name="parent"/>.</summary>
    public static SceneObject Create(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        // Matches by identity, so a type with its own Equals cannot make two distinct parts share
        // an entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, map);
        // The parent comes before the pose because the world setters convert through it: under an
        // unrotated, unscaled parent at (10,0,0), position (12,0,0) is stored as local (2,0,0).
        // Scale is not set here and stays the template's local scale.
        if (parent is not null)
        {
            copy.SetParent(parent, keepWorld: false);
        }
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        foreach (var pair in map)
        {
            if (pair.Value is Component c)
            {
                Remap(c, map);
            }
        }
        // The copy is complete: its behaviours are created now, as a scene's are after loading.
        SceneGraph.FlushCreations();
        return copy;
    }

    /// <summary>Copies <paramref name="template"/> keeping its own local pose.</summary>
    public static SceneObject Create(SceneObject template) => Create(template, template.Transform.LocalPosition, template.Transform.LocalRotation, null);

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = SceneObject.NewClone(source.Name);
        copy.SetTagSilently(source.Tag);
        copy.Layer = source.Layer;
        copy.SetActiveSilently(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        SceneGraph.Register(copy);
        foreach (var c in source.ComponentList)
        {
            if (c.IsRemoved)
            {
                continue;
            }
            var cc = c.ShallowCopy();
            cc.IsRemoved = false;
            if (cc is Behaviour b)
            {
                b.ResetLifecycle();
            }
            // Runs before the component is attached and before Remap, so its references still
            // point into the template. Lists that Remap passes over must be replaced here, as
            // NavAgent does with its List of Vector3 corners.
            cc.OnCopied();
            map[c] = cc;
            copy.AddComponent(cc);
        }
        foreach (var child in source.Children)
        {
            var cc = CopyTree(child, map);
            copy.AddChildInternal(cc);
        }
        return copy;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in Fields(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value is null)
            {
                continue;
            }
            if (value is SceneObject or Transform or Component)
            {
                // A target outside the template's subtree has no entry, so the copy keeps pointing
                // at the same object.
                if (map.TryGetValue(value, out var mapped))
                {
                    f.SetValue(c, mapped);
                }
            }
            else if (value is Array arr && f.FieldType.IsArray)
            {
                // Cloned whatever the element type, so that writes to the copy's array don't reach
                // the template's.
                var copyArr = (Array)arr.Clone();
                var et = f.FieldType.GetElementType()!;
                if (IsReferenceKind(et) || et == typeof(object))
                {
                    for (int i = 0; i < copyArr.Length; i++)
                    {
                        var item = copyArr.GetValue(i);
                        if (item is not null && map.TryGetValue(item, out var mapped))
                        {
                            copyArr.SetValue(mapped, i);
                        }
                    }
                }
                f.SetValue(c, copyArr);
            }
            else if (value is IList list && f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>)
                     && IsReferenceKind(f.FieldType.GetGenericArguments()[0]))
            {
                // Filled as a new list, since editing in place could alter the template's. Order
                // and nulls are kept: with only A in the subtree, [A, null, X] becomes [copy of A,
                // null, X].
                var newList = (IList)Activator.CreateInstance(f.FieldType)!;
                foreach (var item in list)
                {
                    newList.Add(item is not null && map.TryGetValue(item, out var mapped) ? mapped : item);
                }
                f.SetValue(c, newList);
            }
        }
    }

    private static bool IsReferenceKind(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    private static FieldInfo[] Fields(Type type)
    {
        if (FieldCache.TryGetValue(type, out var cached))
        {
            return cached;
        }
        var list = new List<FieldInfo>();
        // Climbs one class at a time because GetFields omits a base class's private fields. It
        // stops at Component, whose own fields are left alone.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields are skipped except arrays, which reflection can still set, so a
                // copy gets its own.
                if (f.IsInitOnly && !f.FieldType.IsArray)
                {
                    continue;
                }
                var ft = f.FieldType;
                // The declared type decides, not the value held. Lists of any element type pass
                // here, and Remap narrows them.
                if (IsReferenceKind(ft) || ft.IsArray || (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)))
                {
                    list.Add(f);
                }
            }
        }
        var arr = list.ToArray();
        FieldCache[type] = arr;
        return arr;
    }
}
