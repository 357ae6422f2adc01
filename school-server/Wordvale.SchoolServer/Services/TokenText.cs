using System.Security.Cryptography;
using System.Text;

namespace Wordvale.SchoolServer.Services;

/// <summary>Login tokens: 16 lowercase hexadecimal digits from the system's secure random source.</summary>
public static class TokenText
{
    public const int Length = 16;

    public static string New() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Length / 2));

    /// <summary>True for exactly 16 hexadecimal digits, in either case.</summary>
    public static bool IsWellFormed(string? text) =>
        text is { Length: Length } && text.All(char.IsAsciiHexDigit);

    /// <summary>The hash of a well-formed token; none for any other text, which no login has.</summary>
    public static string? HashIfWellFormed(string? text) => IsWellFormed(text) ? Hash(text!) : null;

    /// <summary>What the database keeps of a token: its SHA-256, of its lower-case form.</summary>
    public static string Hash(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(token.ToLowerInvariant())));
}
