/*
 * Checks settings built up in layers: defaults, then a JSON file, the environment and the command
 * line, where a later load overrides an earlier one and each key remembers its source. Other tests
 * save chosen keys back into a file, mask secrets in the printed description, and make sure
 * unreadable files are refused. Tests start from a new Defaults() and write their files in a
 * temporary folder. xUnit makes a new instance for each test and each theory row, so no two share
 * that folder, and Dispose deletes it with whatever was left inside.
 */
namespace Wordvale.Engine.Tests.Application;

public sealed class SettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wv-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static Settings Defaults() => new Settings()
        .SetDefault("server.url", "embedded")
        .SetDefault("volume", "0.8")
        .SetDefault("fullscreen", "false")
        .SetDefault("login.token", "dev-token", secret: true);

    [Fact]
    public void Later_layers_win_defaults_file_environment_command_line()
    {
        var file = Path.Combine(_folder, "settings.json");
        // The comment and the comma before the closing brace are not strict JSON; the loader has
        // to accept both. Nested names join with a dot, so this sets server.url.
        File.WriteAllText(file, """
            { "server": { "url": "https://school.example" }, "volume": 0.5, "fullscreen": true, // teacher's choice
            }
            """);
        // A double underscore stands for the dot in a key, so WORDVALE_LOGIN__TOKEN sets
        // login.token. The lookup is passed in as a function, which keeps the real process
        // environment out of the test.
        var env = new Dictionary<string, string> { ["WORDVALE_VOLUME"] = "0.25", ["WORDVALE_LOGIN__TOKEN"] = "from-env" };

        var s = Defaults().LoadFile(file).LoadEnvironment("WORDVALE", env.GetValueOrDefault);
        // Three ways to write a switch: joined by an equals sign, followed by its value, and bare,
        // which means true. A word without dashes that no switch takes is handed back in rest.
        var rest = s.LoadCommandLine(["extra", "--volume=1", "--scene", "Demo", "--fullscreen"]);

        // Keys are found whatever their case.
        Assert.Equal("https://school.example", s.GetString("Server.URL"));
        // All four layers set the volume, 0.8, 0.5, 0.25 and then 1, and the last one loaded wins.
        Assert.Equal(1f, s.GetFloat("volume", 0));
        Assert.True(s.GetBool("fullscreen", false));
        Assert.Equal("Demo", s.GetString("scene"));
        Assert.Equal(["extra"], rest);
        Assert.Equal("command line", s.SourceOf("volume"));
        Assert.Equal("environment WORDVALE_LOGIN__TOKEN", s.SourceOf("login.token"));
        Assert.Equal(7, s.GetInt("missing", 7));
        // The fallback also answers for a value that is there but is no number: server.url holds
        // text, so the result is 3.
        Assert.Equal(3, s.GetInt("server.url", 3));
    }

    [Fact]
    public void Saving_writes_the_chosen_keys_typed_and_keeps_the_rest_of_the_file_which_loads_back()
    {
        var file = Path.Combine(_folder, "settings.json");
        File.WriteAllText(file, """
            { "server": { "url": "https://school.example" }, "Volume": 0.5, "font": "x.ttf", // teacher's choice
            }
            """);
        var s = Defaults().LoadFile(file);
        s.Set("volume", "0.3");
        s.Set("fullscreen", "true");
        s.Set("scene", "Demo");
        s.Set("untouched", "7");
        // "missing" is asked for but has no value, so it must be skipped and not written as null;
        // "untouched" has a value but is not asked for.
        SettingsFile.Save(s, file, ["volume", "fullscreen", "scene", "missing"]);

        var saved = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        // The file's own spelling of a key is kept, in its place; new keys follow; unnamed ones stay out.
        Assert.Equal(["server", "Volume", "font", "fullscreen", "scene"], saved.Select(p => p.Key));
        // The settings were set as text, but these casts throw on a JSON string, so the volume
        // must be saved as a number and fullscreen as a boolean.
        Assert.Equal((0.3, true, "Demo", "https://school.example"),
            ((double)saved["Volume"]!, (bool)saved["fullscreen"]!, (string)saved["scene"]!, (string)saved["server"]!["url"]!));
        var again = Defaults().LoadFile(file);
        Assert.Equal((0.3f, true, "x.ttf"), (again.GetFloat("volume", 0), again.GetBool("fullscreen", false), again.GetString("font")));
        Assert.Equal(file, s.SourceOf("volume"));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));

        // A file that is not JSON, or names a key twice, is the school's to mend: it is left as it is.
        foreach (var damaged in (string[])["{ broken", "{ \"volume\": 0.1, \"volume\": 0.2 }"])
        {
            File.WriteAllText(file, damaged);
            Assert.Throws<InvalidDataException>(() => SettingsFile.Save(s, file, ["volume"]));
            // Save must read the old file before it can merge into it, so a failure there has to
            // come before anything is written.
            Assert.Equal(damaged, File.ReadAllText(file));
        }
        // Saved as Windows' Notepad saves: with a byte order mark.
        File.WriteAllText(file, "{ \"font\": \"x.ttf\" }", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // The mark must not count as damage: the font already in the file survives and the volume,
        // still 0.3 in s, is added.
        SettingsFile.Save(s, file, ["volume"]);
        Assert.Equal(("x.ttf", "0.3"), (Defaults().LoadFile(file).GetString("font"), Defaults().LoadFile(file).GetString("volume")));
        // The folder "new" does not exist yet, so Save has to create it.
        var fresh = Path.Combine(_folder, "new", "settings.json");
        SettingsFile.Save(s, fresh, ["volume"]);
        Assert.Equal("0.3", Defaults().LoadFile(fresh).GetString("volume"));
    }

    [Fact]
    public void With_its_flags_named_a_command_line_switch_without_a_value_is_an_error_and_a_flag_is_true()
    {
        // Naming the flags makes parsing strict: a named key may stand alone, and any other switch
        // must be given a value.
        HashSet<string> flags = ["fullscreen"];
        var s = Defaults();
        s.LoadCommandLine(["--fullscreen", "--scene", "Demo"], flags);
        Assert.True(s.GetBool("fullscreen", false));

        // The next word is itself a switch, so it is not swallowed as the scene's name. Below,
        // --frames fails because the line ends after it.
        var e = Assert.Throws<FormatException>(() => Defaults().LoadCommandLine(["--scene", "--fullscreen"], flags));
        Assert.Contains("--scene wants a value", e.Message);
        Assert.Throws<FormatException>(() => Defaults().LoadCommandLine(["--frames"], flags));
    }

    /// <summary>
    /// The first seven options are caught by their key, across differences in case, underscores and
    /// hyphens. The last three have the plain key db, so the password must be found inside the
    /// value.
    /// </summary>
    [Theory]
    [InlineData("--db.pwd=hunter2")]
    [InlineData("--gpg.passphrase=hunter2")]
    [InlineData("--smtp.credentials=hunter2")]
    [InlineData("--tls.private_key=hunter2")]
    [InlineData("--signing.PrivateKey=hunter2")]
    [InlineData("--proxy-auth=hunter2")]
    [InlineData("--server.Authorization=Bearer hunter2")]
    [InlineData("--db=Host=db;Username=pupil;Password=hunter2;Port=5432")]
    [InlineData("--db=Server=db; PWD = 'hun;ter2'; Database=words")]
    [InlineData("--db=postgres://pupil:hunter2@db:5432/words")]
    public void Usual_secret_names_and_passwords_inside_values_are_masked(string option)
    {
        var s = Defaults();
        s.LoadCommandLine([option]);

        var described = s.Describe();

        Assert.DoesNotContain("hunter2", described);
        // For the quoted password 'hun;ter2', a mask that stopped at the semicolon would leave
        // "ter2" showing, which the check for the whole word would not notice.
        Assert.DoesNotContain("ter2", described);
        Assert.Contains("********", described);
        Assert.Contains("server.url = embedded (default)", described);
    }

    [Fact]
    public void Masking_inside_values_keeps_the_rest_of_them()
    {
        Assert.Equal("Host=db;Password=********;Port=5432", Settings.MaskPasswords("Host=db;Password=hunter2;Port=5432"));
        Assert.Equal("postgres://pupil:********@db/words", Settings.MaskPasswords("postgres://pupil:hunter2@db/words"));
        // The port follows a colon as a password does, but no user name and @ surround it, so it
        // stays.
        Assert.Equal("https://school.example:8443/game", Settings.MaskPasswords("https://school.example:8443/game"));
    }

    [Fact]
    public void Secrets_are_masked_when_described_and_bad_files_are_named()
    {
        var s = Defaults();
        Assert.Contains("login.token = ******** (default)", s.Describe());
        Assert.DoesNotContain("dev-token", s.Describe());
        // None of these keys was declared secret: the first two are masked by their names alone,
        // and guest.id stays readable.
        s.LoadCommandLine(["--smtp.password=hunter2", "--server.apiKey", "k-123", "--guest.id=guest01"]);
        Assert.DoesNotContain("hunter2", s.Describe());
        Assert.DoesNotContain("k-123", s.Describe());
        Assert.Contains("guest.id = guest01 (command line)", s.Describe());

        // The desktop host reports a bad file as invalid data and ends with a message, not a crash.
        foreach (var (name, text) in new[] { ("bad.json", "{ nope"), ("list.json", "[1, 2]") })
        {
            // The second file is valid JSON, but its root is a list and not an object, so it is
            // refused as well.
            var bad = Path.Combine(_folder, name);
            File.WriteAllText(bad, text);
            var e = Assert.Throws<InvalidDataException>(() => Defaults().LoadFile(bad));
            Assert.Contains(name, e.Message);
        }

        // A missing file is simply absent.
        Defaults().LoadFile(Path.Combine(_folder, "none.json"));
    }

    /// <summary>Settings files that once threw past the host's handler or hung it, made on the spot.</summary>
    public static TheoryData<string> HostileFiles => ["a lone surrogate in a value", "a lone surrogate in a key", "nested past the reader's depth", "a named pipe", "a link to a device that never ends", "far too large", "long names nested over many values"];

    /// <summary>
    /// Each string picks a case in the switch below. One without a case would write no file, and as
    /// a missing file loads without error, the test would then fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void Any_settings_file_that_cannot_be_read_is_invalid_data_naming_it_and_changes_nothing(string kind)
    {
        var file = Path.Combine(_folder, "settings.json");
        switch (kind)
        {
            case "a lone surrogate in a value":
                // In a raw string the backslash reaches the file, so the JSON holds an escape that
                // is well formed but decodes to half a character.
                File.WriteAllText(file, """{ "volume": 0.5, "scene": "\uD800" }""");
                break;
            case "a lone surrogate in a key":
                File.WriteAllText(file, """{ "volume": 0.5, "\uDC00x": 1 }""");
                break;
            case "nested past the reader's depth":
                // The 201 opening braces are matched by 201 closing ones, so depth is the only
                // thing wrong here.
                File.WriteAllText(file, "{ \"volume\": 0.5, \"a\": " + string.Concat(Enumerable.Repeat("{ \"a\": ", 200)) + "1" + new string('}', 201));
                break;
            case "a named pipe":
                // Outside Linux this case and the next return early and pass without checking
                // anything.
                if (!OperatingSystem.IsLinux())
                {
                    return;
                }
                // Opening a pipe for reading normally waits for a writer, and none comes, so a
                // loader that just opened it would hang.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [file]))
                {
                    mkfifo.WaitForExit();
                }
                break;
            case "a link to a device that never ends":
                if (!OperatingSystem.IsLinux())
                {
                    return;
                }
                // The device reports a length of zero yet never runs out of bytes, so checking the
                // length alone would not stop the read.
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            case "far too large":
                // The padding alone is as long as the limit, so the text around it takes the file
                // just over.
                File.WriteAllText(file, "{ \"volume\": 0.5, \"pad\": \"" + new string('x', (int)Settings.MaxFileBytes) + "\" }");
                break;
            case "long names nested over many values":
                // 50 KB whose keys, each repeating its parents' names, would take 3 million characters;
                // the same shape at a megabyte took gigabytes.
                var parents = string.Concat(Enumerable.Range(0, 4).Select(i => $"{{ \"{new string('k', 4000)}{i}\": "));
                // Flattened, each of the 200 keys repeats four names of 4,001 characters, about
                // 16,000 each and 3.2 million together.
                File.WriteAllText(file, "{ \"volume\": 0.5, \"a\": " + parents + "{ " + string.Join(", ", Enumerable.Range(0, 200).Select(i => $"\"v{i}\": {i}")) + " }" + new string('}', 5));
                break;
        }
        var s = Defaults();

        var e = Assert.Throws<InvalidDataException>(() => s.LoadFile(file));

        Assert.StartsWith($"Settings file '{file}'", e.Message, StringComparison.Ordinal);
        // In the JSON files written above, a good volume comes before the fault, so a loader that
        // applied keys while reading would have changed its source by now.
        Assert.Equal("default", s.SourceOf("volume"));
    }
}
