using System.Reflection;
using Xunit.Sdk;

namespace DinoCare.Server.Tests.TestSupport;

/// <summary>Runs the theory against a PostgreSQL schema of its own when DINOCARE_TEST_PG names a server;
/// skipped otherwise.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class PostgresBackendAttribute : DataAttribute
{
    public override string? Skip
    {
        get => Backend.PostgresConnectionString is null ? $"{Backend.PostgresVariable} is not set" : null;
        set { }
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Backend.Postgres]];
}
