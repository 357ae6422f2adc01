using System.Text;

namespace Wordvale.Engine.Resources;

/// <summary>A file loaded as it is: its bytes, and its text decoded as UTF-8 on first use.</summary>
public sealed class TextAsset(byte[] bytes) : Asset
{
    private string? _text;

    public byte[] Bytes { get; } = bytes;

    public string Text => _text ??= Encoding.UTF8.GetString(StripBom(Bytes));

    private static ReadOnlySpan<byte> StripBom(byte[] b) =>
        b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? b.AsSpan(3) : b;
}
