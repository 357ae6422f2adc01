using StbImageSharp;

namespace Wordvale.Tools.Art;

/// <summary>One output of the content generator: its path under the content folder (with '/') and its bytes.</summary>
public sealed record GeneratedFile(string Path, byte[] Bytes)
{
    /// <summary>
    /// Whether <paramref name="existing"/> already holds this output. A PNG also counts when it
    /// decodes to exactly the same pixels: the compressor is the runtime's and may pack the same
    /// picture into other bytes on another runtime or processor, which must not churn the files.
    /// </summary>
    public bool Matches(byte[] existing)
    {
        if (existing.AsSpan().SequenceEqual(Bytes))
        {
            return true;
        }
        if (!Path.EndsWith(".png", StringComparison.Ordinal))
        {
            return false;
        }
        try
        {
            var ours = ImageResult.FromMemory(Bytes, ColorComponents.RedGreenBlueAlpha);
            var theirs = ImageResult.FromMemory(existing, ColorComponents.RedGreenBlueAlpha);
            return ours.Width == theirs.Width && ours.Height == theirs.Height && ours.Data.AsSpan().SequenceEqual(theirs.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            // A file that does not decode is simply not ours.
            return false;
        }
    }
}
