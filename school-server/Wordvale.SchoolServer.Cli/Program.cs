using Wordvale.SchoolServer.Cli;

return await AdminCommands.RunAsync(args, Console.Out, Console.Error);
