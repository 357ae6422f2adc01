using System.Diagnostics;
using System.Text;

namespace Velnix.Tests.Util;

/// <summary>The portable path of the desktop bindings (the tests run on Linux).</summary>
public sealed class VUtilDesktopTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ini-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string File(string name) => Path.Combine(_folder, name);

    [Fact]
    public void Ini_values_follow_the_profile_string_rules()
    {
        var path = File("game.ini");
        System.IO.File.WriteAllText(path,
            "top=ignored\r\n; comment=no\r\n[ Video ]\r\n  Width = 1280  \r\nwidth=second\r\nTitle=\"Word vale\"\r\nnoequals\r\n[audio]\r\nvolume=0.5\r\n");
        Assert.Equal("1280", VUtil.ReadIniString("video", "WIDTH", "x", path));
        Assert.Equal("Word vale", VUtil.ReadIniString("Video", "Title", "x", path));
        Assert.Equal("0.5", VUtil.ReadIniString("Audio", "volume", "x", path));
        Assert.Equal("dflt", VUtil.ReadIniString("Audio", "missing", "dflt   ", path));
        Assert.Equal("dflt", VUtil.ReadIniString("None", "top", "dflt", path));
        Assert.Equal("dflt", VUtil.ReadIniString("Video", "noequals", "dflt", path));
        Assert.Equal("d", VUtil.ReadIniString("Video", "Width", "d", File("missing.ini")));
    }

    [Fact]
    public void Writing_keeps_every_other_line()
    {
        var path = File("game.ini");
        System.IO.File.WriteAllText(path, "; keep me\r\n[Video]\r\nwidth=1\r\n\r\n[Audio]\r\nvolume=0.5\r\n\u0001garbage line\r\n");
        Assert.NotEqual(0, VUtil.WritePrivateProfileString("video", "WIDTH", "640", path));
        VUtil.WriteIniString("Video", "height", "480", path);
        VUtil.WriteIniString("Net", "host", "school", path);
        VUtil.WriteIniString("Audio", "volume", null, path);
        Assert.Equal("; keep me\r\n[Video]\r\nWIDTH=640\r\nheight=480\r\n\r\n[Audio]\r\n\u0001garbage line\r\n[Net]\r\nhost=school\r\n", System.IO.File.ReadAllText(path));

        VUtil.WriteIniString("Video", null, null, path);
        Assert.Equal("; keep me\r\n[Audio]\r\n\u0001garbage line\r\n[Net]\r\nhost=school\r\n", System.IO.File.ReadAllText(path));
        Assert.Equal("school", VUtil.ReadIniString("net", "HOST", "", path));
    }

    [Theory]
    [InlineData("Video", "k\r\nInjected", "v")]
    [InlineData("Video", "k=x", "v")]
    [InlineData("Video", "[Other]", "v")]
    [InlineData("Vid]eo", "k", "v")]
    [InlineData("Video\n[x", "k", "v")]
    [InlineData("Video", "k", "v\r\nInjected=1")]
    [InlineData("Video", " ", "v")]
    public void Entries_that_would_break_the_file_are_refused_and_change_nothing(string section, string key, string value)
    {
        var path = File("game.ini");
        System.IO.File.WriteAllText(path, "[Video]\r\nk=old\r\n");
        Assert.Throws<ArgumentException>(() => VUtil.WriteIniString(section, key, value, path));
        Assert.Equal("[Video]\r\nk=old\r\n", System.IO.File.ReadAllText(path));
    }

    [Fact]
    public void A_file_in_a_missing_folder_is_not_written()
    {
        var path = Path.Combine(_folder, "no-such-folder", "game.ini");
        Assert.Equal(0, VUtil.WritePrivateProfileString("A", "k", "v", path));
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));
    }

    [Fact]
    public void Reads_are_cut_to_the_buffer()
    {
        var path = File("long.ini");
        var value = new string('x', 300);
        VUtil.WriteIniString("S", "k", value, path);
        Assert.Equal(value[..255], VUtil.ReadIniString("S", "k", "", path));

        var buffer = new StringBuilder();
        Assert.Equal(4, VUtil.GetPrivateProfileString("S", "k", "", buffer, 5, path));
        Assert.Equal("xxxx", buffer.ToString());
        Assert.Equal(0, VUtil.GetPrivateProfileString("S", "k", "", buffer, 0, path));

        VUtil.WriteIniString("T", "a", "1", path);
        VUtil.WriteIniString("T", "b", "2", path);
        Assert.Equal(4, VUtil.GetPrivateProfileString("T", null, "", buffer, 100, path));
        Assert.Equal("a\0b\0", buffer.ToString());
        VUtil.GetPrivateProfileString(null, null, "", buffer, 100, path);
        Assert.Equal("S\0T\0", buffer.ToString());
    }

    [Fact]
    public void Processes_start_are_found_and_the_kill_happens_only_on_a_duplicate_start()
    {
        // A private copy under a unique name, so no other process of the machine shares it.
        var name = "wvs" + Guid.NewGuid().ToString("N")[..8];
        var sleeper = File(name);
        System.IO.File.Copy(Which("sleep"), sleeper);
        if (!OperatingSystem.IsWindows())
        {
            System.IO.File.SetUnixFileMode(sleeper, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        using var first = VUtil.ExecuteProcess(_folder, name, arguments: "30");
        try
        {
            Assert.True(VUtil.IsRunningProcess(name));
            Assert.True(VUtil.IsRunningProcess(first.Id));
            Assert.True(VUtil.IsRunningProcess(name)); // a query, not a kill

            using var second = VUtil.ExecuteProcess(_folder, name, true, "30");
            Assert.True(first.HasExited);
            Assert.False(second.HasExited);
            Assert.False(VUtil.IsRunningProcess(first.Id));

            using var third = VUtil.ExecuteProcess(_folder, name, false, "30");
            Assert.False(second.HasExited);
            VUtil.KillProcess(name);
            Assert.True(second.HasExited && third.HasExited);
            Assert.False(VUtil.IsRunningProcess(name));
        }
        finally
        {
            VUtil.KillProcess(name);
        }

        Assert.ThrowsAny<Exception>(() => VUtil.ExecuteProcess(_folder, "no-such-program", false));
    }

    [Fact]
    public void Window_calls_name_themselves_where_there_is_no_user32()
    {
        var rect = default(VUtil.WinRect);
        Assert.Contains("FindWindow", Assert.Throws<PlatformNotSupportedException>(() => VUtil.FindWindow("a", "b")).Message);
        Assert.Contains("GetWindowRect", Assert.Throws<PlatformNotSupportedException>(() => VUtil.GetWindowRect(IntPtr.Zero, ref rect)).Message);
        Assert.Contains("WindowHandleByProcessID", Assert.Throws<PlatformNotSupportedException>(() => VUtil.GetWindowRect(Environment.ProcessId)).Message);
        Assert.Throws<PlatformNotSupportedException>(() => VUtil.SetWindowRect(1, 0, 0, 10, 10));
        Assert.Throws<PlatformNotSupportedException>(() => VUtil.GetWinHandle(1));
        Assert.Throws<PlatformNotSupportedException>(() => VUtil.IsWindowVisible(IntPtr.Zero));
    }

    private static string Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, program)).First(System.IO.File.Exists);
}
