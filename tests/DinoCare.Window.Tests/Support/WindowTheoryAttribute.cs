namespace DinoCare.Window.Tests.Support;

/// <summary>
/// A theory that needs a display: its rows are <see cref="WindowInlineDataAttribute"/>s, each skipped with the
/// reason where there is none (a theory skipped as a whole would count as one test instead of one per row).
/// </summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
}
