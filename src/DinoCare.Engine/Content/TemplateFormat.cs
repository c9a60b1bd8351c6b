namespace DinoCare.Engine.Content;

/// <summary>
/// The template file format. A template is one JSON object:
/// <code>
/// { "format": "dinocare.template", "version": 1, "root": OBJECT }
/// OBJECT = { "id": 0, "name": "Dino", "active": true, "layer": 0, "tag": "",
///            "position": [x, y, z], "rotation": [x, y, z, w], "scale": [x, y, z],
///            "components": [ { "type": "MeshRenderer", "enabled": true, "fields": { "Mesh": { "asset": "body" } } } ],
///            "children": [ OBJECT, ... ] }
/// </code>
/// Ids are unique numbers inside the template (the writer numbers objects depth first from 0). A field's
/// value is a number, text, true/false, an enumeration's name, an array of numbers for vectors, quaternions
/// and colours, an array for arrays and lists, null, or a reference: <c>{"object": id}</c> for a scene object
/// or transform of the template, <c>{"object": id, "component": index}</c> for the component at that
/// index on that object, <c>{"asset": "name"}</c> for an asset (including another template). Floats that
/// are not finite are the texts "NaN", "Infinity" and "-Infinity".
/// </summary>
public static class TemplateFormat
{
    /// <summary>The value of the "format" key.</summary>
    public const string FormatName = "dinocare.template";

    /// <summary>The version this engine writes and the newest it reads.</summary>
    public const int Version = 1;

    /// <summary>The file ending of templates in the built-in store and in bundles (without the dot).</summary>
    public const string FileFormat = "template.json";

    /// <summary>Deepest object nesting read, so that a hostile file cannot exhaust the stack.</summary>
    public const int MaxDepth = 64;

    /// <summary>Largest template file read, in bytes. The game's largest (the HUD) is about 750 KB.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>Most objects in one template. The game's largest (the HUD) has under 800.</summary>
    public const int MaxObjects = 16384;
}
