using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Flipora.Game.Services;

namespace Flipora.Services.Analytics;

/// <summary>
/// The local analytics sink: appends one JSON line per event to <c>analytics.jsonl</c> in the data folder,
/// <c>{"name":…,"parameters":{…},"time":…}</c> with the parameters in the order given and the time in UTC.
/// Each line is flushed as it is written, so a crash loses at most the event being written. A file that cannot be
/// written drops events with one warning; the game is never disturbed.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // A log for people to read: keep "/" and non-ASCII text as they are; the text stays valid JSON.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly TimeProvider _clock;
    private readonly Action<string> _warn;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Lock _gate = new();
    private FileStream? _file;
    private bool _broken;
    private bool _disposed;

    /// <param name="dataDirectory">The player's data folder; created when the first event is written.</param>
    /// <param name="warn">Receives the one warning about a file that cannot be written.</param>
    public JsonLinesAnalyticsService(string dataDirectory, TimeProvider? clock = null, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        FilePath = Path.Combine(dataDirectory, FileName);
        _clock = clock ?? TimeProvider.System;
        _warn = warn ?? Flipora.Engine.Core.Log.Warning;
    }

    public string FilePath { get; }

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        parameters ??= [];
        lock (_gate)
        {
            if (_disposed || _broken)
            {
                return;
            }
            _buffer.ResetWrittenCount();
            using (var json = new Utf8JsonWriter(_buffer, WriterOptions))
            {
                json.WriteStartObject();
                json.WriteString("name", name);
                json.WriteStartObject("parameters");
                foreach (var parameter in parameters)
                {
                    if (parameter.IsNumber)
                    {
                        WriteNumber(json, parameter.Name, parameter.DoubleValue);
                    }
                    else
                    {
                        json.WriteString(parameter.Name, parameter.StringValue);
                    }
                }
                json.WriteEndObject();
                json.WriteString("time", _clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                json.WriteEndObject();
            }
            _buffer.Write("\n"u8);
            Append(_buffer.WrittenSpan);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _file?.Dispose();
            _file = null;
        }
    }

    private static void WriteNumber(Utf8JsonWriter json, string name, double value)
    {
        // JSON has no NaN or infinity; such a value is kept as text rather than lost.
        if (double.IsFinite(value))
        {
            json.WriteNumber(name, value);
        }
        else
        {
            json.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The log is rotated at this size; it and the one before it are kept, a few megabytes in all.</summary>
    public const long MaxFileBytes = 2 * 1024 * 1024;

    /// <summary>The name of the log before the current one.</summary>
    public const string PreviousFileName = "analytics.1.jsonl";

    private void Append(ReadOnlySpan<byte> line)
    {
        try
        {
            if (_file is not null && _file.Length + line.Length > MaxFileBytes)
            {
                _file.Dispose();
                _file = null;
                File.Move(FilePath, Path.Combine(Path.GetDirectoryName(FilePath)!, PreviousFileName), overwrite: true);
            }
            if (_file is null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                _file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            }
            _file.Write(line);
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _broken = true;
            _file?.Dispose();
            _file = null;
            _warn($"Analytics events are not recorded: {FilePath} cannot be written ({e.Message}).");
        }
    }
}
