using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The file the log mirrors into: every line carries the local time, and once the file passes
/// <see cref="MaxBytes"/> it becomes "&lt;name&gt;.1" (the one older file kept, replacing the previous one)
/// and a new file starts. A write that fails (a full disk) closes the file; the caller then goes on without it.
/// </summary>
internal sealed class LogFile : IDisposable
{
    private readonly string _path;
    private StreamWriter? _writer;
    private long _size;

    public long MaxBytes { get; }

    public string OldPath => _path + ".1";

    /// <summary>Opens (appending) the file; an existing file already past the size is moved aside first.</summary>
    public LogFile(string path, long maxBytes)
    {
        _path = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        if (File.Exists(_path) && new FileInfo(_path).Length >= maxBytes) File.Move(_path, OldPath, overwrite: true);
        Open();
    }

    private void Open()
    {
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _size = stream.Length;
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>Writes one line (and its stack trace, when given) with the time in front.</summary>
    public void Write(ReadOnlySpan<char> line, string? stackTrace)
    {
        if (_writer == null) return;
        Span<char> stamp = stackalloc char[32];
        DateTime.Now.TryFormat(stamp, out int stampLength, "yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture);
        _writer.Write(stamp[..stampLength]);
        _writer.WriteLine(line);
        _size += Encoding.UTF8.GetByteCount(line) + stampLength + 1;
        if (!string.IsNullOrEmpty(stackTrace))
        {
            _writer.WriteLine(stackTrace);
            _size += Encoding.UTF8.GetByteCount(stackTrace) + 1;
        }
        if (_size >= MaxBytes) Rotate();
    }

    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        File.Move(_path, OldPath, overwrite: true);
        Open();
    }

    public void Dispose()
    {
        var w = _writer;
        _writer = null;
        try { w?.Dispose(); }
        catch (IOException) { }
    }
}
