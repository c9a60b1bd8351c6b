namespace DinoCare.Content;

/// <summary>One file the builder wrote: its path under the output folder ('/'-separated), its size in bytes and its lowercase hexadecimal MD5.</summary>
public sealed record BuiltFile(string RelativePath, long Size, string Md5);
