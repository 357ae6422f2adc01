/*
 * Checks how StarDataManager keeps a guest's stars in a file when no server is involved. Each test
 * hands a guest's user-information reply straight to NetworkManager, which makes the star store
 * read its file, then compares the stars with the file's text. GuestFolder is static and is
 * pointed at the fixture's folder before each test.
 */
namespace Velnix.Wordvale.Tests.Server;

/// <summary>A guest's stars on this machine: written whole, read back at sign-in, a damaged file set aside.</summary>
[Collection(GameStatics.Name)]
public sealed class GuestStarTests : IDisposable
{
    /// <summary>
    /// isGuest is what sends records to the file and not to the outbox.
    /// </summary>
    private const string GuestInfo = """{"code":1,"error":"","data":{"userNo":"1","uuid":"0123456789abcdef","isGuest":true}}""";

    private readonly ClientFixture _client = new("http://127.0.0.1:9");

    public GuestStarTests() => StarDataManager.GuestFolder = _client.Folder;

    public void Dispose() => _client.Dispose();

    private string StarFile => Path.Combine(_client.Folder, StarDataManager.GuestFileName);

    [Fact]
    public void A_guests_record_stays_on_this_machine_and_comes_back_at_the_next_guest_sign_in()
    {
        NetworkManager.OnUserInfoReply(GuestInfo);
        _client.Stars.CheckNewRecord(2, 3, 1, 2);
        // One star after two: the lower result must not replace the better one.
        _client.Stars.CheckNewRecord(2, 3, 1, 1);

        Assert.Equal("""{"grade2":{"stage3":[0,2,0,0,0]}}""", File.ReadAllText(StarFile));
        Assert.DoesNotContain(StarDataManager.SendPath, NetworkManager.Outbox.Paths);
        Assert.False(File.Exists(StarFile + ".writing"));

        // A new store starts empty, so the 2 below can only come from the file.
        var next = new SceneObject("Stars2").AddComponent<StarDataManager>();
        NetworkManager.OnUserInfoReply(GuestInfo);
        Assert.Equal(2, next.StarDatas[1, 2, 1]);
    }

    /// <summary>
    /// The cases are a text that breaks off, a list in place of an object, a star count of 7, a
    /// repeated name and a lone surrogate in a name.
    /// </summary>
    [Theory]
    [InlineData("{\"grade1\":{\"stage1\":[3,")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"grade1\":{\"stage1\":[7]}}")]
    [InlineData("{\"grade1\":{\"stage1\":[3]},\"grade1\":{\"stage1\":[2]}}")]
    [InlineData("{\"grade1\\uD800\":{\"stage1\":[3]}}")]
    public void A_damaged_file_is_set_aside_and_named_and_the_guest_starts_from_none(string content)
    {
        // One set aside before is never replaced.
        File.WriteAllText(StarFile + ".bad", "earlier");
        File.WriteAllText(StarFile, content);

        NetworkManager.OnUserInfoReply(GuestInfo);

        Assert.Equal(0, _client.Stars.StarDatas.Cast<int>().Sum());
        Assert.Equal("earlier", File.ReadAllText(StarFile + ".bad"));
        // ".bad" is taken, so the damaged text goes unchanged to ".bad.2".
        Assert.Equal(content, File.ReadAllText(StarFile + ".bad.2"));
        Assert.False(File.Exists(StarFile));
        Assert.Contains(_client.Log.Messages(LogSeverity.Error), m => m.Contains(StarFile, StringComparison.Ordinal) && m.Contains(".bad", StringComparison.Ordinal));
        // Play goes on: the next record starts a new file.
        _client.Stars.CheckNewRecord(1, 1, 0, 3);
        Assert.Equal("""{"grade1":{"stage1":[3,0,0,0,0]}}""", File.ReadAllText(StarFile));
    }
}
