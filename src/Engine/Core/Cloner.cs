/*
 * Cloning runs in two passes. CloneTree first walks the hierarchy recursively, building every
 * object and component and recording each original with its copy in a map and a pair list. Clone
 * then places the root and runs CopyFields over the pairs, which must wait for the full map
 * because a field may point to a part of the tree built later. ConfiguredFields decides which
 * fields count, and Remap what each value becomes in the copy.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace SkyCab.Engine;

/// <summary>
/// Instantiate: copies an object tree with its components' configuration (public fields and
/// [SerializeField] fields). References that point inside the copied tree are remapped to the copies;
/// references outside it are kept. The clone wakes only once it is complete.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Filled once per concrete component type; ConfiguredFields takes the dictionary itself as its
    /// lock.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) =>
        Clone(original, parent, worldPositionStays, position, rotation, out _);

    public static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays, Vector3? position,
        Quaternion? rotation, out Dictionary<object, object> map)
    {
        // Keys compare by identity, so a component type that defines its own equality cannot make
        // two originals share one entry.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        SceneObject root = CloneTree(original, map, pairs);
        root.name = original.name + "(Clone)";
        root.HeldDormant = true;

        if (parent != null)
        {
            if (worldPositionStays)
            {
                // SetParent with false keeps local values, so the world position and rotation are
                // read from the original and written back afterwards. Scale is not compensated.
                Vector3 worldPos = original.transform.position;
                Quaternion worldRot = original.transform.rotation;
                root.transform.SetParent(parent, false);
                root.transform.position = worldPos;
                root.transform.rotation = worldRot;
            }
            else
            {
                root.transform.SetParent(parent, false);
            }
        }
        // Applied after parenting because these are world values; they win over whatever pose the
        // parenting step left.
        if (position.HasValue) root.transform.position = position.Value;
        if (rotation.HasValue) root.transform.rotation = rotation.Value;

        foreach ((Component from, Component to) in pairs) CopyFields(from, to, map);

        // Released only after the fields are in place: a callback such as AudioSource.OnEnable
        // reads clip and playOnAwake at once.
        root.HeldDormant = false;
        root.RefreshActivation();
        return root;
    }

    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        SceneObject copy = source.transform.GetType() == typeof(Transform)
            ? new SceneObject(source.name, source.activeSelf)
            : CreateWithTransform(source);
        copy.HeldDormant = true;
        copy.RefreshActivation();
        copy.tag = source.tag;
        copy.layer = source.layer;
        copy.transform.CopyLocalFrom(source.transform);
        map[source] = copy;
        map[source.transform] = copy.transform;

        foreach (Component c in source.ComponentList)
        {
            // The transform already came with the object and is mapped above. A destroyed
            // component gets no map entry, so references to it keep pointing at the original.
            if (c is Transform || c._destroyed) continue;
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // Set before attaching: with no scene object yet, the setter only stores the flag and
            // raises no lifecycle change. CopyFields would miss it, since ConfiguredFields stops
            // below Behaviour.
            if (c is Behaviour b) ((Behaviour)clone).enabled = b.enabled;
            copy.AddComponentInstance(clone, runLifecycle: false);
            map[c] = clone;
            pairs.Add((c, clone));
        }

        foreach (Transform child in source.transform.ChildList)
        {
            if (child.sceneObject.isDestroyed) continue;
            SceneObject childCopy = CloneTree(child.sceneObject, map, pairs);
            childCopy.transform.SetParent(copy.transform, false);
            childCopy.HeldDormant = false;
        }
        copy.HeldDormant = false;
        return copy;
    }

    private static SceneObject CreateWithTransform(SceneObject source)
    {
        // The transform type is known only at run time, so the generic method is closed by
        // reflection. The lookup goes by name alone and needs Create to stay public with a single
        // overload.
        MethodInfo create = typeof(SceneObject).GetMethod(nameof(SceneObject.Create))!.MakeGenericMethod(source.transform.GetType());
        return (SceneObject)create.Invoke(null, [source.name, source.activeSelf])!;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (FieldInfo field in ConfiguredFields(from.GetType()))
        {
            object? value = field.GetValue(from);
            field.SetValue(to, Remap(value, field.FieldType, map));
        }
    }

    /// <summary>
    /// Gives the value to store in the copy. Arrays and lists of components or scene objects are
    /// rebuilt with each element remapped; anything else is assigned as is, so a float[] field ends
    /// up shared by original and copy.
    /// </summary>
    private static object? Remap(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
            case Array array when IsReferenceElement(array.GetType().GetElementType()!):
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), typeof(object), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType &&
                                 value.GetType().GetGenericTypeDefinition() == typeof(List<>) &&
                                 IsReferenceElement(value.GetType().GetGenericArguments()[0]):
            {
                // The count is only a starting capacity; the list begins empty and Add keeps the
                // order, nulls included.
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list) copy.Add(Remap(item, typeof(object), map));
                return copy;
            }
            default:
                return value;
        }
    }

    private static bool IsReferenceElement(Type t) => typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject);

    private static FieldInfo[] ConfiguredFields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out FieldInfo[]? known)) return known;
            var fields = new List<FieldInfo>();
            // Climbs one class at a time because reflection on a derived type does not return the
            // private fields of its bases.
            for (Type? t = type; t != null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // For AudioSource, volume is copied, while the readonly one-shot list and the
                    // private field behind time are not, so playback state stays behind.
                    if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) fields.Add(f);
                }
            }
            return FieldCache[type] = fields.ToArray();
        }
    }
}
