namespace Orvanel;

/// <summary>A question database that cannot be opened or read.</summary>
public sealed class SqliteException : Exception
{
    public SqliteException(string message) : base(message) { }

    public SqliteException(string message, Exception inner) : base(message, inner) { }

    /// <summary>SQLite's result code when the fault came from SQLite itself; 0 otherwise.</summary>
    public int ResultCode { get; init; }
}
