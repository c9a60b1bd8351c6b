namespace DinoCare.EndToEnd.Tests.Support;

/// <summary>How a run of the game ended.</summary>
public sealed record GameRun(int ExitCode, string Output, string Errors)
{
    public override string ToString() => $"exit code {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}
