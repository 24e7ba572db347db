using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Runtime;

// Copies of templates and live objects: the whole hierarchy and every component's state, inner references redirected.
public sealed partial class GameRuntime
{
    /// <summary>Copies an object or template with its whole hierarchy, at the original's world place, at the scene root.</summary>
    public SceneObject Copy(SceneObject original)
    {
        var t = original.Transform;
        return Copy(original, t.Position, t.Rotation, null);
    }

    /// <summary>
    /// Copies an object or template with its whole hierarchy and every component's state, placed at
    /// the world position and rotation, under the parent when given. References that point inside the
    /// copied hierarchy are redirected to the copy; others are kept.
    /// </summary>
    public SceneObject Copy(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var map = new CopyMap();
        var pairs = new List<(Component Src, Component Dst)>();
        var root = CloneTree(original, null, map, pairs);

        foreach (var (_, dst) in pairs)
        {
            foreach (var f in dst.Type.CopyFields)
            {
                var v = f.GetValue(dst);
                var r = map.RedirectValue(v);
                if (!ReferenceEquals(v, r)) f.SetValue(dst, r);
            }
        }
        foreach (var (_, dst) in pairs) dst.OnCopied(map);

        if (parent != null) root.Transform.SetParent(parent, keepWorld: false);
        root.Transform.SetPositionAndRotation(position, rotation);
        if (parent == null) root.Transform.LocalScale = original.Transform.LossyScale;
        ActivateTree(root);
        return root;
    }

    private SceneObject CloneTree(SceneObject src, SceneObject? parent, CopyMap map, List<(Component, Component)> pairs)
    {
        var o = new SceneObject(this, src.Name, template: false) { SceneName = SceneName };
        Register(o);
        o.Tag = src.Tag;
        o.Layer = src.Layer;
        if (!src.IsActiveSelf) o.SetActive(false);
        map.Add(src, o);
        map.Add(src.Transform, o.Transform);
        if (parent != null) o.Transform.SetParentSilently(parent.Transform);
        o.Transform.LocalPosition = src.Transform.LocalPosition;
        o.Transform.LocalRotation = src.Transform.LocalRotation;
        o.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            var copy = c.CloneFor(o);
            o.AddCopiedComponent(copy);
            map.Add(c, copy);
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children.ToArray()) CloneTree(child.Object, o, map, pairs);
        return o;
    }

    /// <summary>Brings a freshly made tree to life: created calls now, starts before its first frame.</summary>
    private void ActivateTree(SceneObject root)
    {
        if (_building) return;
        RefreshActive(root);
    }
}
