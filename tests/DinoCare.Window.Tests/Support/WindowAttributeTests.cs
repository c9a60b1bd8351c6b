/*
 * Scans this test assembly by reflection to check that theories needing a display leave the
 * skipping to their rows, and that rows and facts carry the reason just when HasDisplay is false.
 */
using System.Reflection;
using Xunit.Sdk;

namespace DinoCare.Window.Tests.Support;

/// <summary>Window tests show as skipped, with the reason, one per test and row, where there is no display.</summary>
public sealed class WindowAttributeTests
{
    [Fact]
    public void Every_row_of_a_window_theory_skips_on_its_own_with_the_reason()
    {
        var theories = typeof(WindowAttributeTests).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods())
            .Where(m => m.GetCustomAttribute<WindowTheoryAttribute>() != null)
            .ToList();

        // Assert.All passes on an empty list, so a scan that found nothing would otherwise look
        // like success.
        Assert.NotEmpty(theories);
        Assert.All(theories, m =>
        {
            Assert.Null(m.GetCustomAttribute<WindowTheoryAttribute>()!.Skip);
            var rows = m.GetCustomAttributes<DataAttribute>().ToList();
            Assert.NotEmpty(rows);
            // A plain InlineData row would run even without a display.
            Assert.All(rows, r => Assert.IsType<WindowInlineDataAttribute>(r));
            Assert.All(rows, r => Assert.Equal(WindowFactAttribute.HasDisplay ? null : WindowFactAttribute.NoDisplayReason, r.Skip));
        });
        Assert.Equal(WindowFactAttribute.HasDisplay ? null : WindowFactAttribute.NoDisplayReason, new WindowFactAttribute().Skip);
    }
}
