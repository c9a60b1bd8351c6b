namespace DinoCare.CommandLine;

/// <summary>The process's exit codes.</summary>
public static class ExitCodes
{
    public const int Success = 0;

    /// <summary>The game could not run (for example no display for the window).</summary>
    public const int Failure = 1;

    /// <summary>The command line was not understood.</summary>
    public const int Usage = 2;

    /// <summary>The state asked for with --until was not reached within --timeout.</summary>
    public const int Timeout = 3;
}
