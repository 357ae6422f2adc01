/*
 * Gives the template tests one place to write files, parse or load templates and reach the engine.
 * The constructor registers the probe components so that JSON can name them, and puts the journal
 * into the engine's services, where the probes look it up. Disposing the fixture disposes the
 * content folder.
 */
using Wordvale.Engine.Tests.Resources;

namespace Wordvale.Engine.Tests.Templates;

/// <summary>A content folder whose loader knows the probe components and whose engine has a journal.</summary>
public sealed class TemplateFixture : IDisposable
{
    /// <summary>
    /// Content and Journal are set by their initializers before this body runs, so both are ready
    /// here.
    /// </summary>
    public TemplateFixture()
    {
        var types = Content.Resources.Types;
        types.Register<Everything>();
        types.Register<Recorder>();
        types.Register<Marker>();
        types.Register<CopyOnCreate>();
        Content.Engine.Services.Set(Journal);
    }

    public ContentFolder Content { get; } = new();

    public Journal Journal { get; } = new();

    public GameEngine Engine => Content.Engine;

    public ResourceLoader Resources => Content.Resources;

    public TemplateFixture Write(string file, string text)
    {
        Content.Write(file, text);
        return this;
    }

    /// <summary>
    /// Takes the text directly, without a file on disk; the file name serves as the one that errors
    /// report.
    /// </summary>
    public Template Parse(string json, string file = "Test/probe.template") => Resources.ParseTemplate(json, file);

    public Template Load(string path) => Resources.Load<Template>(path) ?? throw new InvalidOperationException($"no template {path}");

    public void Dispose() => Content.Dispose();
}
