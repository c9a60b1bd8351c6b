namespace DinoCare.Server.Tests.TestSupport;

/// <summary>A test of what only PostgreSQL does (a database on the network that can go away), reported as skipped
/// when DINOCARE_TEST_PG is not set.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Backend.PostgresConnectionString is null)
        {
            Skip = $"{Backend.PostgresVariable} is not set";
        }
    }
}
