using Sql = Microsoft.Data.Sqlite;

namespace Orvanel;

/// <summary>
/// A question database file, opened read-only for each query. A missing file gives no table (and an
/// error line); a file that is not a database, or a query SQLite refuses, raises <see cref="SqliteException"/>.
/// </summary>
public sealed class SqliteDatabase
{
    readonly string connectionString;

    public SqliteDatabase(string path)
    {
        Path = path;
        // No pooling: an installed bank must be deletable and replaceable at any time.
        connectionString = new Sql.SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = Sql.SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString();
    }

    public string Path { get; }

    public SqliteTable? Query(string select)
    {
        if (!File.Exists(Path))
        {
            Logs.error("Database file not found: " + Path);
            return null;
        }
        try
        {
            using var connection = new Sql.SqliteConnection(connectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = select;
            using var reader = command.ExecuteReader();
            var columns = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
            for (int i = 0; i < reader.FieldCount; i++) columns.TryAdd(reader.GetName(i), i);
            var rows = new List<object?[]>();
            while (reader.Read())
            {
                var values = new object?[reader.FieldCount];
                for (int i = 0; i < values.Length; i++) values[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
                rows.Add(values);
            }
            return new SqliteTable(columns, rows);
        }
        catch (Sql.SqliteException e)
        {
            throw new SqliteException($"{System.IO.Path.GetFileName(Path)}: {e.Message}", e) { ResultCode = e.SqliteErrorCode };
        }
    }
}

/// <summary>The rows of one query; values are read by column name.</summary>
public sealed class SqliteTable
{
    readonly Dictionary<string, int> columns;
    readonly List<object?[]> rows;

    internal SqliteTable(Dictionary<string, int> columns, List<object?[]> rows)
    {
        this.columns = columns;
        this.rows = rows;
    }

    public int Count => rows.Count;
    public SqliteRow this[int index] => new(this, index);

    internal object? Value(int row, string column) =>
        columns.TryGetValue(column, out var i) ? rows[row][i] : throw new SqliteException("No column " + column + " in the result.");
}

public readonly struct SqliteRow
{
    readonly SqliteTable table;
    readonly int index;

    internal SqliteRow(SqliteTable table, int index)
    {
        this.table = table;
        this.index = index;
    }

    public object? this[string column] => table.Value(index, column);

    public string? GetText(string column) => this[column] switch
    {
        null => null,
        string s => s,
        byte[] b => System.Text.Encoding.UTF8.GetString(b),
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        var v => v.ToString(),
    };

    /// <summary>An integer column; NULL or text that is no number reads as 0.</summary>
    public int GetInt(string column) => this[column] switch
    {
        long l => (int)l,
        double d => (int)d,
        string s when int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) => i,
        _ => 0,
    };
}
