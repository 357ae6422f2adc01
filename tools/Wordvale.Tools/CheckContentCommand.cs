using System.Reflection;
using Wordvale.Engine;

namespace Wordvale.Tools;

/// <summary>
/// check-content [folder]: loads every template, scene file, image (with its sheet) and sound
/// under the content folder as the game would, and lists every error with its file and place.
/// Exit code 0 when the content is clean, 1 when something is wrong, 2 on bad usage.
/// </summary>
internal static class CheckContentCommand
{
    // The assemblies whose components templates may name: the engine's, the kit's, the framework's and the game's.
    private static readonly Assembly[] ComponentAssemblies =
        [typeof(GameEngine).Assembly, typeof(Wordvale.Kit.Character).Assembly, typeof(Velnix.VLogger).Assembly, typeof(Velnix.Wordvale.GmDataInfoManager).Assembly];

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count > 1)
        {
            error.WriteLine("usage: Wordvale.Tools check-content [content-folder]");
            return 2;
        }
        var root = args.Count == 1 ? args[0] : "content";
        if (!Directory.Exists(root))
        {
            error.WriteLine($"check-content: no content folder at '{root}'");
            return 2;
        }
        var problems = Check(root, out var checkedFiles);
        foreach (var problem in problems)
        {
            output.WriteLine(problem);
        }
        output.WriteLine($"checked {checkedFiles} file{(checkedFiles == 1 ? "" : "s")} under {root}: {(problems.Count == 0 ? "no errors" : $"{problems.Count} error{(problems.Count == 1 ? "" : "s")}")}");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Every problem found, one line each, in the order of the files' paths.</summary>
    internal static List<string> Check(string root, out int checkedFiles)
    {
        var problems = new List<string>();
        checkedFiles = 0;
        // The report lists what the loader logs; the usual sinks would print every line a second time.
        var capture = new MemoryLogSink();
        var previousSinks = EngineLog.Sinks;
        EngineLog.SetSinks(capture);
        using var host = new HeadlessHost(root);
        try
        {
            var resources = host.Engine.Resources;
            foreach (var assembly in ComponentAssemblies)
            {
                resources.Types.RegisterAssembly(assembly);
            }
            // The loader's own walk: links out of the folder are refused and loops walked once, as in the game.
            var files = resources.ListContentFiles().Order(StringComparer.Ordinal).ToList();
            problems.AddRange(capture.Entries.Where(e => e.Severity >= LogSeverity.Warning).Select(e => e.Message));
            foreach (var file in files)
            {
                var kind = KindOf(file);
                if (kind is null)
                {
                    continue;
                }
                checkedFiles++;
                capture.Clear();
                var path = file[..^Path.GetExtension(file).Length];
                try
                {
                    if (kind == typeof(SpriteSheet) && Path.GetExtension(file) == ".sheet")
                    {
                        if (!HasImage(root, path))
                        {
                            problems.Add($"{file}: a sheet description without an image of the same name beside it");
                        }
                        continue;
                    }
                    if (resources.Load(path, kind) is null && !capture.Entries.Any(e => e.Severity >= LogSeverity.Warning))
                    {
                        problems.Add($"{file}: cannot be loaded by the path '{path}'");
                    }
                }
                catch (TemplateException e)
                {
                    problems.Add(e.Message);
                }
                problems.AddRange(capture.Entries.Where(e => e.Severity >= LogSeverity.Warning).Select(e => e.Message));
            }
        }
        finally
        {
            EngineLog.SetSinks([.. previousSinks]);
        }
        return problems;
    }

    private static Type? KindOf(string file) => Path.GetExtension(file) switch
    {
        Template.TemplateExtension or Template.SceneExtension => typeof(Template),
        ".png" or ".jpg" or ".jpeg" or ".sheet" => typeof(SpriteSheet),
        ".wav" or ".ogg" => typeof(AudioClip),
        _ => null,
    };

    private static bool HasImage(string root, string path) =>
        new[] { ".png", ".jpg", ".jpeg" }.Any(ext => File.Exists(Path.Combine(root, path + ext)));
}
