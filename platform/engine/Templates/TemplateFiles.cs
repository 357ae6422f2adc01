using Wordvale.Engine.Application;
using Wordvale.Engine.Json;
using Wordvale.Engine.Resources;

namespace Wordvale.Engine.Templates;

/// <summary>
/// Template and scene files as a kind of resource: read as JSON (on a worker for async loads),
/// compiled on the main thread. Each loader has its own, holding the component types its
/// templates may name and the files being compiled, so a template that includes itself is an error.
/// A file that fails is remembered (until the loader unloads) so that every file nesting it fails at
/// once: a chain of files nesting each other costs each file about two compiles, not the chain.
/// </summary>
internal sealed class TemplateFiles : ResourceKind
{
    private readonly HashSet<string> _compiling = new(StringComparer.Ordinal);
    // The files being compiled, outermost first: the chain of nesting that an error names.
    private readonly List<string> _chain = [];

    // Compiles stacked deeper than this stop, whatever the files say: twice the bound, so the files
    // in the upper half of a stack that stops are known to nest too deep wherever they are compiled from.
    private const int MaxStack = 2 * Template.MaxNestingDepth + 1;

    // Failed files by full path, with their errors, until the loader forgets them.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, TemplateException> _failed = new(StringComparer.Ordinal);
    // Where the stack stopped for being too deep, while that stack unwinds (0: it did not).
    private int _stoppedAt;
    // Whether the last compile's error came from where it was compiled from rather than from the file.
    private bool _failedByPlace;

    public TemplateFiles() => Types.RegisterAssembly(typeof(TemplateFiles).Assembly);

    public TemplateTypes Types { get; } = new();

    public override IReadOnlyList<string> Extensions { get; } = [Template.TemplateExtension, Template.SceneExtension];

    public override bool Offers(Type type) => type.IsAssignableFrom(typeof(Template));

    public override bool IsStrict => true;

    public override object Read(ResourceFile file) =>
        _failed.TryGetValue(file.FullPath, out var failed) ? failed : JsonSource.Parse(RegularFiles.ReadAllBytes(file.FullPath), file.FileName);

    public override LoadedFile Finish(object read, ResourceFile file, ResourceLoader loader)
    {
        if (read is TemplateException known)
        {
            throw known;
        }
        try
        {
            var template = Compile((JsonItem)read, file.FileName, isScene: file.Extension == Template.SceneExtension, loader);
            return new LoadedFile(Named(template, file));
        }
        catch (TemplateException e) when (!_failedByPlace)
        {
            _failed[file.FullPath] = e;
            throw;
        }
    }

    public override void Forget() => _failed.Clear();

    /// <summary>A chain of nesting files as errors name it.</summary>
    internal static string Chain(IEnumerable<string> files) => string.Join(" → ", files);

    public Template Compile(JsonItem json, string fileName, bool isScene, ResourceLoader loader)
    {
        if (!_compiling.Add(fileName))
        {
            _failedByPlace = false;
            throw new TemplateException(fileName, null, 0, "the template includes itself (directly or through another template)");
        }
        _chain.Add(fileName);
        var place = _chain.Count;
        _failedByPlace = false;
        try
        {
            // Checked on the way in, so a long chain of files stops here rather than at the stack's end.
            if (place > MaxStack)
            {
                _stoppedAt = place;
                throw new TemplateException(fileName, null, 0, $"templates nest more than {Template.MaxNestingDepth} deep: {Chain(_chain)}");
            }
            return TemplateCompiler.Compile(json, fileName, isScene, loader);
        }
        catch (TemplateException)
        {
            // A file close enough above where the stack stopped may be fine compiled on its own.
            _failedByPlace = _stoppedAt > 0 && _stoppedAt - place <= Template.MaxNestingDepth;
            throw;
        }
        finally
        {
            _compiling.Remove(fileName);
            _chain.RemoveAt(_chain.Count - 1);
            if (_chain.Count == 0)
            {
                _stoppedAt = 0;
            }
        }
    }
}
