using DinoCare.Content.Models;
using DinoCare.Content.Sounds;
using DinoCare.Engine.Content;
using DinoCare.Engine.Models;

namespace DinoCare.Content.Bundles;

/// <summary>
/// Writes a species bundle (named by the species index, "0" to "3"): the four model templates, the meshes and
/// materials they draw with, the skin textures as PNG, the clips the templates' clip players hold, the species'
/// sounds as "audio" assets named like the clips they go with ("Rex_Roar"), and, when a review build asks for
/// it, the model itself as a .glb named by the species prefix (for tools that want the original file).
/// </summary>
internal static class SpeciesBundle
{
    public static byte[] Write(DinoDesign design, ModelAsset model, byte[]? glb)
    {
        var writer = new AssetBundleWriter();
        foreach (var material in model.Materials)
        {
            if (material.Texture != null && material.Image != null)
            {
                writer.AddEncoded(material.Texture.Name, AssetKinds.Texture, "png", material.Image);
                writer.Reference(material.Texture, material.Texture.Name);
            }

            writer.Add(material.Name, material.Material);
        }

        foreach (var mesh in model.Meshes)
        {
            foreach (var primitive in mesh.Primitives)
            {
                writer.Add(primitive.Mesh.Name, primitive.Mesh);
            }
        }

        foreach (var clip in model.Clips)
        {
            writer.Add(clip.Name, clip);
        }

        var audio = AudioKind.Ensure();
        foreach (var (name, wav) in SoundLibrary.BuildSpecies(design.Prefix))
        {
            writer.AddEncoded(name, audio, AudioKind.Wav, wav);
        }

        foreach (var name in ModelTemplates.Names)
        {
            writer.Add(name, ModelTemplates.Create(name, design, model));
        }

        if (glb != null)
        {
            writer.AddEncoded(design.Prefix, AssetKinds.Binary, "glb", glb);
        }

        return writer.ToArray();
    }
}
