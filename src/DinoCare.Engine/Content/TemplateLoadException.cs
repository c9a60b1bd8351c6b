namespace DinoCare.Engine.Content;

/// <summary>A template could not be read; nothing of it was created.</summary>
public sealed class TemplateLoadException : Exception
{
    public TemplateLoadException(string templateName, string path, string problem, Exception? inner = null)
        : base($"Template '{templateName}', {path}: {problem}", inner)
    {
        TemplateName = templateName;
        Path = path;
        Problem = problem;
    }

    /// <summary>The name the template was loaded under.</summary>
    public string TemplateName { get; }

    /// <summary>Where in the template: the object's name path, and the component and field when there is one.</summary>
    public string Path { get; }

    public string Problem { get; }
}
