using System.Text;
using BenchmarkDotNet.Attributes;
using Wordvale.Engine;

namespace Wordvale.Bench.Engine;

/// <summary>
/// The checks content passes on its way in. `WideObject` reads a template object of 100,000 keys
/// (every key checked against those before it) and `WideObjectWithDuplicate` the same with a
/// repeat at the end, found and refused; the target is under 50 ms each. `ManySprites` cuts a sheet
/// of 100,000 named sprites. `ManyOverrides` compiles a template overriding each of the 50,000
/// children of the template it nests, by name. `ShippedContent` loads every template, scene, picture and sound of the
/// game's content into a fresh loader, as the content check does: it must not be slower than before
/// the checks.
/// </summary>
[MemoryDiagnoser]
public class ContentCheckBench
{
    private const int Keys = 100_000;

    private byte[] _wide = [];
    private byte[] _wideWithDuplicate = [];
    private Texture _sheetImage = null!;
    private JsonItem _sheet = null!;
    private string _content = "";
    private (string Path, Type Kind)[] _files = [];
    private string _overridesFolder = "";
    private HeadlessHost _overridesHost = null!;
    private string _overrides = "";

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        var keys = string.Concat(Enumerable.Range(0, Keys).Select(i => $"\"key{i}\": {i},"));
        _wide = Encoding.UTF8.GetBytes("{" + keys + "\"last\": 0}");
        _wideWithDuplicate = Encoding.UTF8.GetBytes("{" + keys + "\"key99998\": 0}");
        _sheetImage = new Texture(400, 250);
        var sprites = string.Join(",", Enumerable.Range(0, Keys).Select(i => $$"""{ "name": "s{{i}}", "rect": [{{i % 400}}, {{i / 400}}, 1, 1] }"""));
        _sheet = JsonSource.Parse($$"""{ "sprites": [ {{sprites}} ] }""", "Bench/many.sheet");
        _overridesFolder = Directory.CreateTempSubdirectory("wordvale-bench-overrides-").FullName;
        Directory.CreateDirectory(Path.Combine(_overridesFolder, "T"));
        File.WriteAllText(Path.Combine(_overridesFolder, "T", "Flat.template"),
            "{ \"children\": [" + string.Join(",", Enumerable.Range(0, Keys / 2).Select(i => $"{{ \"name\": \"c{i}\" }}")) + "] }");
        _overrides = "{ \"children\": [ { \"template\": \"T/Flat\", \"overrides\": {"
            + string.Join(",", Enumerable.Range(0, Keys / 2).Select(i => $"\"c{i}\": {{ \"active\": false }}")) + "} } ] }";
        _overridesHost = new HeadlessHost(_overridesFolder);
        _content = ContentRoot();
        _files = Directory.EnumerateFiles(_content, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_content, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .Select(f => (f[..^Path.GetExtension(f).Length], KindOf(f)))
            .Where(f => f.Item2 is not null)
            .Select(f => (f.Item1, f.Item2!))
            .ToArray();
    }

    [Benchmark]
    public int WideObject() => JsonSource.Parse(_wide, "Bench/wide.template").Members.Count;

    [Benchmark]
    public int WideObjectWithDuplicate()
    {
        try
        {
            return JsonSource.Parse(_wideWithDuplicate, "Bench/wide.template").Members.Count;
        }
        catch (TemplateException)
        {
            return -1;
        }
    }

    [Benchmark]
    public int ManySprites() => SpriteSheetDescription.Build(_sheetImage, _sheet).Sprites.Count;

    [Benchmark]
    public int ManyOverrides() => _overridesHost.Engine.Resources.ParseTemplate(_overrides, "Bench/Over.template").ObjectCount;

    [GlobalCleanup]
    public void Cleanup()
    {
        _overridesHost.Dispose();
        Directory.Delete(_overridesFolder, recursive: true);
    }

    [Benchmark]
    public int ShippedContent()
    {
        using var host = new HeadlessHost(_content);
        var resources = host.Engine.Resources;
        resources.Types.RegisterAssembly(typeof(Wordvale.Kit.Character).Assembly);
        resources.Types.RegisterAssembly(typeof(Velnix.VLogger).Assembly);
        resources.Types.RegisterAssembly(typeof(Velnix.Wordvale.GmDataInfoManager).Assembly);
        var loaded = 0;
        foreach (var (path, kind) in _files)
        {
            loaded += resources.Load(path, kind) is null ? 0 : 1;
        }
        return loaded;
    }

    private static Type? KindOf(string file) => Path.GetExtension(file) switch
    {
        ".template" or ".scene" => typeof(Template),
        ".png" or ".jpg" or ".jpeg" => typeof(SpriteSheet),
        ".wav" or ".ogg" => typeof(AudioClip),
        _ => null,
    };

    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Wordvale.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("No repository root above the benchmark.");
    }
}
