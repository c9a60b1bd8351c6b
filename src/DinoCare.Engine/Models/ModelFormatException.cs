namespace DinoCare.Engine.Models;

/// <summary>A model file that cannot be read: not a glTF binary, damaged, or using features the engine does not draw.</summary>
public sealed class ModelFormatException : Exception
{
    public ModelFormatException(string message)
        : base(message)
    {
    }

    public ModelFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
