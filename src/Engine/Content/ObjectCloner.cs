using System.Collections;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Content;

/// <summary>
/// Deep copy of an object tree: names, flags, layer, tag, local placement, components and their
/// serialised values. References into the copied tree point at the copies; references out of it
/// stay as they are; collections and data objects are copied; assets are shared. The copy is detached
/// (no scene, no lifecycle calls) until the caller places it.
/// </summary>
internal static class ObjectCloner
{
    static CloneContext _spare;

    public static SceneObject CloneDetached(SceneObject source) => CloneDetached(source, null, out _);

    /// <summary>Copies <paramref name="source"/>; <paramref name="wanted"/> (a component in the tree) comes back as its copy.</summary>
    public static SceneObject CloneDetached(SceneObject source, Component wanted, out Component wantedClone)
    {
        var ctx = _spare ?? new CloneContext();
        _spare = null; // a constructor that instances templates gets its own context
        try
        {
            var root = CreateShell(source, null, ctx);
            var comps = ctx.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var (src, dst, model) = comps[i];
                model.CopyMembers(src, dst, ctx);
            }
            wantedClone = wanted != null && ctx.Map.TryGetValue(wanted, out var w) ? (Component)w : null;
            return root;
        }
        finally
        {
            ctx.Clear();
            _spare = ctx;
        }
    }

    static SceneObject CreateShell(SceneObject src, SceneObject parent, CloneContext ctx)
    {
        var obj = new SceneObject(src.Name, null) { Layer = src.Layer, Tag = src.Tag };
        if (!src.ActiveSelf) obj.SetActive(false);
        var st = src.Transform;
        var t = obj.Transform;
        t.LocalPosition = st.LocalPosition;
        t.LocalRotation = st.LocalRotation;
        t.LocalScale = st.LocalScale;
        ctx.Map[src] = obj;

        var comps = src.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var model = SerializedType.Of(c.GetType());
            var copy = (Component)model.Create();
            copy.Enabled = c.Enabled;
            obj.AttachComponent(copy);
            ctx.Map[c] = copy;
            ctx.Components.Add((c, copy, model));
        }

        if (parent != null) t.SetParent(parent.Transform, false);

        var children = st.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.IsDestroyed) continue;
            CreateShell(child, obj, ctx);
        }
        return obj;
    }

    public static object CloneValue(object value, SerializedType model, CloneContext ctx)
    {
        if (value == null) return null;
        switch (model.Kind)
        {
            case ValueKind.Plain:
            case ValueKind.Asset:
                return value;
            case ValueKind.ObjectRef:
            case ValueKind.ComponentRef:
                return ctx.Map.TryGetValue(value, out var mapped) ? mapped : value;
            case ValueKind.TransformRef:
                var tr = (Transform)value;
                return ctx.Map.TryGetValue(tr.SceneObject, out var o) ? ((SceneObject)o).Transform : value;
            case ValueKind.Array:
                return CloneArray((Array)value, model.Element, ctx);
            case ValueKind.List:
                return CloneList(value, model, ctx);
            case ValueKind.Data:
                var copy = model.Create();
                model.CopyMembers(value, copy, ctx);
                return copy;
            case ValueKind.DataStruct:
                // The getter handed us a fresh box: fix up its deep members in place.
                model.CopyMembers(value, value, ctx);
                return value;
            default:
                return value;
        }
    }

    static Array CloneArray(Array src, SerializedType element, CloneContext ctx)
    {
        if (element.Kind == ValueKind.Plain || element.Kind == ValueKind.Asset) return (Array)src.Clone();
        int n = src.Length;
        var dst = Array.CreateInstance(element.Type, n);
        if (!element.Type.IsValueType)
        {
            var s = (object[])src;
            var d = (object[])dst;
            for (int i = 0; i < n; i++) d[i] = CloneValue(s[i], element, ctx);
        }
        else
        {
            for (int i = 0; i < n; i++) dst.SetValue(CloneValue(src.GetValue(i), element, ctx), i);
        }
        return dst;
    }

    static object CloneList(object src, SerializedType model, CloneContext ctx)
    {
        var element = model.Element;
        if (element.Kind == ValueKind.Plain || element.Kind == ValueKind.Asset) return model.CopyPlainList(src);
        var s = (IList)src;
        var d = model.CreateList();
        for (int i = 0; i < s.Count; i++) d.Add(CloneValue(s[i], element, ctx));
        return d;
    }
}
