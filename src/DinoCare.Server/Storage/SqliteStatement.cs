using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace DinoCare.Server.Storage;

/// <summary>One statement prepared once on the writer's connection and run straight through SQLite's own calls,
/// its parameters bound by position: the hot statements of the writer skip the wrapper's per-run work (looking
/// each parameter up by name, a reader object per run). It runs inside whatever transaction the connection has
/// open. Every value is still a bound parameter.</summary>
internal sealed class SqliteStatement : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly string _sql;
    private readonly string[] _parameters;
    private sqlite3 _database = null!;
    private sqlite3_stmt? _statement;
    private int[] _positions = [];

    /// <summary>The statement is prepared when first used (the tables it names may not be there before the
    /// schema migration).</summary>
    /// <param name="parameters">The statement's parameter names; <see cref="Bind(int, long)"/> takes a place in this list.</param>
    public SqliteStatement(SqliteConnection connection, string sql, params string[] parameters)
    {
        _connection = connection;
        _sql = sql;
        _parameters = parameters;
    }

    private sqlite3_stmt Statement => _statement ?? Prepare();

    private sqlite3_stmt Prepare()
    {
        _database = _connection.Handle ?? throw new InvalidOperationException("The connection is not open.");
        var rc = raw.sqlite3_prepare_v3(_database, _sql, raw.SQLITE_PREPARE_PERSISTENT, out var statement);
        SqliteException.ThrowExceptionForRC(rc, _database);
        var positions = new int[_parameters.Length];
        for (var i = 0; i < _parameters.Length; i++)
        {
            positions[i] = raw.sqlite3_bind_parameter_index(statement, _parameters[i]);
            if (positions[i] == 0)
            {
                statement.Dispose();
                throw new ArgumentException($"The statement has no parameter {_parameters[i]}.");
            }
        }
        _positions = positions;
        _statement = statement;
        return statement;
    }

    public void Bind(int parameter, long value) =>
        SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_int64(Statement, _positions[parameter], value), _database);

    public void Bind(int parameter, string value) =>
        SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_text(Statement, _positions[parameter], value), _database);

    /// <summary>Runs the statement one step: true with a row to read, false once done.</summary>
    public bool Step()
    {
        var rc = raw.sqlite3_step(Statement);
        if (rc == raw.SQLITE_ROW)
        {
            return true;
        }
        if (rc == raw.SQLITE_DONE)
        {
            return false;
        }
        // The step's own error code comes back from the reset.
        SqliteException.ThrowExceptionForRC(raw.sqlite3_reset(Statement), _database);
        SqliteException.ThrowExceptionForRC(rc, _database);
        return false;
    }

    /// <summary>Runs a statement that gives no rows to the end.</summary>
    public void Run()
    {
        try
        {
            while (Step())
            {
            }
        }
        finally
        {
            Reset();
        }
    }

    public long Int64(int column) => raw.sqlite3_column_int64(Statement, column);

    public string Text(int column) => raw.sqlite3_column_text(Statement, column).utf8_to_string();

    /// <summary>Readies the statement for its next run and lets go of the values bound (the transaction's read
    /// of the statement ends here too).</summary>
    public void Reset()
    {
        if (_statement is { } statement)
        {
            _ = raw.sqlite3_reset(statement);
            _ = raw.sqlite3_clear_bindings(statement);
        }
    }

    public void Dispose() => _statement?.Dispose();
}
