namespace DinoCare.Engine.Interop;

/// <summary>A class of the host application, reached by its fully qualified name.</summary>
public interface IHostClass
{
    /// <summary>The value of a static field of the class (e.g. its "instance"), or null.</summary>
    object? GetStatic(string field);
}
