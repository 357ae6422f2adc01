namespace Wordvale.Engine.Tests.Resources;

/// <summary>
/// Symbolic links in content: followed while they stay inside the content root, refused with an
/// error line when they lead out, loop or go nowhere, and never able to make a folder walk endless.
/// </summary>
[Collection(EngineLogCollection.Name)]
public sealed class ContentLinkTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly ContentFolder _content = new();
    private readonly string _outside = Directory.CreateTempSubdirectory("wordvale-outside-").FullName;

    public ContentLinkTests()
    {
        _content.Write("Texts/inside.txt", "inside");
        File.WriteAllText(Path.Combine(_outside, "secret.txt"), "outside");
    }

    public void Dispose()
    {
        _content.Dispose();
        Directory.Delete(_outside, recursive: true);
        _log.Dispose();
    }

    private string In(string relative) => Path.Combine(_content.Root, relative);

    [Fact]
    public void Links_that_stay_inside_the_root_are_followed()
    {
        File.CreateSymbolicLink(In("Texts/alias.txt"), "inside.txt");
        Directory.CreateSymbolicLink(In("Mirror"), "Texts");
        Directory.CreateSymbolicLink(In("Texts/Up"), "../Texts");

        Assert.Equal("inside", _content.Resources.Load<TextAsset>("Texts/alias")!.Text);
        Assert.Equal("inside", _content.Resources.Load<TextAsset>("Mirror/inside")!.Text);
        Assert.Equal("inside", _content.Resources.Load<TextAsset>("Texts/Up/Up/inside")!.Text);
        Assert.Empty(_log.Errors);
    }

    public static TheoryData<string> Refused => ["file to outside", "folder to outside", "folder through a link to outside", "self-link", "two links in a circle"];

    [Theory]
    [MemberData(nameof(Refused))]
    public void Links_out_of_the_root_or_in_a_circle_are_refused(string kind)
    {
        var path = kind switch
        {
            "file to outside" => Link(file: true, "Texts/secret.txt", Path.Combine(_outside, "secret.txt"), "Texts/secret"),
            "folder to outside" => Link(file: false, "Away", _outside, "Away/secret"),
            "folder through a link to outside" => Chain(),
            "self-link" => Link(file: true, "Texts/loop.txt", "loop.txt", "Texts/loop"),
            _ => Circle(),
        };

        Assert.Null(_content.Resources.Load<TextAsset>(path));

        var error = Assert.Single(_log.Errors);
        Assert.Contains("is not read", error, StringComparison.Ordinal);
        Assert.Equal("inside", _content.Resources.Load<TextAsset>("Texts/inside")!.Text);
    }

    [Fact]
    public void A_sprite_sheet_that_links_out_of_the_root_keeps_its_image_from_loading()
    {
        _content.Write("Gui/hero.png", ContentFolder.Png(4, 4, (_, _) => new Color32(1, 2, 3, 255)));
        File.WriteAllText(Path.Combine(_outside, "hero.sheet"), """{ "sprites": [ { "name": "a", "rect": [0, 0, 2, 2] } ] }""");
        File.CreateSymbolicLink(In("Gui/hero.sheet"), Path.Combine(_outside, "hero.sheet"));

        Assert.Null(_content.Resources.Load<Sprite>("Gui/hero#a"));

        Assert.Contains(_log.Errors, e => e.Contains("Content 'Gui/hero.sheet' is a symbolic link", StringComparison.Ordinal) && e.Contains("outside the content root", StringComparison.Ordinal));
        Assert.Contains(_log.Errors, e => e.StartsWith("Gui/hero.png: cannot be loaded: its sprite sheet 'Gui/hero.sheet' is not read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_walk_through_links_back_up_enters_each_folder_once_and_skips_links_out()
    {
        Directory.CreateSymbolicLink(In("Texts/Again"), "..");
        Directory.CreateSymbolicLink(In("Texts/Self"), ".");
        Directory.CreateSymbolicLink(In("Away"), _outside);
        File.CreateSymbolicLink(In("Texts/a.txt"), "a.txt");

        var all = _content.Resources.LoadAll<TextAsset>("");

        Assert.Equal(["inside"], all.Select(t => t.Text));
        Assert.Contains(_log.Errors, e => e.Contains("'Away'", StringComparison.Ordinal) && e.Contains("outside the content root", StringComparison.Ordinal));
        Assert.Contains(_log.Errors, e => e.Contains("'Texts/a.txt'", StringComparison.Ordinal) && e.Contains("loops", StringComparison.Ordinal));
    }

    private string Link(bool file, string at, string target, string path)
    {
        if (file)
        {
            File.CreateSymbolicLink(In(at), target);
        }
        else
        {
            Directory.CreateSymbolicLink(In(at), target);
        }
        return path;
    }

    // Inside → a link inside the root that leads out: only the final target counts.
    private string Chain()
    {
        Directory.CreateSymbolicLink(In("Hop"), _outside);
        Directory.CreateSymbolicLink(In("Texts/Far"), "../Hop");
        return "Texts/Far/secret";
    }

    private string Circle()
    {
        File.CreateSymbolicLink(In("Texts/a.txt"), "b.txt");
        File.CreateSymbolicLink(In("Texts/b.txt"), "a.txt");
        return "Texts/a";
    }
}
