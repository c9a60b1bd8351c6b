using System.Security.Cryptography;
using DinoCare.Content.Bundles;
using DinoCare.Content.Catalogue;
using DinoCare.Content.Models;
using DinoCare.Content.Props;
using DinoCare.Content.Species;
using DinoCare.Content.Textures;
using DinoCare.Content.Worlds;
using DinoCare.Engine.Content;
using DinoCare.Engine.Models;

namespace DinoCare.Content;

/// <summary>
/// Builds the game's content into a folder. The output depends only on this code: the same build writes the
/// same bytes (no times, fixed seeds, stable order), so each file's MD5 is stable too.
/// <para>
/// Layout: the species bundles "0" to "3" at the top (named like the files the game downloads into its
/// persistent-data folder) and, only when <see cref="BuildOptions.ReviewModels"/> asks for them, the models
/// for review in other tools as "models/Raptor.glb" and so on.
/// </para>
/// </summary>
public static class ContentBuilder
{
    /// <summary>Folder under the output that receives the .glb copies of the models.</summary>
    public const string ModelsFolder = "models";

    /// <summary>Builds everything into <paramref name="outputFolder"/> (created when missing) and lists what was written.</summary>
    public static IReadOnlyList<BuiltFile> Build(string outputFolder) => Build(outputFolder, BuildOptions.Default);

    /// <summary>Builds everything <paramref name="options"/> asks for into <paramref name="outputFolder"/> and lists what was written.</summary>
    public static IReadOnlyList<BuiltFile> Build(string outputFolder, BuildOptions options)
    {
        ArgumentException.ThrowIfNullOrEmpty(outputFolder);
        ArgumentNullException.ThrowIfNull(options);
        ComponentTypes.Register();
        Directory.CreateDirectory(outputFolder);
        if (options.ReviewModels)
        {
            Directory.CreateDirectory(Path.Combine(outputFolder, ModelsFolder));
        }

        var files = new List<BuiltFile>();

        // The species one by one, then the six other parts.
        int parts = SpeciesClips.Prefixes.Count + 6;
        int done = 0;
        void PartDone() => options.Progress?.Invoke(++done / (double)parts);
        options.Progress?.Invoke(0.0);
        for (int species = 0; species < SpeciesClips.Prefixes.Count; species++)
        {
            var design = SpeciesCatalog.Design(species);
            var model = DinoModelFactory.Build(design, GenePalette.Looks[species], SpeciesCatalog.PatternSeeds[species]);
            byte[]? glb = null;
            if (options.ReviewModels)
            {
                using var glbStream = new MemoryStream();
                GlbWriter.Write(model, glbStream);
                glb = glbStream.ToArray();
                files.Add(Write(outputFolder, Path.Combine(ModelsFolder, design.Prefix + ".glb"), glb));
            }

            files.Add(Write(outputFolder, species.ToString(System.Globalization.CultureInfo.InvariantCulture), SpeciesBundle.Write(design, model, glb)));
            PartDone();
        }

        files.AddRange(WorldBundles.WriteAll(outputFolder));
        PartDone();
        files.AddRange(PropBundles.WriteAll(outputFolder));
        PartDone();
        files.AddRange(EngineScenes.WriteAll(Path.Combine(outputFolder, BuiltInResources.FolderName)).Select(f => f with { RelativePath = BuiltInResources.FolderName + "/" + f.RelativePath }));
        files.AddRange(Skeletons.UiSkeletons.WriteAll(Path.Combine(outputFolder, BuiltInResources.FolderName)).Select(f => f with { RelativePath = BuiltInResources.FolderName + "/" + f.RelativePath }));
        PartDone();

        files.AddRange(Splash.SplashBundle.WriteAll(outputFolder));
        PartDone();
        files.AddRange(Announcement.AnnouncementPictures.WriteAll(outputFolder));
        PartDone();

        // The catalogue lists the bundles written above (the splash bundle among them) and the announcement pictures, so it comes last.
        files.Add(ServerCatalogue.Write(outputFolder));
        PartDone();
        files.Sort((a, b) => string.CompareOrdinal(a.RelativePath, b.RelativePath));
        return files;
    }

    private static BuiltFile Write(string folder, string relativePath, byte[] bytes)
    {
        var path = Path.Combine(folder, relativePath);
        File.WriteAllBytes(path, bytes);
        return new BuiltFile(relativePath.Replace('\\', '/'), bytes.LongLength, Convert.ToHexStringLower(MD5.HashData(bytes)));
    }
}
