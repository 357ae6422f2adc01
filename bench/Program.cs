/*
 * Starts either one of the hand-written measurements or BenchmarkDotNet, chosen by the first
 * argument. A matching command gets the arguments after its name, and its result becomes the exit
 * code. With no arguments or an unknown first one, control falls through to the switcher.
 */
using BenchmarkDotNet.Running;
using Wordvale.Bench.Framework;
using Wordvale.Bench.SchoolServer;

namespace Wordvale.Bench;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == ReportLoad.Command)
        {
            return await ReportLoad.RunAsync(args[1..]);
        }

        if (args.Length > 0 && args[0] == AnchorRun.Command)
        {
            return await AnchorRun.RunAsync(args[1..]);
        }

        if (args.Length > 0 && args[0] == DashboardLoad.Command)
        {
            return await DashboardLoad.RunAsync(args[1..]);
        }

        if (args.Length > 0 && args[0] == LoginTiming.Command)
        {
            return await LoginTiming.RunAsync(args[1..]);
        }

        if (args.Length > 0 && args[0] == Desktop.DesktopRatios.Command)
        {
            return await Desktop.DesktopRatios.RunAsync(args[1..]);
        }

        if (args.Length > 0 && args[0] == ReplyCapRun.Command)
        {
            return await ReplyCapRun.RunAsync(args[1..]);
        }

        // The list goes on whole here, because its first argument may be one of the switcher's own
        // options.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
