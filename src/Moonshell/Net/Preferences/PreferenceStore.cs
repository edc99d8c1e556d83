using Microsoft.Data.Sqlite;

namespace Moonshell.Net.Preferences;

/// <summary>
/// The persistent preferences store: typed values under text keys in one SQLite file. Each write is
/// its own statement in autocommit mode, so it is on disk when the call returns. A value read as
/// another type than it was stored with gives the caller's default.
/// </summary>
public sealed class PreferenceStore : ITextPreferences, IDisposable
{
    /// <summary>File name of the store inside the persistent data folder.</summary>
    public const string FileName = "preferences.db";

    private const long KindInt = 0;
    private const long KindFloat = 1;
    private const long KindString = 2;

    private readonly object _gate = new();
    private readonly SqliteConnection _connection;

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating it when missing. A file SQLite cannot use as the store
    /// (not a database, damaged, a folder in its place) is moved aside as ".bad", logged once, and a new store starts.
    /// </summary>
    public PreferenceStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        try
        {
            _connection = OpenChecked(Path);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            var bad = PersistentData.MoveAside(Path);
            // A journal left beside the damaged file belongs to it, not to the new store.
            foreach (var sidecar in Sidecars)
                if (File.Exists(Path + sidecar))
                    PersistentData.MoveAside(Path + sidecar);
            Moonshell.Core.zxlogger.logwarningformat("偏好设置文件无法使用, 已移到 {0}, 使用新的偏好设置: {1}", bad, ex.Message);
            _connection = OpenChecked(Path);
        }
    }

    private static readonly string[] Sidecars = ["-journal", "-wal", "-shm"];

    // Opened, checked through and given its table, or refused: a damaged file must be found now, not at some later read.
    private static SqliteConnection OpenChecked(string path)
    {
        // No pooling: disposing the store must release the file.
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                if (check.ExecuteScalar() is not "ok")
                    throw new InvalidDataException("the database fails its consistency check");
            }
            using var create = connection.CreateCommand();
            create.CommandText = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID; " +
                "SELECT key, kind, value FROM prefs LIMIT 0";
            create.ExecuteNonQuery();
            return connection;
        }
        catch (Exception)
        {
            connection.Dispose();
            throw;
        }
    }

    public string Path { get; }

    public void SetInt(string key, int value) => Write(key, KindInt, value);

    public void SetFloat(string key, float value) => Write(key, KindFloat, (double)value);

    public void SetString(string key, string value) => Write(key, KindString, value);

    public int GetInt(string key, int defaultValue) =>
        Read(key, KindInt) is long stored ? unchecked((int)stored) : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        Read(key, KindFloat) is double stored ? (float)stored : defaultValue;

    public string GetString(string key, string defaultValue) =>
        Read(key, KindString) is string stored ? stored : defaultValue;

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            using var command = Command("SELECT 1 FROM prefs WHERE key = $key", key);
            return command.ExecuteScalar() is not null;
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            using var command = Command("DELETE FROM prefs WHERE key = $key", key);
            command.ExecuteNonQuery();
        }
    }

    public void DeleteAll() => Execute("DELETE FROM prefs");

    string? ITextPreferences.GetText(string key) => Read(key, KindString) as string;

    void ITextPreferences.SetText(string key, string value) => SetString(key, value);

    public void Dispose()
    {
        lock (_gate)
            _connection.Dispose();
    }

    private void Write(string key, long kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            using var command = Command(
                "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value", key);
            command.Parameters.AddWithValue("$kind", kind);
            command.Parameters.AddWithValue("$value", value);
            command.ExecuteNonQuery();
        }
    }

    private object? Read(string key, long kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            using var command = Command("SELECT value FROM prefs WHERE key = $key AND kind = $kind", key);
            command.Parameters.AddWithValue("$kind", kind);
            var value = command.ExecuteScalar();
            return value is DBNull ? null : value;
        }
    }

    private SqliteCommand Command(string sql, string key)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$key", key);
        return command;
    }

    private void Execute(string sql)
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }
}
