namespace Wordvale.Tools.Art;

/// <summary>One output of the content generator: its path under the content folder (with '/') and its bytes.</summary>
public sealed record GeneratedFile(string Path, byte[] Bytes);
