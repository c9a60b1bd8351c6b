namespace DinoCare.Server.Tests.TestSupport;

/// <summary>The database a test runs against.</summary>
public static class Backend
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    /// <summary>Names the environment variable with the PostgreSQL connection string the PostgreSQL cases use.</summary>
    public const string PostgresVariable = "DINOCARE_TEST_PG";

    public static string? PostgresConnectionString =>
        Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } value ? value : null;
}
