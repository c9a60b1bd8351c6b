using Xunit.Sdk;

namespace DinoCare.Server.Tests.TestSupport;

/// <summary>
/// A theory run on each database the server takes: on a SQLite file and on a PostgreSQL schema of its own, the backend
/// (<see cref="Backend.Sqlite"/> or <see cref="Backend.Postgres"/>) its first argument. With <see cref="Cases"/>, the name
/// of a static member of the test class holding a table (<c>TheoryData</c>), every case runs on each, its values after
/// the backend. When DINOCARE_TEST_PG is not set the PostgreSQL runs are reported as skipped, each with the reason.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
[XunitTestCaseDiscoverer("DinoCare.Server.Tests.TestSupport.DatabaseTheoryDiscoverer", "DinoCare.Server.Tests")]
public sealed class DatabaseTheoryAttribute : TheoryAttribute
{
    public DatabaseTheoryAttribute()
    {
    }

    /// <param name="cases">The static member with the table of cases, as <c>nameof(Member)</c>.</param>
    public DatabaseTheoryAttribute(string cases) => Cases = cases;

    /// <summary>The static member of the test class with the cases, or none: one run per database.</summary>
    public string? Cases { get; }
}
