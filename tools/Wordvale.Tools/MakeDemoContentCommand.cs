/*
 * Checks its optional folder argument, has DemoArt.Write produce the demo files there and prints
 * the paths it returns. Too many arguments and a missing folder both give exit code 2.
 */
namespace Wordvale.Tools;

/// <summary>make-demo-content [folder]: writes the demo scene's generated pictures and sound under the content folder's "Demo/".</summary>
internal static class MakeDemoContentCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count > 1)
        {
            error.WriteLine("usage: Wordvale.Tools make-demo-content [content-folder]");
            return 2;
        }
        var root = args.Count == 1 ? args[0] : "content";
        if (!Directory.Exists(root))
        {
            error.WriteLine($"make-demo-content: no content folder at '{root}'");
            return 2;
        }
        foreach (var path in Wordvale.Desktop.DemoArt.Write(root))
        {
            // Printed relative to the root with forward slashes, so Windows output reads the same.
            output.WriteLine(Path.GetRelativePath(root, path).Replace('\\', '/'));
        }
        return 0;
    }
}
