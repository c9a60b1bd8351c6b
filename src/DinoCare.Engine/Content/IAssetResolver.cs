namespace DinoCare.Engine.Content;

/// <summary>Finds the assets a template or material refers to by name while it is read.</summary>
public interface IAssetResolver
{
    /// <summary>
    /// The asset named <paramref name="name"/> as an instance of <paramref name="assetType"/>, or null when
    /// there is none. May throw when the asset exists but cannot be read.
    /// </summary>
    object? Resolve(string name, Type assetType);
}
