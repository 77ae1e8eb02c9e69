using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Storage;

namespace DeviceSdk;

/// <summary>What the simulated analytics services received: kept in memory for tests and appended, one JSON object
/// a line, to "analytics.jsonl" in the writable root for a person to read.</summary>
public sealed class AnalyticsLog
{
    /// <summary>The file in the writable root.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly Lock _gate = new();
    private readonly List<AnalyticsRecord> _records = new();
    private bool _fileFailed;

    /// <summary>Every record so far, oldest first.</summary>
    public IReadOnlyList<AnalyticsRecord> Records
    {
        get { lock (_gate) return _records.ToArray(); }
    }

    /// <summary>The records of one service, oldest first.</summary>
    public IReadOnlyList<AnalyticsRecord> Of(string service)
    {
        lock (_gate) return _records.Where(r => r.Service == service).ToArray();
    }

    /// <summary>Forgets the records in memory (the file is kept).</summary>
    public void Clear()
    {
        lock (_gate) _records.Clear();
    }

    /// <summary>Records a call.</summary>
    public void Add(AnalyticsRecord record)
    {
        string line = ToJsonLine(record);
        lock (_gate)
        {
            _records.Add(record);
            try
            {
                File.AppendAllText(Path.Combine(FileRoots.WritableRoot, FileName), line + "\n", new UTF8Encoding(false));
                _fileFailed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_fileFailed) EngineLog.Error($"DeviceSdk: {FileName} cannot be written: {e.Message}");
                _fileFailed = true;
            }
        }
    }

    private static string ToJsonLine(AnalyticsRecord record)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", record.UtcTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("service", record.Service);
            json.WriteString("method", record.Method);
            if (record.Name is not null) json.WriteString("name", record.Name);
            if (record.Value is not null) json.WriteString("value", record.Value);
            if (record.Properties is not null)
            {
                json.WritePropertyName("properties");
                json.WriteRawValue(record.Properties);
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
