/*
 * Loads a template whose image resource holds bytes that are no picture, and checks that the
 * failure stays local: one member is null and one error is logged, while the component's other
 * member and the child object still load.
 */
namespace Wordvale.Engine.Tests.Templates;

[Collection(EngineLogCollection.Name)]
public sealed class UndecodableResourceTests : IDisposable
{
    private readonly TemplateFixture _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_resource_file_that_cannot_be_decoded_leaves_its_member_empty_names_the_file_and_the_rest_loads()
    {
        using var log = new LogCapture();
        // The template names Gui/broken without an extension, yet the logged error must carry the
        // full file name.
        _t.Content.Write("Gui/broken.png", "not a picture"u8.ToArray());
        var template = _t.Parse("""
            { "components": [ { "type": "Everything", "Icon": "Gui/broken", "Count": 3 } ],
              "children": [ { "name": "Sibling" } ] }
            """);

        var root = template.Instantiate(_t.Engine);

        var probe = root.GetComponent<Everything>()!;
        Assert.Null(probe.Icon);
        Assert.Equal(3, probe.Count);
        Assert.NotNull(root.Transform.Find("Sibling"));
        Assert.Contains(log.Errors, e => e.Contains("Gui/broken.png"));
    }
}
