using System.Numerics;
using System.Reflection;

namespace Engine.Serialization;

/// <summary>Makes a field's value while a file's objects are built; references look objects up in the scope.</summary>
internal delegate object? ValueMaker(BuildScope scope);

/// <summary>A checked object of a file, ready to be built any number of times.</summary>
internal abstract class NodePlan
{
    public required string Path { get; init; }
    public abstract string Name { get; }
    public abstract Type TransformType { get; }
    public abstract IReadOnlyList<NodePlan> Children { get; }
    /// <summary>The component types the built object will carry, transform and required ones included.</summary>
    public abstract IReadOnlyList<Type> ComponentTypes { get; }
}

internal sealed class ObjectPlan : NodePlan
{
    public required string ObjectName { get; init; }
    public bool Active { get; init; } = true;
    public int Layer { get; init; }
    public string Tag { get; init; } = "Untagged";
    public required Type Transform { get; init; }
    public TransformValues Values { get; init; } = new();
    public List<ComponentPlan> Components { get; } = new();
    public List<NodePlan> ChildList { get; } = new();
    public List<Type> Types { get; } = new();

    public override string Name => ObjectName;
    public override Type TransformType => Transform;
    public override IReadOnlyList<NodePlan> Children => ChildList;
    public override IReadOnlyList<Type> ComponentTypes => Types;
}

/// <summary>An object of a file that is a copy of a template, renamed and moved.</summary>
internal sealed class InstancePlan : NodePlan
{
    public required ObjectTemplate Template { get; init; }
    public string? NameOverride { get; init; }
    public bool? Active { get; init; }
    public TransformValues Overrides { get; init; } = new();

    public override string Name => NameOverride ?? Template.Root.Name;
    public override Type TransformType => Template.Root.TransformType;
    public override IReadOnlyList<NodePlan> Children => Template.Root.Children;
    public override IReadOnlyList<Type> ComponentTypes => Template.Root.ComponentTypes;
}

internal sealed class TransformValues
{
    public Vector3? Position, Scale;
    public Quaternion? Rotation;
    public Vector2? AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta;

    public void Apply(Transform t)
    {
        if (Position is { } p) t.LocalPosition = p;
        if (Rotation is { } r) t.LocalRotation = r;
        if (Scale is { } s) t.LocalScale = s;
        if (t is RectTransform rt)
        {
            if (AnchorMin is { } a) rt.AnchorMin = a;
            if (AnchorMax is { } b) rt.AnchorMax = b;
            if (Pivot is { } pv) rt.Pivot = pv;
            if (AnchoredPosition is { } ap) rt.AnchoredPosition = ap;
            if (SizeDelta is { } sd) rt.SizeDelta = sd;
        }
    }
}

internal sealed class ComponentPlan
{
    public required Type Type { get; init; }
    public bool Enabled { get; init; } = true;
    public List<FieldPlan> Fields { get; } = new();
}

internal sealed record FieldPlan(MemberInfo Member, string FileName, ValueMaker Maker);

/// <summary>Where a reference points once the file is checked: names from the scope's roots down.</summary>
internal sealed class RefTarget
{
    public required string Written { get; init; }
    public string[] Segments { get; set; } = [];
    public Type? Component { get; init; }
}

/// <summary>The objects one file (a scene, or one template copy) built; references resolve inside it.</summary>
internal sealed class BuildScope(bool isTemplate)
{
    public readonly List<SceneObject> Roots = new();
    public bool IsTemplate { get; } = isTemplate;

    public object? Resolve(RefTarget target)
    {
        var segs = target.Segments;
        SceneObject? o;
        int i;
        if (IsTemplate) { o = Roots[0]; i = 0; }
        else { o = Roots.Find(r => r.Name == segs[0]); i = 1; }
        for (; o is not null && i < segs.Length; i++)
        {
            SceneObject? next = null;
            foreach (var c in o.Transform.ChildList)
                if (c.SceneObject.Name == segs[i]) { next = c.SceneObject; break; }
            o = next;
        }
        // The file was checked, so a miss here means the objects were changed while building.
        if (o is null) throw new InvalidOperationException($"'{target.Written}' vanished while the file was built");
        return target.Component is null ? o : o.GetComponent(target.Component);
    }
}

/// <summary>
/// One build of a file: creates every object (nested templates included) without moments, then writes
/// the fields and calls OnFieldsLoaded once all objects exist.
/// </summary>
internal sealed class BuildRun(World world, Scene scene, string address)
{
    readonly List<(Component C, ComponentPlan? Plan, BuildScope Scope, string Address, string Path)> _pending = new();

    public SceneObject Build(NodePlan node, Transform? parent, BuildScope scope, string fileAddress)
    {
        if (node is InstancePlan ip)
        {
            var inner = new BuildScope(isTemplate: true);
            var root = Build(ip.Template.Root, parent, inner, ip.Template.Address);
            inner.Roots.Add(root);
            if (ip.NameOverride is not null) root.Name = ip.NameOverride;
            if (ip.Active is { } a) root.SetActiveWithoutMoments(a);
            ip.Overrides.Apply(root.Transform);
            return root;
        }
        var op = (ObjectPlan)node;
        var o = new SceneObject(op.ObjectName, world, parent, op.Transform, scene);
        o.Tag = op.Tag;
        o.Layer = op.Layer;
        if (!op.Active) o.SetActiveWithoutMoments(false);
        op.Values.Apply(o.Transform);
        var have = new HashSet<Type>(o.ComponentList.Select(c => c.GetType()));
        foreach (var cp in op.Components)
        {
            ObjectFileReader.AddWithRequirements(have, cp.Type,
                req => _pending.Add((o.AddComponentDeferred(req), null, scope, fileAddress, op.Path)));
            var c = o.AddComponentDeferred(cp.Type);
            if (!cp.Enabled) c.Enabled = false;
            _pending.Add((c, cp, scope, fileAddress, op.Path));
        }
        foreach (var child in op.ChildList) Build(child, o.Transform, scope, fileAddress);
        return o;
    }

    public void Finish()
    {
        foreach (var (c, plan, scope, file, path) in _pending)
        {
            if (plan is null) continue;
            foreach (var f in plan.Fields)
            {
                try { ValueReader.SetMember(f.Member, c, f.Maker(scope)); }
                catch (Exception e)
                {
                    var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                    throw new Assets.AssetFileException(file, path, f.FileName, $"setting the value failed: {inner.Message}", inner);
                }
            }
        }
        foreach (var p in _pending)
            World.Invoke(p.C, static x => x.OnFieldsLoaded(), "fields loaded");
    }

    public string Address => address;
}
