namespace DinoCare.Gallery;

/// <summary>
/// The gallery's command line: <c>--gallery [--page ui|kit|widgets|content|worlds] [--content DIR] [--screenshot DIR] [--data-dir DIR]</c>. The
/// content folder is the builder's output folder (<c>dotnet run --project src/DinoCare.Content -- --out DIR</c>);
/// without <c>--content</c> the gallery looks in "out/content" under the working folder, then in the
/// persistent-data folder, where downloaded bundles live under the same names.
/// </summary>
public sealed record GalleryOptions
{
    /// <summary>The builder's default output folder, relative to the working folder.</summary>
    public const string DefaultContentFolder = "out/content";

    public const string Usage = """
        usage: DinoCare --gallery [options]
          --page P            the page to review: ui (every widget, both languages), kit (the look kit),
                              widgets (the game's widgets at work, both languages), qte (the mini-games,
                              their banners and the naming dialog, both languages), content (the species
                              models) or worlds (the world bundle's places); without it, the species when
                              the content folder holds their bundles, else the ui page
          --content DIR       the content builder's output folder (default: out/content, else the data folder)
          --screenshot DIR    take the review pictures into DIR and quit
          --data-dir DIR      the persistent-data folder (the log, downloaded bundles)
          --help              show this text
        """;

    public string? ContentDir { get; init; }

    /// <summary>With a folder: take the review pictures there and quit.</summary>
    public string? ScreenshotDir { get; init; }

    public string? DataDir { get; init; }

    /// <summary>"ui" for the UI toolkit's page, "kit" for the look kit's, "widgets" for the game's widgets, "qte" for the mini-games and the naming dialog, "content" for the species, "worlds" for the world bundle's places; without it, the species when bundles exist.</summary>
    public string? Page { get; init; }

    /// <summary>Print the gallery's usage and quit.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>True when the arguments ask for the gallery.</summary>
    public static bool Requested(IReadOnlyList<string> args) => args.Contains("--gallery");

    /// <summary>Reads the arguments; null with <paramref name="error"/> set when they are not understood.</summary>
    public static GalleryOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new GalleryOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (args[i])
            {
                case "--gallery":
                    break;
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--content":
                    options = options with { ContentDir = Value() };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotDir = Value() };
                    break;
                case "--data-dir":
                    options = options with { DataDir = Value() };
                    break;
                case "--page":
                    options = options with { Page = Value() };
                    if (options.Page is not ("ui" or "kit" or "widgets" or "qte" or "content" or "worlds"))
                    {
                        error = "--page takes ui, kit, widgets, qte, content or worlds";
                        return null;
                    }

                    break;
                default:
                    error = $"the gallery does not take {args[i]}";
                    return null;
            }
        }

        return options;
    }
}
