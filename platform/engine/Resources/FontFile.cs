namespace Wordvale.Engine.Resources;

/// <summary>A TrueType or OpenType font file as it is; the renderer builds its glyphs from it.</summary>
public sealed class FontFile(byte[] data) : Asset
{
    public byte[] Data { get; } = data;
}
