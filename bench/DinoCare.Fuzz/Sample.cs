namespace DinoCare.Fuzz;

/// <summary>One valid file a reader is fed damaged copies of, with what the reader needs beside it (a bundle to resolve references in).</summary>
internal sealed record Sample(string Name, byte[] Bytes, object? Context = null);
