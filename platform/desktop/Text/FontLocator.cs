using System.Diagnostics;

namespace Wordvale.Desktop.Text;

/// <summary>
/// Finds a font able to draw Hangul: the font setting first, then content ("Fonts/"), then the
/// system (fontconfig, then the usual places of Windows, macOS and Debian's fonts-nanum). When
/// none has Hangul, any Latin font of the system is the fall-back. Only regular files are taken (a
/// pipe or a device named as a font would hang the start or never end), and content's fonts are
/// listed with the content root's rules, so a "Fonts" folder or file that links out of it is refused.
/// </summary>
internal static class FontLocator
{
    private static readonly string[] KnownKoreanFonts =
    [
        "/usr/share/fonts/truetype/nanum/NanumGothic.ttf",
        "/usr/share/fonts/truetype/nanum/NanumBarunGothic.ttf",
        .. WindowsFont("malgun.ttf"),
        "/Library/Fonts/AppleGothic.ttf",
    ];

    private static readonly string[] KnownLatinFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        .. WindowsFont("arial.ttf"),
    ];

    // In the system's font folder, on whichever drive Windows is installed.
    private static string[] WindowsFont(string name) =>
        OperatingSystem.IsWindows() ? [Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), name)] : [];

    /// <summary>The chosen font, or null when the machine has none at all.</summary>
    public static FontChoice? Locate(string? setting, string contentRoot, Func<string, string?>? fontconfig = null) =>
        Locate(setting, contentRoot, fontconfig ?? QueryFontconfig, KnownKoreanFonts, KnownLatinFonts);

    internal static FontChoice? Locate(string? setting, string contentRoot, Func<string, string?> fontconfig,
        IReadOnlyList<string> knownKorean, IReadOnlyList<string> knownLatin)
    {
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (RegularFiles.IsRegular(setting))
            {
                return new FontChoice(setting, "setting", HasHangul: true);
            }
            Wordvale.Engine.Log.EngineLog.Warning(File.Exists(setting)
                ? $"The font setting names '{setting}', which is not a regular file (a pipe, a device or a folder); looking elsewhere."
                : $"The font setting names '{setting}', which does not exist; looking elsewhere.");
        }
        if (Directory.Exists(contentRoot)
            && ContentListing.FilesIn(contentRoot, "Fonts").Where(f => IsFontFile(f) && RegularFiles.IsRegular(f)).FirstOrDefault() is { } file)
        {
            return new FontChoice(file, "content", HasHangul: true);
        }
        if (fontconfig(":lang=ko") is { } korean && RegularFiles.IsRegular(korean))
        {
            return new FontChoice(korean, "fontconfig", HasHangul: true);
        }
        if (knownKorean.FirstOrDefault(RegularFiles.IsRegular) is { } known)
        {
            return new FontChoice(known, "system", HasHangul: true);
        }
        if ((fontconfig(":lang=en") is { } latin && RegularFiles.IsRegular(latin) ? latin : knownLatin.FirstOrDefault(RegularFiles.IsRegular)) is { } fallback)
        {
            return new FontChoice(fallback, "system", HasHangul: false);
        }
        return null;
    }

    // Collections (.ttc) are left out: the rasteriser cannot open them.
    private static bool IsFontFile(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>fontconfig's best match for a pattern; fontconfig answers with some font even when none fits, so its languages are checked.</summary>
    private static string? QueryFontconfig(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match", ["-f", "%{file}\n%{lang}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
            var lines = output.Split('\n', 2);
            var file = lines[0].Trim();
            var languages = lines.Length > 1 ? lines[1] : "";
            var wanted = pattern[(pattern.IndexOf('=') + 1)..];
            return file.Length > 0 && languages.Split('|').Contains(wanted) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this system
        }
    }
}
