using DinoCare.Content.Sounds;
using DinoCare.Content.Tables;

namespace DinoCare.Game.Tests.Data;

/// <summary>
/// A built-in store written once per test run by the content builder's own code, in a temp folder:
/// "Data/" with every table, "Sound/" with every built-in sound, and "Fonts/" with the four language faces
/// ("cn_regular", "cn_medium", "en_regular", "en_medium") copied from the committed fonts.
/// </summary>
internal static class BuiltStore
{
    private static readonly Lazy<string> RootFolder = new(Build);

    /// <summary>The store's folder.</summary>
    public static string Root => RootFolder.Value;

    /// <summary>The builder's table <paramref name="name"/> as written.</summary>
    public static string Table(string name) => File.ReadAllText(Path.Combine(Root, "Data", name + ".json"));

    private static string Build()
    {
        // One folder per test process (other runs may share the binaries), removed when the process ends.
        var folder = new TempFolder("dinocare-built-store");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => folder.Dispose();
        var root = folder.Path;

        DataTables.WriteAll(Path.Combine(root, "Data"));
        SoundLibrary.WriteAll(Path.Combine(root, "Sound"));
        var committed = Repository.Fonts;
        var fonts = Directory.CreateDirectory(Path.Combine(root, "Fonts")).FullName;
        foreach (var (name, face) in new[]
        {
            (Config.FONT_REGULAR_CN, "DroidSansFallbackFull"),
            (Config.FONT_MEDIUM_CN, "DroidSansFallbackFull"),
            (Config.FONT_REGULAR_EN, "NotoSans-Regular"),
            (Config.FONT_MEDIUM_EN, "NotoSans-Bold"),
        })
        {
            File.Copy(Path.Combine(committed, face + ".ttf"), Path.Combine(fonts, name + ".ttf"));
        }

        return root;
    }
}
