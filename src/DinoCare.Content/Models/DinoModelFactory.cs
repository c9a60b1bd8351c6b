using DinoCare.Content.Animation;
using DinoCare.Content.Textures;
using DinoCare.Engine;
using DinoCare.Engine.Content;
using DinoCare.Engine.Models;

namespace DinoCare.Content.Models;

/// <summary>
/// Turns a <see cref="DinoDesign"/> into a model: one node per designed node, each with a skin primitive (drawn
/// with the first gene's material) and a detail primitive; the three gene materials and the detail material;
/// and every clip of the <see cref="ClipLibrary"/>, baked.
/// </summary>
internal static class DinoModelFactory
{
    /// <summary>Names the material of a species' gene: "Raptor_Toxic".</summary>
    public static string GeneMaterialName(string prefix, string gene) => prefix + "_" + gene;

    /// <summary>Name of the material shared by eyes, claws, teeth and horns: "Raptor_Detail".</summary>
    public static string DetailMaterialName(string prefix) => prefix + "_Detail";

    public static ModelAsset Build(DinoDesign design, IReadOnlyList<GeneLook> looks, int seed)
    {
        var model = new ModelAsset(design.Prefix);
        var genes = new List<ModelMaterial>();
        for (int g = 0; g < looks.Count; g++)
        {
            var look = looks[g];
            var png = GeneTextures.Paint(look, seed + (g * 101));
            var texture = TextureDecoders.Decode("png", png);
            texture.Name = GeneMaterialName(design.Prefix, look.Gene) + "_Skin";
            var material = new ModelMaterial(GeneMaterialName(design.Prefix, look.Gene))
            {
                BaseColor = Color.White,
                Emission = look.EmissionColor,
                Image = png,
                Texture = texture,
            };
            genes.Add(material);
            model.Materials.Add(material);
        }

        var detail = new ModelMaterial(DetailMaterialName(design.Prefix)) { BaseColor = Color.White };
        model.Materials.Add(detail);
        model.Roots.Add(NodeOf(design, design.Body, genes[0], detail, model));
        foreach (var recipe in new ClipLibrary(design).Recipes())
        {
            model.Clips.Add(ClipBaker.Bake(design, recipe));
        }

        return model;
    }

    private static ModelNode NodeOf(DinoDesign design, DinoNode node, ModelMaterial skin, ModelMaterial detail, ModelAsset model)
    {
        var result = new ModelNode(node.Name) { LocalPosition = node.LocalPosition };
        var meshName = design.Prefix + "_" + node.Name;
        var skinMesh = node.Parts.SkinMesh(meshName);
        var detailMesh = node.Parts.DetailMesh(meshName + "_Detail");
        if (skinMesh != null || detailMesh != null)
        {
            var mesh = new ModelMesh(meshName);
            if (skinMesh != null)
            {
                mesh.Primitives.Add(new ModelPrimitive(skinMesh, skin));
            }

            if (detailMesh != null)
            {
                mesh.Primitives.Add(new ModelPrimitive(detailMesh, detail));
            }

            result.Mesh = mesh;
            model.Meshes.Add(mesh);
        }

        foreach (var child in node.Children)
        {
            result.AddChild(NodeOf(design, child, skin, detail, model));
        }

        return result;
    }
}
