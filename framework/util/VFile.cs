using System.Text;
using Wordvale.Engine;

namespace Velnix;

/// <summary>
/// A handle on one file with at most one text writer, text reader, binary writer and binary
/// reader, plus whole-file operations, synchronous and on a worker thread.
/// </summary>
public class VFile : IDisposable
{
    // UTF-8 without a byte-order mark, as the whole-file text operations write.
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    protected string _fullname;
    protected StreamWriter? _text_writer;
    protected StreamReader? _text_reader;
    protected BinaryWriter? _binary_writer;
    protected BinaryReader? _binary_reader;
    protected bool disposedValue;

    protected VFile(string fullname)
    {
        _fullname = fullname;
    }

    public string FullName => _fullname;

    public virtual StreamWriter? StreamWriter => _text_writer;

    public virtual StreamReader? StreamReader => _text_reader;

    public virtual BinaryWriter? BinaryWriter => _binary_writer;

    public virtual BinaryReader? BinaryReader => _binary_reader;

    /// <summary>The byte stream of the first of binary writer, binary reader, text writer, text reader present.</summary>
    public virtual Stream? Stream =>
        _binary_writer?.BaseStream ?? _binary_reader?.BaseStream ?? _text_writer?.BaseStream ?? _text_reader?.BaseStream;

    public static bool Exists(string filename) => File.Exists(filename);

    /// <summary>
    /// A handle on <paramref name="filename"/> under the persistent data folder, with a text reader
    /// (when <paramref name="read"/> and the file exists) or a text writer (the file created or emptied).
    /// </summary>
    public static VFile OpenText(string filename, bool read)
    {
        var file = new VFile(PersistentDataPath + "/" + filename);
        if (read)
        {
            if (File.Exists(file._fullname))
            {
                file._text_reader = new StreamReader(file._fullname, s_utf8, detectEncodingFromByteOrderMarks: true);
            }
        }
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file._fullname))!);
            file._text_writer = new StreamWriter(file._fullname, append: false, s_utf8);
        }

        return file;
    }

    /// <summary>A handle with a binary reader (null when the file is missing) or a binary writer on a created or emptied file.</summary>
    public static VFile? OpenBinary(string filename, bool read)
    {
        var file = new VFile(filename);
        if (read)
        {
            if (!File.Exists(filename))
            {
                return null;
            }

            file._binary_reader = new BinaryReader(new FileStream(filename, FileMode.Open, FileAccess.ReadWrite, FileShare.None), Encoding.UTF8);
        }
        else
        {
            file._binary_writer = new BinaryWriter(new FileStream(filename, FileMode.Create, FileAccess.ReadWrite, FileShare.None), Encoding.UTF8);
        }

        return file;
    }

    public void Close()
    {
        _text_writer?.Dispose();
        _text_writer = null;
        _text_reader?.Dispose();
        _text_reader = null;
        _binary_writer?.Dispose();
        _binary_writer = null;
        _binary_reader?.Dispose();
        _binary_reader = null;
    }

    public void WriteLine(string text) => _text_writer?.WriteLine(text);

    public string? ReadLine() => _text_reader?.ReadLine();

    public VMainThreadTask WriteLineAsync(string text, bool main_thread = true) =>
        new(_text_writer == null ? Task.CompletedTask : _text_writer.WriteLineAsync(text), main_thread);

    public VMainThreadTask<string?> ReadLineAsync(bool main_thread = true) =>
        new(Task.FromResult(_text_reader == null ? string.Empty : _text_reader.ReadLine()), main_thread);

    public static void WriteAllText(string filepath, string text) => File.WriteAllText(filepath, text, s_utf8);

    public static string ReadAllText(string filepath) => File.ReadAllText(filepath, Encoding.UTF8);

    public static void WriteAllBytes(string filepath, byte[] bytes) => File.WriteAllBytes(filepath, bytes);

    public static byte[] ReadAllBytes(string filepath) => File.ReadAllBytes(filepath);

    public static VMainThreadTask WriteAllTextAsync(string filepath, string text, bool main_thread = true) =>
        new(Task.Run(() => WriteAllText(filepath, text)), main_thread);

    /// <summary>Null at once, without a worker or the main-thread step, when the file is missing.</summary>
    public static VMainThreadTask<string?> ReadAllTextAsync(string filepath, bool main_thread = true) =>
        File.Exists(filepath) ? new(Task.Run<string?>(() => ReadAllText(filepath)), main_thread) : new(Task.FromResult<string?>(null), false);

    public static VMainThreadTask WriteAllBytesAsync(string filepath, byte[] bytes, bool main_thread = true) =>
        new(Task.Run(() => WriteAllBytes(filepath, bytes)), main_thread);

    /// <summary>Null at once, without a worker or the main-thread step, when the file is missing.</summary>
    public static VMainThreadTask<byte[]?> ReadAllBytesAsync(string filepath, bool main_thread = true) =>
        File.Exists(filepath) ? new(Task.Run<byte[]?>(() => ReadAllBytes(filepath)), main_thread) : new(Task.FromResult<byte[]?>(null), false);

    /// <summary>Runs <paramref name="fun_writer"/> with a new serializer and a memory stream, then writes the stream's bytes to the file.</summary>
    public static void WriteAllBinaryDatas(string filename, Action<VBinaryFormatter, MemoryStream> fun_writer)
    {
        using var stream = new MemoryStream();
        fun_writer(VSerialization.MakeBinaryFormatter(), stream);
        WriteAllBytes(filename, stream.ToArray());
    }

    /// <summary>Reads the file's bytes and runs <paramref name="fun_reader"/> with a new serializer and a memory stream over them.</summary>
    public static bool ReadAllBinaryDatas(string filename, Action<VBinaryFormatter, MemoryStream> fun_reader)
    {
        var bytes = ReadAllBytes(filename);
        using var stream = new MemoryStream(bytes, 0, bytes.Length, writable: false, publiclyVisible: true);
        fun_reader(VSerialization.MakeBinaryFormatter(), stream);
        return true;
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposedValue)
        {
            Close();
            disposedValue = true;
        }
    }

    // The engine's data folder when an engine runs; the desktop default otherwise.
    internal static string PersistentDataPath =>
        GameEngine.CurrentOrNull?.Services.Get<ApplicationInfo>()?.PersistentDataPath
        ?? ApplicationInfo.DefaultPersistentDataPath("Wordvale");
}
