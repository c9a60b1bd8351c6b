using System.Numerics;
using System.Text.Json;

namespace DinoCare.Engine.Scene;

/// <summary>
/// An engine scene as a JSON file of the built-in store's "Scenes/" folder ("Scenes/door.json"):
/// <code>
/// { "name": "door", "camera_position": [x, y, z], "camera_target": [x, y, z], "field_of_view": 40,
///   "near_clip": 0.1, "far_clip": 300, "sky_color": [r, g, b, a], "ambient_color": [r, g, b, a],
///   "light_direction": [x, y, z], "light_color": [r, g, b, a], "light_intensity": 1.1, "shadow_distance": 40,
///   "camera_machine": "Scenes/door_camera", "camera_swing": [min, max] }
/// </code>
/// Every key but "name" may be left out (the scene description's default then holds). "camera_machine", when
/// present, names a template of the store whose root carries a state machine that the loader copies onto the
/// scene's main camera (<see cref="Animation.AnimationStateMachine.CopyTo"/>); "camera_swing" gives the world x bounds of a camera that
/// the player drags sideways.
/// </summary>
public sealed record SceneFile(SceneDescription Description)
{
    private static readonly JsonWriterOptions Options = new() { Indented = true, NewLine = "\n" };

    /// <summary>Template path of the camera's state machine, or null.</summary>
    public string? CameraMachine { get; init; }

    /// <summary>World x bounds of the camera's sideways drag, or null.</summary>
    public Vector2? CameraSwing { get; init; }

    public byte[] ToJson()
    {
        var d = Description;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteString("name", d.Name);
            Floats(w, "camera_position", d.CameraPosition.X, d.CameraPosition.Y, d.CameraPosition.Z);
            Floats(w, "camera_target", d.CameraTarget.X, d.CameraTarget.Y, d.CameraTarget.Z);
            w.WriteNumber("field_of_view", d.FieldOfView);
            w.WriteNumber("near_clip", d.NearClip);
            w.WriteNumber("far_clip", d.FarClip);
            Floats(w, "sky_color", d.SkyColor.R, d.SkyColor.G, d.SkyColor.B, d.SkyColor.A);
            Floats(w, "ambient_color", d.AmbientColor.R, d.AmbientColor.G, d.AmbientColor.B, d.AmbientColor.A);
            Floats(w, "light_direction", d.LightDirection.X, d.LightDirection.Y, d.LightDirection.Z);
            Floats(w, "light_color", d.LightColor.R, d.LightColor.G, d.LightColor.B, d.LightColor.A);
            w.WriteNumber("light_intensity", d.LightIntensity);
            w.WriteNumber("shadow_distance", d.ShadowDistance);
            if (CameraMachine != null)
            {
                w.WriteString("camera_machine", CameraMachine);
            }

            if (CameraSwing is { } swing)
            {
                Floats(w, "camera_swing", swing.X, swing.Y);
            }

            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>Reads a scene file.</summary>
    /// <exception cref="InvalidDataException">Not a scene file.</exception>
    public static SceneFile Read(ReadOnlySpan<byte> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            var r = doc.RootElement;
            var d = new SceneDescription(r.GetProperty("name").GetString() ?? throw new InvalidDataException("A scene needs a name."));
            if (r.TryGetProperty("camera_position", out var v))
            {
                d = d with { CameraPosition = Vector(v) };
            }

            if (r.TryGetProperty("camera_target", out v))
            {
                d = d with { CameraTarget = Vector(v) };
            }

            if (r.TryGetProperty("field_of_view", out v))
            {
                d = d with { FieldOfView = v.GetSingle() };
            }

            if (r.TryGetProperty("near_clip", out v))
            {
                d = d with { NearClip = v.GetSingle() };
            }

            if (r.TryGetProperty("far_clip", out v))
            {
                d = d with { FarClip = v.GetSingle() };
            }

            if (r.TryGetProperty("sky_color", out v))
            {
                d = d with { SkyColor = ColorOf(v) };
            }

            if (r.TryGetProperty("ambient_color", out v))
            {
                d = d with { AmbientColor = ColorOf(v) };
            }

            if (r.TryGetProperty("light_direction", out v))
            {
                d = d with { LightDirection = Vector(v) };
            }

            if (r.TryGetProperty("light_color", out v))
            {
                d = d with { LightColor = ColorOf(v) };
            }

            if (r.TryGetProperty("light_intensity", out v))
            {
                d = d with { LightIntensity = v.GetSingle() };
            }

            if (r.TryGetProperty("shadow_distance", out v))
            {
                d = d with { ShadowDistance = v.GetSingle() };
            }

            string? machine = r.TryGetProperty("camera_machine", out v) ? v.GetString() : null;
            Vector2? swing = r.TryGetProperty("camera_swing", out v) ? new Vector2(v[0].GetSingle(), v[1].GetSingle()) : null;
            return new SceneFile(d) { CameraMachine = machine, CameraSwing = swing };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            throw new InvalidDataException("Not a scene file: " + e.Message, e);
        }
    }

    private static void Floats(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var f in values)
        {
            w.WriteNumberValue(MathF.Round(f, 5));
        }

        w.WriteEndArray();
    }

    private static Vector3 Vector(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());

    private static Color ColorOf(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle(), e.GetArrayLength() > 3 ? e[3].GetSingle() : 1f);
}
