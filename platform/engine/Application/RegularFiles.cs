using System.Runtime.InteropServices;

namespace Wordvale.Engine.Application;

/// <summary>
/// Reads files a user or teacher put in place (content, their own clips, a font, the settings)
/// only when they are regular files, and never more of them than a bound. Opening a named pipe
/// waits for a writer that may never come, and a device such as /dev/zero never ends, so the
/// kind of file is asked before it is opened and the read stops at the bound whatever the
/// file system said its size was.
/// </summary>
public static class RegularFiles
{
    /// <summary>The most one content file may hold (an image, a clip, a template, a text).</summary>
    public const long MaxContentBytes = 256L << 20;

    /// <summary>True when <paramref name="path"/> (after links) is a regular file: not missing, a folder, a pipe, a device or a socket.</summary>
    public static bool IsRegular(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }
        if (OperatingSystem.IsWindows())
        {
            return (File.GetAttributes(path) & (FileAttributes.Directory | FileAttributes.Device)) == 0;
        }
        // Where the runtime's helper is missing, the bounded read still stops a device that never ends.
        return UnixKind(path) is not { } mode || mode == RegularMode;
    }

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/>; an <see cref="IOException"/>
    /// for anything else, and an <see cref="InvalidDataException"/> for a file larger than the bound.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes = MaxContentBytes)
    {
        if (!IsRegular(path))
        {
            throw new IOException(File.Exists(path) ? $"'{path}' is not a regular file (a pipe, a device or a socket); it is not read" : $"'{path}' does not exist");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var declared = stream.Length;
        if (declared > maxBytes)
        {
            throw TooLarge(path, maxBytes);
        }
        // The declared size is only a hint (a device declares none, a file may grow while it is read).
        var buffer = new byte[declared];
        var total = Fill(stream, buffer, 0);
        if (total < buffer.Length)
        {
            return buffer[..total];
        }
        Span<byte> probe = stackalloc byte[1];
        if (stream.Read(probe) == 0)
        {
            return buffer;
        }
        var grown = new List<byte[]> { buffer, new[] { probe[0] } };
        long length = total + 1;
        while (true)
        {
            if (length > maxBytes)
            {
                throw TooLarge(path, maxBytes);
            }
            var chunk = new byte[(int)Math.Min(Math.Max(length, 64 * 1024), 16 << 20)];
            var read = Fill(stream, chunk, 0);
            grown.Add(read == chunk.Length ? chunk : chunk[..read]);
            length += read;
            if (read < chunk.Length)
            {
                break;
            }
        }
        if (length > maxBytes)
        {
            throw TooLarge(path, maxBytes);
        }
        var all = new byte[length];
        var at = 0;
        foreach (var part in grown)
        {
            part.CopyTo(all, at);
            at += part.Length;
        }
        return all;
    }

    private static int Fill(Stream stream, byte[] buffer, int from)
    {
        var total = from;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += read;
        }
        return total;
    }

    private static InvalidDataException TooLarge(string path, long maxBytes) =>
        new($"'{path}' is larger than the {maxBytes >> 20} MiB a file of its kind may hold; it is not read");

    private const int KindMask = 0xF000;
    private const int RegularMode = 0x8000;

    // The runtime's own native helper reports st_mode the same on every Unix it runs on, where the
    // C library's stat structure differs by system and processor.
    private static int? UnixKind(string path)
    {
        try
        {
            return NativeStat(path, out var status) == 0 ? status.Mode & KindMask : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int NativeStat(string path, out FileStatus status);

    // Only the first fields are read; the size leaves room for the runtime's later ones.
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct FileStatus
    {
        public int Flags;
        public int Mode;
    }
}
