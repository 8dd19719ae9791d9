using System.Globalization;
using Engine.Logging;

using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// Reads an existing save file through a read-only connection, so that nothing in the file, its
/// write-ahead log or its header changes before the file is known to be a save: a file that turns out
/// not to be one can then be kept aside exactly as it was found.
/// </summary>
internal static class SaveFileReader
{
    /// <summary>Warnings about single unreadable entries before the rest are only counted.</summary>
    private const int WarnedEntries = 20;

    private static readonly string[] Columns = { "key", "kind", "int_value", "real_value", "text_value" };

    /// <summary>What the file holds: its schema version and every readable value.</summary>
    internal sealed record Contents(long Version, Dictionary<string, StoredValue> Values);

    /// <summary>
    /// Reads the file at <paramref name="path"/>. Entries that cannot be read are skipped with one
    /// warning each. Throws <see cref="NewerSaveException"/> for a newer schema,
    /// <see cref="UnreadableSaveException"/> for a file that is not a save (or a damaged one), and
    /// <see cref="SqliteException"/> when the file cannot be opened at all (locked, unreadable folder).
    /// </summary>
    public static Contents Read(string path, EngineLog log)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString();
        using var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version > SqliteStore.SchemaVersion) throw new NewerSaveException(path, version);
            if (version < 0) throw new UnreadableSaveException($"its schema version {version} is not one of ours");
            bool hasTable = CheckSchema(connection);
            string check = Convert.ToString(Scalar(connection, "PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
            if (!string.Equals(check, "ok", StringComparison.Ordinal)) throw new UnreadableSaveException($"it is damaged ({PrintableText.Escape(check)})");
            var values = hasTable ? Load(connection, path, log) : new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            return new Contents(version, values);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26)
        {
            // SQLITE_CORRUPT, SQLITE_NOTADB: the bytes are not a database that can be read.
            throw new UnreadableSaveException(e.Message);
        }
    }

    /// <summary>Fails unless the file holds nothing or exactly the store's table; returns whether the table is there.</summary>
    private static bool CheckSchema(SqliteConnection connection)
    {
        bool hasTable = false;
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT type, name, tbl_name FROM sqlite_master";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                string type = reader.IsDBNull(0) ? "" : reader.GetString(0);
                string name = reader.IsDBNull(1) ? "" : reader.GetString(1);
                string table = reader.IsDBNull(2) ? "" : reader.GetString(2);
                if (type == "table" && name == "kv") hasTable = true;
                else if (type == "index" && table == "kv" && name.StartsWith("sqlite_autoindex_kv_", StringComparison.Ordinal)) continue;
                else throw new UnreadableSaveException($"it holds more than a save ({PrintableText.Escape(type)} '{PrintableText.Escape(name)}')");
            }
        }
        if (!hasTable) return false;

        var found = new List<string>();
        string? primary = null;
        int primaryCount = 0;
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "PRAGMA table_info(kv)";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                string column = reader.GetString(1);
                found.Add(column);
                if (reader.GetInt64(5) > 0)
                {
                    primary = column;
                    primaryCount++;
                }
            }
        }
        if (found.Count != Columns.Length || !Columns.All(c => found.Contains(c, StringComparer.OrdinalIgnoreCase)))
        {
            throw new UnreadableSaveException($"its table kv has the columns {PrintableText.Escape(string.Join(", ", found))}, not {string.Join(", ", Columns)}");
        }
        if (primaryCount != 1 || !string.Equals(primary, "key", StringComparison.OrdinalIgnoreCase))
        {
            throw new UnreadableSaveException("its table kv is not keyed by its key column");
        }
        return true;
    }

    private static Dictionary<string, StoredValue> Load(SqliteConnection connection, string path, EngineLog log)
    {
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        using var cmd = connection.CreateCommand();
        // The storage class of each cell, so that no value is converted on the way out ("12abc" is not 12).
        cmd.CommandText = "SELECT key, typeof(key), kind, typeof(kind), int_value, typeof(int_value), real_value, typeof(real_value), text_value, typeof(text_value) FROM kv";
        using var reader = cmd.ExecuteReader();
        int skipped = 0;
        while (reader.Read())
        {
            string? problem = ReadRow(reader, out string? key, out StoredValue value);
            if (problem is null)
            {
                values[key!] = value;
                continue;
            }
            skipped++;
            if (skipped <= WarnedEntries)
            {
                string which = key is null ? "an entry without a key" : $"the entry '{PrintableText.Escape(key)}'";
                log.Warning($"The save file '{path}' has {which} that cannot be read ({problem}); it is skipped and reads as absent.");
            }
        }
        if (skipped > WarnedEntries) log.Warning($"The save file '{path}' has {skipped - WarnedEntries} more entries that cannot be read; they are skipped.");
        return values;
    }

    /// <summary>Null when the row is a value; otherwise what is wrong with it.</summary>
    private static string? ReadRow(SqliteDataReader r, out string? key, out StoredValue value)
    {
        value = default;
        key = r.GetString(1) == "text" ? r.GetString(0) : null;
        if (key is null) return $"its key is {r.GetString(1)}, not text";
        if (r.GetString(3) != "integer") return $"its kind is {r.GetString(3)}, not a number";
        long kind = r.GetInt64(2);
        switch (kind)
        {
            case (long)StoredKind.Int:
                if (r.GetString(5) != "integer") return $"its whole number is {r.GetString(5)}";
                long n = r.GetInt64(4);
                if (n is < int.MinValue or > int.MaxValue) return $"its whole number {n} is out of range";
                value = StoredValue.Of((int)n);
                return null;
            case (long)StoredKind.Float:
                string realType = r.GetString(7);
                if (realType == "null" && r.GetString(9) == "text" && r.GetString(8) == SqliteStore.NaNText)
                {
                    value = StoredValue.Of(float.NaN);
                    return null;
                }
                if (realType is not ("real" or "integer")) return $"its number is {realType}";
                double d = r.GetDouble(6);
                if (double.IsFinite(d) && !float.IsFinite((float)d)) return $"its number {d.ToString("R", CultureInfo.InvariantCulture)} is out of range";
                value = StoredValue.Of((float)d);
                return null;
            case (long)StoredKind.String:
                if (r.GetString(9) != "text") return $"its text is {r.GetString(9)}";
                value = StoredValue.Of(r.GetString(8));
                return null;
            default:
                return $"its kind {kind} is unknown";
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
