namespace DinoCare.Engine.Content;

/// <summary>Gives the name under which a referenced asset is written, so that it can be found again on reading.</summary>
public interface IAssetNamer
{
    /// <summary>The asset's name, or null when it has none (writing the reference then fails).</summary>
    string? NameOf(object asset);
}
