/*
 * Picks one of three paths from the arguments, the review gallery, the usage text or the game
 * itself, and returns that path's result as the process exit code.
 */
using DinoCare.App;
using DinoCare.CommandLine;

namespace DinoCare;

/// <summary>The game's entry point: read the command line, then hand over to <see cref="DesktopApp"/>.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // Tested before the normal parser, so a gallery command line never reaches it.
        if (Gallery.GalleryOptions.Requested(args))
        {
            return Gallery.GalleryApp.Run(args);
        }

        if (!LaunchOptionsParser.TryParse(args, out var options, out var error))
        {
            // A bad command line reports on standard error, while requested help goes to standard
            // output and counts as success.
            await Console.Error.WriteLineAsync($"DinoCare: {error}").ConfigureAwait(false);
            await Console.Error.WriteLineAsync(LaunchOptionsParser.Usage).ConfigureAwait(false);
            return ExitCodes.Usage;
        }

        if (options.ShowHelp)
        {
            await Console.Out.WriteLineAsync(LaunchOptionsParser.Usage).ConfigureAwait(false);
            return ExitCodes.Success;
        }

        return await DesktopApp.RunAsync(options).ConfigureAwait(false);
    }
}
