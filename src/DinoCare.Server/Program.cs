/*
 * Hands the arguments and console streams to ServerCommandLine, whose result becomes the exit
 * code.
 */
using DinoCare.Server.CommandLine;

return await ServerCommandLine.RunAsync(args, Console.Out, Console.Error);
