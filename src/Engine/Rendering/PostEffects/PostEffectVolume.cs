using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A set of post effects that applies to the cameras' pictures. A global volume applies everywhere; a local
/// one applies while the camera is inside its box (<see cref="Size"/> around the object), fading in over
/// <see cref="BlendDistance"/> outside it. Volumes blend by priority (higher on top), each by its weight.
/// </summary>
public sealed class PostEffectVolume : Component
{
    [EditorSet] public bool IsGlobal { get; set; } = true;
    /// <summary>0 .. 1.</summary>
    [EditorSet] public float Weight { get; set; } = 1f;
    [EditorSet] public float Priority { get; set; }
    [EditorSet] public PostEffectProfile? Profile { get; set; }
    /// <summary>Local volumes: the box's size in world units, centred on the object.</summary>
    [EditorSet] public Vector3 Size { get; set; } = Vector3.One;
    [EditorSet] public float BlendDistance { get; set; }

    protected internal override void OnEnabled() => SceneObject.World.Rendering.VolumeList.Add(this);
    protected internal override void OnDisabled() => SceneObject.World.Rendering.VolumeList.Remove(this);

    /// <summary>How much this volume counts for a camera at a point: weight, times the local fade.</summary>
    public float WeightAt(Vector3 point)
    {
        float w = Math.Clamp(Weight, 0f, 1f);
        if (IsGlobal || w <= 0) return w;
        var half = Vector3.Abs(Size * Transform.LossyScale) * 0.5f;
        var d = Vector3.Max(Vector3.Abs(point - Transform.Position) - half, Vector3.Zero).Length();
        if (d <= 0) return w;
        if (BlendDistance <= 0 || d >= BlendDistance) return 0;
        return w * (1 - d / BlendDistance);
    }
}

/// <summary>
/// The blend of every active volume of a world, as one profile holding every effect kind (an effect is on
/// when some volume that counts switched it on). Reused frame to frame, so evaluating allocates nothing.
/// </summary>
public sealed class PostEffectBlend
{
    readonly List<PostEffectVolume> _volumes = new();
    readonly Dictionary<Type, PostEffect> _byType = new();

    public PostEffectBlend()
    {
        foreach (var kind in PostEffect.KindNames)
        {
            var e = PostEffect.Create(kind)!;
            e.Reset();
            Result.Effects.Add(e);
            _byType[e.GetType()] = e;
        }
    }

    /// <summary>Every kind, with the blended switch and values.</summary>
    public PostEffectProfile Result { get; } = new("Blend");

    /// <summary>True when at least one effect is on after the last evaluation.</summary>
    public bool AnyOn { get; private set; }

    public T Get<T>() where T : PostEffect => (T)_byType[typeof(T)];

    /// <summary>Blends the world's volumes as seen from a point (a camera's position; global volumes ignore it).</summary>
    public PostEffectProfile Evaluate(World world, Vector3 viewPoint)
    {
        var effects = Result.Effects;
        for (int i = 0; i < effects.Count; i++) effects[i].Reset();
        _volumes.Clear();
        var all = world.Rendering.VolumeList;
        for (int i = 0; i < all.Count; i++)
        {
            var v = all[i];
            if (v.IsActiveAndEnabled && v.Profile is not null) _volumes.Add(v);
        }
        // Lower priority first so higher ones blend over them; equal priorities in creation order.
        for (int i = 1; i < _volumes.Count; i++)
        {
            var x = _volumes[i];
            int j = i - 1;
            while (j >= 0 && (_volumes[j].Priority > x.Priority || (_volumes[j].Priority == x.Priority && _volumes[j].InstanceId > x.InstanceId)))
            {
                _volumes[j + 1] = _volumes[j];
                j--;
            }
            _volumes[j + 1] = x;
        }
        bool any = false;
        for (int i = 0; i < _volumes.Count; i++)
        {
            var v = _volumes[i];
            float w = v.WeightAt(viewPoint);
            if (w <= 0) continue;
            var list = v.Profile!.Effects;
            for (int k = 0; k < list.Count; k++)
            {
                var src = list[k];
                if (!src.On) continue;
                _byType[src.GetType()].BlendFrom(src, w);
                any = true;
            }
        }
        AnyOn = any;
        _volumes.Clear();
        return Result;
    }

    public PostEffectProfile Evaluate(Camera camera) => Evaluate(camera.SceneObject.World, camera.Transform.Position);
}
