using System.Reflection;
using Xunit.Sdk;

namespace DinoCare.Window.Tests.Support;

/// <summary>
/// One row of a <see cref="WindowTheoryAttribute"/>, skipped with the reason where there is no display: every
/// row shows as skipped on its own, so a run without a display counts the same tests as one with.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class WindowInlineDataAttribute(params object[] data) : DataAttribute
{
    public override string? Skip
    {
        get => WindowFactAttribute.HasDisplay ? null : WindowFactAttribute.NoDisplayReason;
        set { }
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [data];
}
