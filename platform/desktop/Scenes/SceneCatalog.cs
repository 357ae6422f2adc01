namespace Wordvale.Desktop;

/// <summary>
/// Opens scenes by name: the scene file "Scenes/NAME" under the content root, else a scene the
/// host opens with settings of its own (the kit's sandbox level, optionally on autopilot), else
/// one an add-on assembly registers (the game's demonstrations, <see cref="AddOns"/>).
/// </summary>
internal static class SceneCatalog
{
    public const string DefaultScene = "Game";

    public const string Folder = "Scenes";

    private static readonly Dictionary<string, Action<GameEngine>> Builders = new(StringComparer.Ordinal)
    {
        ["Sandbox"] = engine =>
        {
            SmoothMotion(engine);
            LoadSandbox(engine);
        },
        ["SandboxDemo"] = engine =>
        {
            SmoothMotion(engine);
            var manager = LoadSandbox(engine);
            // It plays by itself, so losing the focus to another window must not pause it.
            manager.PauseWithButton = false;
            manager.SceneObject.AddComponent<SandboxAutopilot>();
        },
        ["HudDemo"] = engine =>
        {
            if (engine.Resources.Load<Template>(HudDemo.Template) is not { } file)
            {
                throw new InvalidDataException($"No template '{HudDemo.Template}' under the content folder.");
            }
            file.Instantiate(engine).AddComponent<HudDemo>();
        },
    };

    /// <summary>Assemblies beside the host whose registered scenes it offers too (see <see cref="HostScenesAttribute"/>); one that is absent is skipped.</summary>
    public static readonly string[] AddOns = ["Wordvale.Demo"];

    static SceneCatalog()
    {
        foreach (var name in AddOns)
        {
            System.Reflection.Assembly assembly;
            try
            {
                assembly = System.Reflection.Assembly.Load(name);
            }
            catch (FileNotFoundException)
            {
                continue;
            }
            foreach (var registration in assembly.GetCustomAttributes(typeof(HostScenesAttribute), inherit: false).Cast<HostScenesAttribute>())
            {
                var source = (IHostScenes)Activator.CreateInstance(registration.Source)!;
                foreach (var (scene, build) in source.Scenes())
                {
                    // Add-on scenes play in the window like the game: at its frame rate.
                    Builders.Add(scene, engine =>
                    {
                        SmoothMotion(engine);
                        build(engine);
                    });
                }
            }
        }
    }

    /// <summary>The scene names content holds, then those built in code.</summary>
    public static IEnumerable<string> Names(GameEngine engine)
    {
        var folder = engine.Resources.ContentRoot is { } root ? Path.Combine(root, Folder) : null;
        IEnumerable<string> files = folder is not null && Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.scene").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal)
            : [];
        return files.Concat(Builders.Keys);
    }

    public const string SandboxScene = "Levels/Sandbox";

    // The level is a scene file; a file with errors throws the loader's error, which names the place.
    // Without it, or without its level manager, there is nothing to play: an error, not an empty window.
    private static Wordvale.Kit.LevelManager LoadSandbox(GameEngine engine)
    {
        if (engine.Resources.Load<Template>(SandboxScene) is not { } file)
        {
            throw new InvalidDataException($"No scene file '{SandboxScene}' under the content folder.");
        }
        var scene = engine.Scenes.Load(file);
        foreach (var root in scene.RootObjects)
        {
            if (root.GetComponentInChildren<Wordvale.Kit.LevelManager>() is { } manager)
            {
                return manager;
            }
        }
        throw new InvalidDataException($"The scene file '{SandboxScene}' has no level manager.");
    }

    private static Velnix.Wordvale.GmRoot? FindRoot(GameEngine engine) => engine.FindObjectOfType<Velnix.Wordvale.GmRoot>();

    // The window draws at 60 Hz: a fixed step of the same length moves characters once per frame,
    // where 0.02 s would leave every sixth frame still and make motion judder.
    private static void SmoothMotion(GameEngine engine) => engine.Time.FixedDeltaTime = 1f / 60f;

    /// <summary>
    /// Opens the scene; false (and nothing changed) when no scene has that name. A scene file with
    /// errors throws the loader's error, which names the file and the place; content a scene built
    /// in code needs and cannot find throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static bool TryOpen(GameEngine engine, string name)
    {
        if (engine.Resources.Load<Template>(Folder + "/" + name) is { } scene)
        {
            engine.Scenes.Load(scene);
            if (FindRoot(engine) is not null)
            {
                SmoothMotion(engine);
            }
            return true;
        }
        if (Builders.TryGetValue(name, out var build))
        {
            engine.Scenes.ReplaceActive(name);
            build(engine);
            return true;
        }
        return false;
    }
}
