/*
 * Gives a test an isolated place in a shared PostgreSQL database. CreateAsync makes the schema
 * over an administrative connection string and hands out a second string that points into it;
 * DisposeAsync goes back to the administrative one to drop it.
 */
using DinoCare.Server.Storage;
using Npgsql;

namespace DinoCare.Server.Tests.TestSupport;

/// <summary>A schema of its own in the test PostgreSQL database, dropped afterwards.</summary>
public sealed class PostgresSchema : IAsyncDisposable
{
    private readonly string _administration;
    private readonly string _name;

    private PostgresSchema(string administration, string name, string connectionString)
    {
        _administration = administration;
        _name = name;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }

    public static async Task<PostgresSchema> CreateAsync()
    {
        var administration = GameStores.ToConnectionString(Backend.PostgresConnectionString
            ?? throw new InvalidOperationException($"{Backend.PostgresVariable} is not set."));
        // The N format has no hyphens, so the name is a valid identifier without quotes in the SQL
        // below.
        var name = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(administration))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        // With this search path, unqualified table names resolve to the new schema.
        var builder = new NpgsqlConnectionStringBuilder(administration) { SearchPath = name };
        return new PostgresSchema(administration, name, builder.ConnectionString);
    }

    public async ValueTask DisposeAsync()
    {
        // Closes idle pooled connections of the whole process, so none to this schema outlives it.
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(_administration);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_name} CASCADE", connection);
        await command.ExecuteNonQueryAsync();
    }
}
