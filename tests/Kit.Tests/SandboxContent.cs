namespace Wordvale.Kit.Tests;

/// <summary>The shipped sandbox, loaded from the repository's content folder, with extra slimes when asked.</summary>
internal static class SandboxContent
{
    public const string Scene = "Levels/Sandbox";

    // Ground spots clear of the pit, the stone block and the lift; the ledge's spots stand on it.
    private static readonly float[] SlimeSpots = [6f, 17f, 28f, 55f, 60f, 10f, 44f, 48f, 26.5f, 15f];

    public static HeadlessHost Host(float fixedStep = 1f / 60f)
    {
        var host = new HeadlessHost(ContentRoot(), frameSeconds: fixedStep);
        host.Engine.Resources.Types.RegisterAssembly(typeof(Character).Assembly);
        host.Engine.Time.FixedDeltaTime = fixedStep;
        return host;
    }

    /// <summary>Loads the level and adds <paramref name="extraSlimes"/> more patrolling slimes under its enemies.</summary>
    public static LevelManager Load(HeadlessHost host, int extraSlimes = 0)
    {
        host.LoadScene(Scene);
        var manager = host.Engine.FindObjectOfType<LevelManager>()!;
        var enemies = manager.Transform.Find("Enemies")!;
        var template = host.Engine.Resources.Load<Template>("Levels/Slime")!;
        for (var i = 0; i < extraSlimes; i++)
        {
            var x = SlimeSpots[i % SlimeSpots.Length] + i / SlimeSpots.Length * 0.37f;
            var y = x is >= 40f and <= 51f ? 7f : 2f;
            template.Instantiate(new Vector3(x, y, 0f), Quaternion.Identity, enemies).Name = $"Extra{i + 1}";
        }
        return manager;
    }

    public static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Wordvale.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("No repository root above the test assembly.");
    }
}
