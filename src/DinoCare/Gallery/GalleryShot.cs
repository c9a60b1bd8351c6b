namespace DinoCare.Gallery;

/// <summary>One review picture: what to set up, and the file name (without ".png").</summary>
public sealed record GalleryShot(string Name, Action Setup);
