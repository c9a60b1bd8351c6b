using System.Reflection;
using Xunit.Sdk;

namespace DinoCare.Server.Tests.TestSupport;

/// <summary>Runs the theory against a SQLite file of its own.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class SqliteBackendAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Backend.Sqlite]];
}
