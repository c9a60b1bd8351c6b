/*
 * Checks that SchemaMigrations.Pending returns the unapplied steps in version order, whatever
 * order the steps or the applied versions come in.
 */
using DinoCare.Server.Storage;

namespace DinoCare.Server.Tests.Storage;

public sealed class SchemaMigrationsTests
{
    [Theory]
    [InlineData("", "1 2 3 4")]
    [InlineData("1", "2 3 4")]
    [InlineData("1 3", "2 4")]
    [InlineData("4 1", "2 3")]
    [InlineData("1 2 3 4", "")]
    public void Every_step_not_yet_applied_is_pending_in_order(string applied, string pending)
    {
        var steps = new[] { 3, 1, 4, 2 }.Select(v => new SchemaMigrations.Step(v, _ => [])).ToList();
        // Dropping empty entries turns "" into an empty list; int.Parse would throw on it.
        var done = applied.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToList();

        Assert.Equal(pending, string.Join(' ', SchemaMigrations.Pending(done, steps).Select(s => s.Version)));
    }
}
