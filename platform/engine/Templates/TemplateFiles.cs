using Wordvale.Engine.Application;
using Wordvale.Engine.Json;
using Wordvale.Engine.Resources;

namespace Wordvale.Engine.Templates;

/// <summary>
/// Template and scene files as a kind of resource: read as JSON (on a worker for async loads),
/// compiled on the main thread. Each loader has its own, holding the component types its
/// templates may name and the files being compiled, so a template that includes itself is an error.
/// </summary>
internal sealed class TemplateFiles : ResourceKind
{
    private readonly HashSet<string> _compiling = new(StringComparer.Ordinal);
    // The files being compiled, outermost first: the chain of nesting that an error names.
    private readonly List<string> _chain = [];

    public TemplateFiles() => Types.RegisterAssembly(typeof(TemplateFiles).Assembly);

    public TemplateTypes Types { get; } = new();

    public override IReadOnlyList<string> Extensions { get; } = [Template.TemplateExtension, Template.SceneExtension];

    public override bool Offers(Type type) => type.IsAssignableFrom(typeof(Template));

    public override bool IsStrict => true;

    public override object Read(ResourceFile file) => JsonSource.Parse(RegularFiles.ReadAllBytes(file.FullPath), file.FileName);

    public override LoadedFile Finish(object read, ResourceFile file, ResourceLoader loader)
    {
        var template = Compile((JsonItem)read, file.FileName, isScene: file.Extension == Template.SceneExtension, loader);
        return new LoadedFile(Named(template, file));
    }

    public Template Compile(JsonItem json, string fileName, bool isScene, ResourceLoader loader)
    {
        if (!_compiling.Add(fileName))
        {
            throw new TemplateException(fileName, null, 0, "the template includes itself (directly or through another template)");
        }
        _chain.Add(fileName);
        try
        {
            // Checked on the way in, so a long chain of files stops here rather than at the stack's end.
            if (_chain.Count > Template.MaxNestingDepth + 1)
            {
                throw new TemplateException(fileName, null, 0, $"templates nest more than {Template.MaxNestingDepth} deep: {string.Join(" → ", _chain)}");
            }
            return TemplateCompiler.Compile(json, fileName, isScene, loader);
        }
        finally
        {
            _compiling.Remove(fileName);
            _chain.RemoveAt(_chain.Count - 1);
        }
    }
}
