using Npgsql;

namespace DinoCare.Server.Storage;

/// <summary>Opens the store a <c>--db</c> value names: a PostgreSQL URL or connection string, else a SQLite file.</summary>
internal static class GameStores
{
    private const int AutoPreparedStatements = 32;

    public static bool IsPostgres(string database) =>
        database.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
        || database.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
        || database.Contains("Host=", StringComparison.OrdinalIgnoreCase);

    public static IGameStore Open(string database)
    {
        if (!IsPostgres(database))
        {
            return new SqliteGameStore(database);
        }
        var builder = new NpgsqlConnectionStringBuilder(ToConnectionString(database)) { MaxAutoPrepare = AutoPreparedStatements };
        return new PostgresGameStore(NpgsqlDataSource.Create(builder));
    }

    /// <summary>Turns postgres://user:password@host:port/database?key=value into an Npgsql connection string.</summary>
    public static string ToConnectionString(string database)
    {
        if (!database.Contains("://", StringComparison.Ordinal))
        {
            return database;
        }
        var uri = new Uri(database);
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.IsDefaultPort || uri.Port <= 0 ? 5432 : uri.Port,
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')),
        };
        if (uri.UserInfo.Length > 0)
        {
            var parts = uri.UserInfo.Split(':', 2);
            builder.Username = Uri.UnescapeDataString(parts[0]);
            if (parts.Length == 2)
            {
                builder.Password = Uri.UnescapeDataString(parts[1]);
            }
        }
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var keyValue = pair.Split('=', 2);
            builder[Uri.UnescapeDataString(keyValue[0])] = keyValue.Length == 2 ? Uri.UnescapeDataString(keyValue[1]) : "";
        }
        return builder.ConnectionString;
    }

    /// <summary>Where the server secret lives unless told: beside a SQLite file, else in the working folder.</summary>
    public static string DefaultSecretFile(string database) =>
        IsPostgres(database) ? Path.GetFullPath("dinocare-server.secret") : Path.GetFullPath(database) + ".secret";
}
