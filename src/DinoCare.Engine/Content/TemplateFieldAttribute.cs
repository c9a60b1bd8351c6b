namespace DinoCare.Engine.Content;

/// <summary>
/// Makes a non-public field (or auto-property) of a component part of its template. Public fields and public
/// auto-properties with a public setter are part of it without this mark. A marked member of a type that a
/// template cannot hold is an error when the template is written or read; an unmarked one is left out.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TemplateFieldAttribute : Attribute
{
}
