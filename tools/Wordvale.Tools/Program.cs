/*
 * Entry point of the tools program: the first argument picks a command, and that command's own Run
 * does the work with the remaining arguments. Main only binds the console's writers and hands back
 * the result as the process exit code. A new command needs both a case in the switch and a line in
 * the usage text, since nothing ties the two together.
 */
namespace Wordvale.Tools;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// The writers are parameters, so a caller inside the assembly can capture the output without
    /// touching the console.
    /// </summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // No arguments become "", which matches no case and so reaches the usage text. Names match
        // exactly, including case.
        switch (args.Count > 0 ? args[0] : "")
        {
            case "write-workbook":
                // Skip(1) drops the command's name, so each command reads its own options from
                // index 0.
                return WriteWorkbookCommand.Run([.. args.Skip(1)], output, error);
            case "check-content":
                return CheckContentCommand.Run([.. args.Skip(1)], output, error);
            case "build-word-file":
                return BuildWordFileCommand.Run([.. args.Skip(1)], output, error);
            case "make-content":
                return MakeContentCommand.Run([.. args.Skip(1)], output, error);
            case "check-levels":
                return CheckLevelsCommand.Run([.. args.Skip(1)], output, error);
            case "make-speech":
                return MakeSpeechCommand.Run([.. args.Skip(1)], output, error);
            case "check-speech":
                return CheckSpeechCommand.Run([.. args.Skip(1)], output, error);
            default:
                // With no arguments there is no name to complain about, so only the usage is
                // printed; either way the result is 2, as for bad options in make-content.
                if (args.Count > 0)
                {
                    error.WriteLine($"Wordvale.Tools: there is no command '{args[0]}'.");
                }
                error.WriteLine("usage: Wordvale.Tools <command> ...");
                error.WriteLine("  check-content [folder]                        load every template, scene, image and sound; list errors");
                error.WriteLine("  check-levels [folder]                         open every level headless: enemies, reachability, walls, camera bounds");
                error.WriteLine("  write-workbook <tsv> <xlsx> [--sheet NAME]   a tab-separated file as an xlsx sheet");
                error.WriteLine("  build-word-file [--workbook XLSX] [--output FILE] [--check]   the word file from the word workbook");
                error.WriteLine("  make-content [--content DIR] [--check] [--preview DIR [--scale N]]   the generated placeholder and demo art and sound");
                error.WriteLine("  make-speech [--words FILE] [--content DIR] [--check]     the spoken clip of every word and meaning (flite, espeak-ng, oggenc)");
                error.WriteLine("  check-speech [--words FILE] [--content DIR] [--voice SYNTH:VOICE [--quality Q]] [--min PERCENT]   how clearly the English clips say their words (pocketsphinx)");
                return 2;
        }
    }
}
