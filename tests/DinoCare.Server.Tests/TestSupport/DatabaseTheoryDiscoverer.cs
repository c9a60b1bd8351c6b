/*
 * Expands one theory method into xUnit test cases, by crossing the two backends with the rows of
 * the attribute's case table. Discover reads the table through reflection, puts the backend name
 * in front of each row and decides per backend whether the row runs or is reported as skipped.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace DinoCare.Server.Tests.TestSupport;

/// <summary>Makes the runs of a <see cref="DatabaseTheoryAttribute"/>: every case on every backend, the PostgreSQL
/// ones skipped with the reason when no server is configured for them.</summary>
public sealed class DatabaseTheoryDiscoverer(IMessageSink diagnosticMessageSink) : TheoryDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute)
    {
        ArgumentNullException.ThrowIfNull(testMethod);
        var theory = (DatabaseTheoryAttribute)((IReflectionAttributeInfo)theoryAttribute).Attribute;
        // A Skip set on the attribute wins over the expansion, so the table is not even read.
        if (theory.Skip is { } skip)
        {
            return CreateTestCasesForSkip(discoveryOptions, testMethod, theoryAttribute, skip);
        }

        // Without a table there is a single empty row, which still gives one run per backend.
        var cases = theory.Cases is { } member ? Cases(testMethod.TestClass.Class.ToRuntimeType(), member) : [[]];
        var postgresSkip = Backend.PostgresConnectionString is null ? $"{Backend.PostgresVariable} is not set" : null;
        var runs = new List<IXunitTestCase>();
        foreach (var backend in (string[])[Backend.Sqlite, Backend.Postgres])
        {
            foreach (var values in cases)
            {
                // A table with rows (1) and (2) gives (sqlite, 1), (sqlite, 2), (postgres, 1),
                // (postgres, 2).
                object?[] row = [backend, .. values];
                runs.AddRange(backend == Backend.Postgres && postgresSkip is not null
                    ? CreateTestCasesForSkippedDataRow(discoveryOptions, testMethod, theoryAttribute, row!, postgresSkip)
                    : CreateTestCasesForDataRow(discoveryOptions, testMethod, theoryAttribute, row!));
            }
        }

        return runs;
    }

    private static List<object?[]> Cases(Type testClass, string member)
    {
        const BindingFlags Static = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        // Tries a property, then a field, then a parameterless method; a member that is absent or
        // yields null falls through to the next.
        var value = testClass.GetProperty(member, Static)?.GetValue(null)
            ?? testClass.GetField(member, Static)?.GetValue(null)
            ?? testClass.GetMethod(member, Static, Type.EmptyTypes)?.Invoke(null, null)
            ?? throw new InvalidOperationException($"{testClass.Name} has no static member {member} with cases");
        return [.. ((IEnumerable<object?[]>)value)];
    }
}
