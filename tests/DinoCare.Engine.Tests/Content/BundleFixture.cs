/*
 * Gives bundle tests two temporary folders, one behind a built-in store and one for bundle files,
 * and removes both on disposal. WorldBundle returns a filled writer, not bytes; the caller turns
 * it into bytes and passes them, whole or damaged, to Write, which puts them where a store on
 * Data.Path looks for that name.
 */
using DinoCare.Engine.Content;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Tests.Services;

namespace DinoCare.Engine.Tests.Content;

/// <summary>
/// A built-in store with one material ("Material/ImageGray") and a bundle folder; <see cref="WorldBundle"/>
/// builds a bundle with a template that uses assets of the bundle, of the store and another template.
/// </summary>
internal sealed class BundleFixture : IDisposable
{
    private readonly TempFolder _builtInFolder = new();

    public BundleFixture()
    {
        var gray = new Material { BaseColor = Color.Grey, Unlit = true };
        Directory.CreateDirectory(Path.Combine(_builtInFolder.Path, "Material"));
        // The material has no texture, so an empty name table is enough to encode it.
        File.WriteAllBytes(Path.Combine(_builtInFolder.Path, "Material", "ImageGray.material.json"), AssetKinds.Material.Encode(gray, new AssetNames()).Bytes);
        BuiltIn = new BuiltInResources(_builtInFolder.Path);
    }

    public TempFolder Data { get; } = new();

    public BuiltInResources BuiltIn { get; }

    /// <summary>A unique bundle name, so log lines of parallel tests are told apart.</summary>
    public string NewName() => "world_" + Guid.NewGuid().ToString("N");

    public AssetBundleWriter WorldBundle(bool reversed = false)
    {
        var mesh = ContentFixtures.Triangle();
        var texture = ContentFixtures.Checker();
        var coat = new Material { BaseColor = Color.Red, Emission = new Color(0.1f, 0f, 0f), Texture = texture };
        // Loaded, not built anew, so this needs the file written by the constructor.
        var gray = BuiltIn.Load<Material>("Material/ImageGray")!;
        var egg = SceneObject.CreateTemplate("Egg");
        egg.AddComponent<Critter>().Age = 1;
        var door = ContentFixtures.Dino(mesh, coat, texture, egg);
        door.GetComponent<Critter>()!.Coats = [gray, coat];

        var w = new AssetBundleWriter();
        // Kept as actions so that the order can be turned round. As listed, model_door is added
        // before the assets it refers to, so the writer must cope with references to later
        // entries.
        var adds = new List<Action>
        {
            () => w.Add("model_door", door),
            () => w.Add("model_egg", egg),
            () => w.Add("tri", mesh),
            () => w.Add("checker", texture),
            () => w.Add("coat", coat),
            () => w.Add("table", new TextAsset("table", "{\"rows\": [1, 2]}")),
            () => w.Add("roar", new BinaryAsset("roar", "wav", [1, 2, 3, 4])),
        };
        if (reversed)
        {
            adds.Reverse();
        }

        adds.ForEach(a => a());
        // The gray material is not added as an asset. This call ties the object to its store path,
        // so the door template can refer to it by name.
        w.Reference(gray, "Material/ImageGray");
        return w;
    }

    public string Write(string name, byte[] bytes)
    {
        var path = Data.File(name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        Data.Dispose();
        _builtInFolder.Dispose();
    }
}
