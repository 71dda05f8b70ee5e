/*
 * Copies a scene object with its subtree in ordered passes that share one map from each original
 * to its copy. CopyTree first builds the objects and components and fills the map, CopyMembers
 * then writes the values and lets Remap swap references through the map, and after that
 * OnFieldsLoaded runs on the copied components other than transforms. Only then is the world asked
 * to activate the copy, so activation finds the members filled in.
 */
using System.Reflection;

namespace Engine;

internal interface IObjectCloner
{
    SceneObject Clone(SceneObject original, Transform? parent);
}

/// <summary>
/// Copies a hierarchy: transforms, flags and every editor-set member of each component. References that
/// point inside the copied hierarchy are pointed at the copies; others are kept.
/// </summary>
internal sealed class ObjectCloner : IObjectCloner
{
    public SceneObject Clone(SceneObject original, Transform? parent)
    {
        if (original.IsDestroyed) throw new InvalidOperationException("Cannot copy a destroyed object.");
        var world = original.World;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, parent, world, map, original.Name);
        // Values wait until the whole tree is mapped, because a member may refer to an object
        // further down that has no copy before then.
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc) CopyMembers(sc, dc, map);
        foreach (var (src, dst) in map)
            if (dst is Component dc && dc is not Transform) dc.OnFieldsLoaded();
        world.Activate(copy);
        return copy;
    }

    static SceneObject CopyTree(SceneObject o, Transform? parent, World world, Dictionary<EngineObject, EngineObject> map, string name)
    {
        // The copy is given the active scene, whatever scene the original belongs to.
        var copy = new SceneObject(name, world, parent, o.Transform.GetType(), world.ActiveScene);
        copy.Tag = o.Tag;
        copy.Layer = o.Layer;
        if (!o.ActiveSelf) copy.SetActiveWithoutMoments(false);
        map[o] = copy;
        map[o.Transform] = copy.Transform;
        // Starts at 1 because the transform came with the constructor and is mapped above.
        for (int i = 1; i < o.ComponentList.Count; i++)
        {
            var c = o.ComponentList[i];
            if (c.IsDestroyed) continue;
            var cc = copy.AddComponentDeferred(c.GetType());
            cc.Enabled = c.Enabled;
            map[c] = cc;
        }
        foreach (var child in o.Transform.ChildList)
            CopyTree(child.SceneObject, copy.Transform, world, map, child.SceneObject.Name);
        return copy;
    }

    internal static IEnumerable<MemberInfo> EditorMembers(Type t)
    {
        // Climbs the base types one by one, since reflection on a derived type does not return the
        // private members of its bases.
        for (var type = t; type is not null && type != typeof(EngineObject); type = type.BaseType)
            foreach (var m in type.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.IsDefined(typeof(EditorSetAttribute)) && m is FieldInfo or PropertyInfo) yield return m;
    }

    static void CopyMembers(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        if (src is Transform st)
        {
            var dt = (Transform)dst;
            dt.LocalPosition = st.LocalPosition;
            dt.LocalRotation = st.LocalRotation;
            dt.LocalScale = st.LocalScale;
            if (st is RectTransform sr && dt is RectTransform dr)
            {
                dr.AnchorMin = sr.AnchorMin; dr.AnchorMax = sr.AnchorMax; dr.Pivot = sr.Pivot;
                dr.AnchoredPosition = sr.AnchoredPosition; dr.SizeDelta = sr.SizeDelta;
            }
        }
        foreach (var m in EditorMembers(src.GetType()))
        {
            object? v = m is FieldInfo f ? f.GetValue(src) : ((PropertyInfo)m).GetValue(src);
            v = Remap(v, map);
            if (m is FieldInfo ff) ff.SetValue(dst, v);
            else if (m is PropertyInfo p && p.CanWrite) p.SetValue(dst, v);
        }
    }

    static object? Remap(object? v, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var r) ? r : eo;
            // Arrays of engine objects are cloned first, so that remapping does not change the
            // original's array.
            case Array arr when typeof(EngineObject).IsAssignableFrom(arr.GetType().GetElementType()):
                var na = (Array)arr.Clone();
                for (int i = 0; i < na.Length; i++) na.SetValue(Remap(na.GetValue(i), map), i);
                return na;
            case System.Collections.IList list when v.GetType().IsGenericType:
                // The new list has the same type as the old, which therefore needs a public
                // parameterless constructor.
                var nl = (System.Collections.IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) nl.Add(Remap(item, map));
                return nl;
            // Other values are assigned as they are, so a float[] is shared by original and copy.
            default: return v;
        }
    }
}
