namespace Engine.Rendering;

/// <summary>
/// What one world draws: its enabled cameras, sprite renderers, 2D lights and post-effect volumes, each in
/// the order it was enabled. A renderer reads these; the components keep them up to date.
/// </summary>
public sealed class RenderingSystem
{
    internal readonly List<Camera> CameraList = new();
    internal readonly List<SpriteRenderer> SpriteList = new();
    internal readonly List<Light2D> LightList = new();
    internal readonly List<PostEffectVolume> VolumeList = new();

    internal RenderingSystem() { }

    public static RenderingSystem Of(World world) => world.Rendering;

    public IReadOnlyList<Camera> Cameras => CameraList;
    public IReadOnlyList<SpriteRenderer> SpriteRenderers => SpriteList;
    public IReadOnlyList<Light2D> Lights => LightList;
    public IReadOnlyList<PostEffectVolume> Volumes => VolumeList;
}
