/*
 * Exercises SqliteStatement against a real in-memory database, with a new connection and an empty
 * table t for each test. Writes go through Bind and Run; reads go through Step, then Int64 or Text
 * by column, then Reset.
 */
using DinoCare.Server.Storage;
using Microsoft.Data.Sqlite;

namespace DinoCare.Server.Tests.Storage;

public sealed class SqliteStatementTests
{
    [Fact]
    public void A_failed_run_throws_and_leaves_the_statement_ready_for_the_next_one()
    {
        using var connection = Open();
        using var insert = new SqliteStatement(connection, "INSERT INTO t (k, v) VALUES (@k, @v)", "@v", "@k");
        insert.Bind(1, 1);
        insert.Bind(0, "one");
        insert.Run();
        insert.Bind(1, 1);
        insert.Bind(0, "again");
        // Key 1 is already stored, so the primary key rejects this run; the binds and the run that
        // follow need no Reset in between.
        Assert.Throws<SqliteException>(insert.Run);
        insert.Bind(1, 2);
        insert.Bind(0, "two \u00e9\u4e00 ' \"; DROP TABLE t; --");
        insert.Run();

        using var select = new SqliteStatement(connection, "SELECT k, v FROM t ORDER BY k");
        var rows = new List<(long, string)>();
        while (select.Step())
        {
            rows.Add((select.Int64(0), select.Text(1)));
        }
        select.Reset();
        Assert.Equal([(1L, "one"), (2L, "two \u00e9\u4e00 ' \"; DROP TABLE t; --")], rows);
    }

    [Fact]
    public void A_statement_runs_inside_the_connection_s_open_transaction()
    {
        using var connection = Open();
        using var insert = new SqliteStatement(connection, "INSERT INTO t (k, v) VALUES (@k, @v)", "@k", "@v");
        using (var transaction = connection.BeginTransaction())
        {
            insert.Bind(0, 5);
            insert.Bind(1, "rolled back");
            insert.Run();
            transaction.Rollback();
        }
        using var count = new SqliteStatement(connection, "SELECT COUNT(*) FROM t");
        // COUNT(*) yields one row even for an empty table, so Step is true and the 0 is read from
        // that row.
        Assert.True(count.Step());
        Assert.Equal(0, count.Int64(0));
        count.Reset();
    }

    [Fact]
    public void A_parameter_the_statement_does_not_have_is_refused_when_it_is_prepared()
    {
        using var connection = Open();
        using var statement = new SqliteStatement(connection, "SELECT v FROM t WHERE k = @k", "@key");
        // Constructing with the unknown name does not throw; the first Bind does.
        Assert.Throws<ArgumentException>(() => statement.Bind(0, 1));
        using var missingTable = new SqliteStatement(connection, "SELECT * FROM nowhere");
        Assert.Throws<SqliteException>(() => missingTable.Step());
    }

    private static SqliteConnection Open()
    {
        // Each :memory: connection gets a private database that vanishes when it closes.
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        using var create = connection.CreateCommand();
        create.CommandText = "CREATE TABLE t (k INTEGER PRIMARY KEY, v TEXT NOT NULL)";
        create.ExecuteNonQuery();
        return connection;
    }
}
