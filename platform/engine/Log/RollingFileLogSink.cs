/*
 * Writes log entries as text lines to one file and limits disk use by rolling it. Write opens the
 * file on first use, appends and flushes a line, then calls Roll once the size limit is reached.
 * Roll closes the writer and leaves the field null, so the next Write opens a fresh file.
 */
using System.Text;

namespace Wordvale.Engine.Log;

/// <summary>
/// Appends lines to "&lt;folder&gt;/&lt;name&gt;.log"; when the file passes the size limit it becomes
/// "&lt;name&gt;.1.log" and older generations shift up, keeping at most <see cref="KeepFiles"/>.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    private readonly string _folder;
    private readonly string _name;
    private StreamWriter? _writer;

    public RollingFileLogSink(string folder, string name = "wordvale", long maxBytes = 1 << 20, int keepFiles = 5)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(keepFiles);
        _folder = folder;
        _name = name;
        MaxBytes = maxBytes;
        KeepFiles = keepFiles;
        Directory.CreateDirectory(folder);
    }

    public long MaxBytes { get; }

    public int KeepFiles { get; }

    public string CurrentPath => Path.Combine(_folder, _name + ".log");

    public void Write(in LogEntry entry)
    {
        _writer ??= Open();
        var line = new StringBuilder()
            .Append(entry.UtcTime.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture))
            .Append(' ')
            .Append(entry.Severity switch { LogSeverity.Debug => "DEBUG", LogSeverity.Warning => "WARN ", LogSeverity.Error => "ERROR", _ => "INFO " })
            .Append(' ')
            .Append(LogColorTags.Strip(LogText.Render(entry)));
        _writer.WriteLine(line);
        _writer.Flush();
        // Checked after the flush, so the length counts this line and a file can exceed MaxBytes
        // by part of its last line. Append mode also counts what an earlier run left.
        if (_writer.BaseStream.Length >= MaxBytes)
        {
            Roll();
        }
    }

    private StreamWriter Open() =>
        new(new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));

    private void Roll()
    {
        // The stream doesn't share delete access, so on Windows the file can't be moved or deleted
        // until it is closed.
        _writer?.Dispose();
        _writer = null;
        if (KeepFiles == 1)
        {
            // No older generation is kept: the file starts again, so it stays bounded.
            File.Delete(CurrentPath);
            return;
        }
        // Oldest first, so no generation is overwritten before it has moved. With KeepFiles 3, .1
        // replaces .2, then the current file becomes .1.
        for (var i = KeepFiles - 1; i >= 1; i--)
        {
            var from = i == 1 ? CurrentPath : Generation(i - 1);
            if (File.Exists(from))
            {
                File.Move(from, Generation(i), overwrite: true);
            }
        }
    }

    private string Generation(int n) => Path.Combine(_folder, $"{_name}.{n}.log");

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
