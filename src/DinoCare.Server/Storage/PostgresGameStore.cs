using System.Data.Common;
using Npgsql;

namespace DinoCare.Server.Storage;

/// <summary>PostgreSQL through Npgsql's pool, one transaction per call; several server instances may share
/// the database.</summary>
internal sealed class PostgresGameStore(NpgsqlDataSource dataSource) : SqlGameStore(SqlDialect.Postgres)
{
    protected override async Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken,
        bool leavesVisitors = false)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        var result = await work(connection, transaction);
        await transaction.CommitAsync(cancellationToken);
        return result;
    }

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
