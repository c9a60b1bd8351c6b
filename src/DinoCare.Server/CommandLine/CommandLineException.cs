namespace DinoCare.Server.CommandLine;

/// <summary>A command line that cannot be run as written; its message is shown with the usage.</summary>
internal sealed class CommandLineException(string message) : Exception(message);
