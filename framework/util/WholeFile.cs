using System.Text;

namespace Velnix;

/// <summary>
/// Replaces a file whole: the text goes into a file beside it, which then moves over it, so a
/// failed or interrupted write leaves the old file as it was and no half-written one behind.
/// </summary>
public static class WholeFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte order mark; errors reach the caller.</summary>
    public static void WriteText(string path, string text)
    {
        var temporary = path + ".writing";
        try
        {
            File.WriteAllText(temporary, text, Utf8NoBom);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }
}
