namespace DinoCare.Engine.Interop;

/// <summary>An object of the host application whose methods the game calls by name.</summary>
public interface IHostObject
{
    /// <summary>Calls <paramref name="method"/> with string or int arguments and returns its result.</summary>
    object? Call(string method, params object?[] args);
}
