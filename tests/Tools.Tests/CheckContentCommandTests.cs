/*
 * Runs the check-content command through Program.Run and judges it by its exit code and printed
 * text. One test checks the repository's own content folder; the others build small trees in a
 * temporary folder with Write, run the command on them and compare the report. xUnit makes a new
 * instance for each test, so the folder starts empty and Dispose removes it afterwards.
 * RepositoryRoot also serves the level and speech tests, which find the shipped content through
 * it.
 */
namespace Wordvale.Tools.Tests;

// It sets the engine log's sinks while it runs, as the level checker does.
[Collection(RegistryStatics.Name)]
public sealed class CheckContentCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wv-content-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_game_content_is_clean()
    {
        var content = Path.Combine(RepositoryRoot(), "content");
        var output = new StringWriter();

        var code = Program.Run(["check-content", content], output, TextWriter.Null);

        Assert.True(code == 0, output.ToString());
        Assert.Contains("no errors", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Lists_every_broken_file_with_its_place_and_fails()
    {
        Write("02. Levels/Good.template", """{ "name": "Good", "children": [ { "template": "04. Item/Item" } ] }""");
        Write("04. Item/Item.template", """{ "name": "Item" }""");
        Write("02. Levels/Typo.template", "{\n  \"children\": [ { \"nmae\": \"x\" } ]\n}");
        Write("02. Levels/Dangling.template", """{ "children": [ { "template": "04. Item/Gone" } ] }""");
        Write("Scenes/Main.scene", """{ "children": [ { "components": [ { "type": "NoSuchBehaviour" } ] } ] }""");
        Write("Sound/hit.wav", "RIFF");
        Write("01. Gui/orphan.sheet", "{}");
        // The checker passes over this extension: eight files are written here, but the summary
        // must count seven.
        Write("00. DataInfo/notes.txt", "not checked");
        var output = new StringWriter();

        var code = Program.Run(["check-content", _folder], output, TextWriter.Null);

        // Trimming and dropping empty entries makes the comparison hold with either line ending
        // and with a final line break.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(1, code);
        // The whole list is compared in order: the report goes by path, not by the order of
        // writing above, and the good level and item add no line.
        Assert.Equal(
            [
                "01. Gui/orphan.sheet: a sheet description without an image of the same name beside it",
                "02. Levels/Dangling.template: line 1, $.children[0].template: no template at '04. Item/Gone'",
                "02. Levels/Typo.template: line 2, $.children[0].nmae: unknown key 'nmae' in an object; expected one of: name, active, layer, tag, position, rotation, scale, rect, components, children",
                "Scenes/Main.scene: line 1, $.children[0].components[0].type: unknown component type 'NoSuchBehaviour' (not registered for templates)",
                "Sound/hit.wav: cannot be loaded: not a WAV file (no RIFF/WAVE header)",
                $"checked 7 files under {_folder}: 5 errors",
            ],
            lines);
    }

    [Fact]
    public void Links_in_circles_end_the_walk_and_links_out_are_listed()
    {
        Write("04. Item/Item.template", """{ "name": "Item" }""");
        // Relative targets are resolved from the link's own folder: ".." leads back to the content
        // root and "." to "04. Item" itself, so a walk that simply followed them would go round in
        // circles.
        Directory.CreateSymbolicLink(Path.Combine(_folder, "04. Item", "Again"), "..");
        Directory.CreateSymbolicLink(Path.Combine(_folder, "04. Item", "Self"), ".");
        File.CreateSymbolicLink(Path.Combine(_folder, "04. Item", "Loop.template"), "Loop.template");
        var outside = Directory.CreateTempSubdirectory("wv-outside-").FullName;
        var secret = Path.Combine(outside, "secret.template");
        File.WriteAllText(secret, """{ "name": "Secret" }""");
        File.CreateSymbolicLink(Path.Combine(_folder, "secret.template"), secret);
        var output = new StringWriter();

        var code = Program.Run(["check-content", _folder], output, TextWriter.Null);
        // Dispose removes only _folder, so this one is deleted here, before a failing assert can
        // end the test.
        Directory.Delete(outside, recursive: true);

        var text = output.ToString();
        Assert.Equal(1, code);
        Assert.Contains("Content '04. Item/Loop.template' is a symbolic link that loops", text, StringComparison.Ordinal);
        // The target as the system resolves it (a temporary folder may itself be reached through a link).
        Assert.Matches("Content 'secret.template' is a symbolic link to '[^']*secret.template', outside the content root; it is not read.", text);
        // Item.template is the one file counted: the folder links do not make it count again, and
        // neither linked file is included.
        Assert.Contains("checked 1 file under", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_folder_is_a_usage_error()
    {
        var error = new StringWriter();

        // Exit code 2 tells wrong use apart from 1, which stands for faults found in the content.
        Assert.Equal(2, Program.Run(["check-content", Path.Combine(_folder, "nope")], TextWriter.Null, error));
        Assert.Contains("no content folder", error.ToString(), StringComparison.Ordinal);
    }

    private void Write(string file, string text)
    {
        var full = Path.Combine(_folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds Wordvale.slnx, so the working
    /// directory does not matter. Above the topmost folder Parent is null, and the loop ends in the
    /// exception.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Wordvale.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The tests run outside the repository.");
    }
}
