/*
 * Passes arguments and console streams to AdminCommands, returning its exit code.
 */
using Wordvale.SchoolServer.Cli;

return await AdminCommands.RunAsync(args, Console.In, Console.Out, Console.Error);
