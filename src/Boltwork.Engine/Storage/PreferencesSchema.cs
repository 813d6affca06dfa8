using Microsoft.Data.Sqlite;

namespace Boltwork.Engine.Storage;

/// <summary>
/// The one table of the preferences store and the check that a database holds it as the store
/// writes it. A database that holds something else under that name was written by another
/// program or another version: the store's statements would fail on it, or store values that
/// read back changed, so it is set aside rather than used.
/// </summary>
internal static class PreferencesSchema
{
    public const string TableName = "prefs";

    public const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID";

    private enum Affinity { Text, Numeric, Integer, Real, Blob }

    /// <summary>
    /// Null when the database holds the store's table, or nothing at all (then
    /// <paramref name="hasTable"/> is false and the table is still to be made); otherwise what
    /// is wrong. Only reads.
    /// </summary>
    public static string? Check(SqliteConnection connection, out bool hasTable)
    {
        hasTable = false;
        var kinds = new List<string>();
        long objects;
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT type FROM sqlite_master WHERE name = 'prefs' COLLATE NOCASE";
            using var reader = command.ExecuteReader();
            while (reader.Read()) kinds.Add(reader.IsDBNull(0) ? "?" : reader.GetString(0));
        }
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT count(*) FROM sqlite_master";
            objects = Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        if (kinds.Count == 0)
            return objects == 0 ? null : $"no {TableName} table among its {objects} other tables and indexes";
        if (kinds.Count > 1 || kinds[0] != "table") return $"{TableName} is a {string.Join(" and a ", kinds)}, not a table";
        hasTable = true;

        var columns = new List<(string Name, string Type, long Key)>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA table_info(prefs)";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                columns.Add((reader.GetString(1), reader.IsDBNull(2) ? "" : reader.GetString(2), reader.IsDBNull(5) ? 0 : reader.GetInt64(5)));
        }
        var names = columns.Select(c => c.Name.ToLowerInvariant()).OrderBy(n => n, StringComparer.Ordinal).ToList();
        if (!names.SequenceEqual(new[] { "key", "kind", "value" }))
            return $"its {TableName} table has the columns ({string.Join(", ", columns.Select(c => c.Name))}), not (key, kind, value)";
        var key = columns.Single(c => c.Name.Equals("key", StringComparison.OrdinalIgnoreCase));
        if (key.Key != 1 || columns.Count(c => c.Key != 0) != 1)
            return $"its {TableName} table does not have the key alone as its primary key";
        var kind = columns.Single(c => c.Name.Equals("kind", StringComparison.OrdinalIgnoreCase));
        var value = columns.Single(c => c.Name.Equals("value", StringComparison.OrdinalIgnoreCase));
        // Affinities that would convert what is stored: a TEXT value column turns 12 into "12".
        if (AffinityOf(key.Type) is not (Affinity.Text or Affinity.Blob)) return $"its key column is of type {key.Type}, not text";
        if (AffinityOf(kind.Type) is not (Affinity.Integer or Affinity.Numeric)) return $"its kind column is of type {kind.Type}, not integer";
        if (AffinityOf(value.Type) != Affinity.Blob) return $"its value column is of type {value.Type}, which converts what is stored";

        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'trigger' AND tbl_name = 'prefs' COLLATE NOCASE";
            if (Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0)
                return $"triggers act on its {TableName} table";
        }
        return null;
    }

    /// <summary>SQLite's rules for the affinity of a declared column type.</summary>
    private static Affinity AffinityOf(string declared)
    {
        var type = declared.ToUpperInvariant();
        if (type.Contains("INT", StringComparison.Ordinal)) return Affinity.Integer;
        if (type.Contains("CHAR", StringComparison.Ordinal) || type.Contains("CLOB", StringComparison.Ordinal) || type.Contains("TEXT", StringComparison.Ordinal))
            return Affinity.Text;
        if (type.Length == 0 || type.Contains("BLOB", StringComparison.Ordinal)) return Affinity.Blob;
        if (type.Contains("REAL", StringComparison.Ordinal) || type.Contains("FLOA", StringComparison.Ordinal) || type.Contains("DOUB", StringComparison.Ordinal))
            return Affinity.Real;
        return Affinity.Numeric;
    }
}
