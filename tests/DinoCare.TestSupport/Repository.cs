namespace DinoCare.TestSupport;

/// <summary>The source tree the tests run from: the first folder above the test binaries that holds DinoCare.sln.</summary>
public static class Repository
{
    private static readonly Lazy<string> RootPath = new(Find);

    public static string Root => RootPath.Value;

    /// <summary>The committed fonts ("resources/Fonts").</summary>
    public static string Fonts => Path.Combine(Root, "resources", "Fonts");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "DinoCare.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("DinoCare.sln not found above " + AppContext.BaseDirectory);
    }
}
