using Microsoft.Data.Sqlite;

namespace Orvanel.PlatformServices;

/// <summary>One statement run for its effect, with its values as parameters; shared by our SQLite files.</summary>
internal static class Sql
{
    public static void Exec(SqliteConnection c, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        cmd.ExecuteNonQuery();
    }
}
