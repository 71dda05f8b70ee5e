using Engine.Assets;

namespace Engine.Rendering;

/// <summary>Registers the drawing layer's asset loaders with a catalogue.</summary>
internal static class RenderAssets
{
    public static void Register(AssetCatalog c)
    {
        TextureAssets.Register(c);
        c.RegisterLoader<PostEffectProfile>(PostEffectProfile.Load);
    }
}
