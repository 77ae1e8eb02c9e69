using Engine.Core;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>A persistent key-value store of int, float and string preferences in one SQLite file.</summary>
/// <remarks>
/// Every set and delete is committed to the file before it returns (write-ahead journal, one transaction
/// each): a value whose setter has returned survives the process being killed at any later moment, and the
/// file stays intact. <see cref="Save"/> also folds the journal into the main file and syncs it to disk, so
/// saved values survive a power loss as well. A key holds one value with its kind; getting it as another
/// kind gives the default. A value whose stored kind is damaged is read by the kind of the value itself. A
/// corrupt file is logged, every row that can still be read from it is salvaged, and the file is renamed with
/// ".bad-" and a UTC timestamp and replaced by a fresh store holding the salvaged values; an empty (0-byte)
/// file is logged and starts a fresh store; a file that cannot be opened at all is logged and the values are
/// kept in memory for the session. Reads come from memory. Safe to use from several threads.
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    const int SqliteCorrupt = 11;
    const int SqliteNotADatabase = 26;

    readonly Lock gate = new();
    readonly Dictionary<string, Stored> values = new(StringComparer.Ordinal);
    readonly TimeProvider clock;
    SqliteConnection? connection;
    bool disposed;

    /// <summary>Opens (or creates) the store in the file at <paramref name="path"/>.</summary>
    /// <param name="path">The database file.</param>
    /// <param name="clock">Clock for the timestamp of a set-aside file; the system clock by default.</param>
    public PreferenceStore(string path, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        this.clock = clock ?? TimeProvider.System;
        lock (gate)
            Open();
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>Path the last corrupt file was moved to, or null when none was set aside.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Whether a value is stored under the key.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return Live().ContainsKey(key);
    }

    /// <summary>The int stored under the key, or <paramref name="defaultValue"/> when absent or of another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out Stored stored) ? (int)stored.Number : defaultValue;

    /// <summary>The float stored under the key, or <paramref name="defaultValue"/> when absent or of another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out Stored stored) ? (float)stored.Real : defaultValue;

    /// <summary>The string stored under the key, or <paramref name="defaultValue"/> when absent or of another kind.</summary>
    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out Stored stored) ? stored.Text! : defaultValue;

    /// <summary>Stores an int under the key, replacing any value, and commits it.</summary>
    public void SetInt(string key, int value) => Set(key, new Stored(Kind.Int, value, 0, null));

    /// <summary>Stores a float under the key, replacing any value, and commits it.</summary>
    public void SetFloat(string key, float value) => Set(key, new Stored(Kind.Float, 0, value, null));

    /// <summary>Stores a string under the key, replacing any value, and commits it.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Stored(Kind.String, 0, 0, value));
    }

    /// <summary>Removes the key and its value, and commits the removal.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (Live().Remove(key))
                Execute("DELETE FROM prefs WHERE key = $key", command => command.Parameters.AddWithValue("$key", key));
        }
    }

    /// <summary>Removes every key, and commits the removal.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            Live().Clear();
            Execute("DELETE FROM prefs", _ => { });
        }
    }

    /// <summary>Folds the journal into the database file and syncs it to disk.</summary>
    /// <remarks>Values are already committed by their setters; this only adds safety against power loss.</remarks>
    public void Save()
    {
        lock (gate)
        {
            Live();
            Execute("PRAGMA wal_checkpoint(FULL)", _ => { });
        }
    }

    /// <summary>Closes the database file; the store cannot be used afterwards.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            connection?.Dispose();
            connection = null;
        }
    }

    bool TryGet(string key, Kind kind, out Stored stored)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return Live().TryGetValue(key, out stored) && stored.Kind == kind;
    }

    void Set(string key, Stored stored)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            Live()[key] = stored;
            Execute(
                "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                command => Bind(command, key, stored));
        }
    }

    Dictionary<string, Stored> Live()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return values;
    }

    static void Bind(SqliteCommand command, string key, Stored stored)
    {
        command.Parameters.AddWithValue("$key", key);
        command.Parameters.AddWithValue("$kind", (int)stored.Kind);
        object value = stored.Kind switch
        {
            Kind.Int => stored.Number,
            // SQLite has no NaN; NULL stands for it and reads back as NaN.
            Kind.Float when double.IsNaN(stored.Real) => DBNull.Value,
            Kind.Float => stored.Real,
            _ => stored.Text!,
        };
        command.Parameters.AddWithValue("$value", value);
    }

    // Runs one statement as its own transaction; a failure is logged and the value stays in memory.
    void Execute(string sql, Action<SqliteCommand> bind)
    {
        if (connection is null)
            return;
        if (!File.Exists(FilePath))
            Recreate();
        if (connection is null)
            return;
        try
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = sql;
            bind(command);
            command.ExecuteNonQuery();
        }
        catch (SqliteException e) when (IsCorruption(e))
        {
            EngineLog.Error($"Preference store {FilePath} is corrupt ({e.Message}); setting it aside and writing the current values to a fresh file.");
            Replace();
            try
            {
                RewriteAll();
            }
            catch (SqliteException again)
            {
                EngineLog.Error($"Preference store {FilePath} could not be rewritten ({again.Message}); values are kept for this session only.");
                Close();
            }
        }
        catch (SqliteException e)
        {
            EngineLog.Error($"Preference store {FilePath} could not be written ({e.Message}); the value is kept for this session only.");
        }
    }

    void Open()
    {
        if (File.Exists(FilePath) && new FileInfo(FilePath).Length == 0 && !HasJournal())
            EngineLog.Error($"Preference store {FilePath} is an empty file (0 bytes); its values are lost and a fresh store starts.");
        try
        {
            connection = Connect();
            CheckIntegrity(connection);
            Load(connection);
        }
        catch (SqliteException e) when (IsCorruption(e))
        {
            Close();
            values.Clear();
            int salvaged = Salvage();
            EngineLog.Error($"Preference store {FilePath} is corrupt ({e.Message}); {salvaged} readable value(s) salvaged, the file set aside and a fresh one started with them.");
            Replace();
            if (salvaged > 0)
            {
                try { RewriteAll(); }
                catch (SqliteException again)
                {
                    EngineLog.Error($"Preference store {FilePath}: the salvaged values could not be written ({again.Message}); they are kept for this session only.");
                    Close();
                }
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Preference store {FilePath} cannot be opened ({e.Message}); preferences are kept in memory for this session.");
            Close();
        }
    }

    // The file (or its whole folder) was deleted while open: writes would go to a file nobody can open again.
    void Recreate()
    {
        EngineLog.Error($"Preference store {FilePath} was deleted while the game ran; writing the current values to a new file.");
        Close();
        try
        {
            connection = Connect();
            RewriteAll();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Preference store {FilePath} could not be made again ({e.Message}); values are kept for this session only.");
            Close();
        }
    }

    bool HasJournal() => File.Exists(FilePath + "-wal") && new FileInfo(FilePath + "-wal").Length > 0;

    // Reads, without changing the file, every row of a corrupt store up to the first one that cannot be read.
    int Salvage()
    {
        int salvaged = 0;
        try
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            using var opened = new SqliteConnection(builder.ToString());
            opened.Open();
            Load(opened, () => salvaged++);
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or InvalidOperationException)
        {
            // The rest of the file cannot be read; what was read so far is kept.
        }
        return salvaged;
    }

    // Moves the corrupt file aside and opens an empty one in its place.
    void Replace()
    {
        Close();
        try
        {
            SetAside();
            connection = Connect();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Preference store {FilePath} could not be replaced ({e.Message}); preferences are kept in memory for this session.");
            Close();
        }
    }

    void RewriteAll()
    {
        if (connection is null)
            return;
        using SqliteTransaction transaction = connection.BeginTransaction();
        foreach ((string key, Stored stored) in values)
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value)";
            Bind(command, key, stored);
            command.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    void Close()
    {
        connection?.Dispose();
        connection = null;
    }

    SqliteConnection Connect()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Without pooling the file is really closed on dispose, so a corrupt one can be moved aside.
        var builder = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        var opened = new SqliteConnection(builder.ToString());
        try
        {
            opened.Open();
            using SqliteCommand command = opened.CreateCommand();
            // NORMAL in a write-ahead journal: a commit survives a killed process; checkpoints sync to disk.
            command.CommandText =
                "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; " +
                "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)";
            command.ExecuteNonQuery();
            return opened;
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    static void CheckIntegrity(SqliteConnection opened)
    {
        using SqliteCommand command = opened.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        string? verdict = command.ExecuteScalar() as string;
        if (verdict != "ok")
            throw new SqliteException($"integrity check failed: {verdict}", SqliteCorrupt);
    }

    // Reads every row into the values; each value read is counted through the callback.
    void Load(SqliteConnection opened, Action? counted = null)
    {
        using SqliteCommand command = opened.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (ReadRow(reader) is var (key, stored))
            {
                values[key] = stored;
                counted?.Invoke();
            }
        }
    }

    // One row as key and value; a value that fits no kind is logged and skipped.
    (string Key, Stored Value)? ReadRow(SqliteDataReader reader)
    {
        if (reader.IsDBNull(0))
            return null;
        string key = reader.GetString(0);
        object rawKind = reader.GetValue(1);
        Kind kind = rawKind is long k && Enum.IsDefined((Kind)k) ? (Kind)k : 0;
        Stored? stored = ReadValue(kind, reader.GetValue(2));
        if (stored is null)
        {
            // A damaged kind column: the value itself says which kind it is.
            stored = ReadValue(KindOf(reader.GetValue(2)), reader.GetValue(2));
            if (stored is null)
            {
                EngineLog.Error($"Preference store {FilePath}: key '{key}' holds an unreadable value and is ignored.");
                return null;
            }
            EngineLog.Error($"Preference store {FilePath}: key '{key}' has a damaged kind ({rawKind}); read as {stored.Value.Kind} from its value.");
        }
        return (key, stored.Value);
    }

    static Kind KindOf(object raw) => raw switch
    {
        long number when number is >= int.MinValue and <= int.MaxValue => Kind.Int,
        double or DBNull => Kind.Float,
        string => Kind.String,
        _ => 0,
    };

    static Stored? ReadValue(Kind kind, object raw)
    {
        return (kind, raw) switch
        {
            (Kind.Int, long number) when number is >= int.MinValue and <= int.MaxValue => new Stored(Kind.Int, (int)number, 0, null),
            (Kind.Float, double real) => new Stored(Kind.Float, 0, real, null),
            (Kind.Float, long whole) => new Stored(Kind.Float, 0, whole, null),
            (Kind.Float, DBNull) => new Stored(Kind.Float, 0, double.NaN, null),
            (Kind.String, string text) => new Stored(Kind.String, 0, 0, text),
            _ => null,
        };
    }

    void SetAside()
    {
        if (!File.Exists(FilePath))
            return;
        string stamp = clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmssfff'Z'");
        string target = FilePath + ".bad-" + stamp;
        for (int n = 2; File.Exists(target); n++)
            target = $"{FilePath}.bad-{stamp}-{n}";
        File.Move(FilePath, target);
        if (File.Exists(FilePath + "-wal"))
            File.Move(FilePath + "-wal", target + "-wal");
        File.Delete(FilePath + "-shm");
        SetAsidePath = target;
    }

    static bool IsCorruption(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    enum Kind
    {
        Int = 1,
        Float = 2,
        String = 3,
    }

    readonly record struct Stored(Kind Kind, int Number, double Real, string? Text);
}
