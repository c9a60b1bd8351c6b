namespace DinoCare.Server.Tests.TestSupport;

/// <summary>A fact that needs the test PostgreSQL server; skipped when DINOCARE_TEST_PG is not set.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class PostgresFactAttribute : FactAttribute
{
    public override string? Skip
    {
        get => Backend.PostgresConnectionString is null ? $"{Backend.PostgresVariable} is not set" : null;
        set { }
    }
}
