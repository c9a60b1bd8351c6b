/*
 * Checks that TemplateReader.Read turns a broken template into a TemplateLoadException that names
 * the template, the path and the problem. Apart from the object limit test, which writes its own
 * JSON, the tests start from the bytes of Valid(), a two-object tree saved by TemplateWriter.
 * Damage then breaks one thing in the parsed JSON, or the test swaps a piece of text or a single
 * byte. Valid() takes its mesh from _assets and the reader looks names up there too, so the
 * constructor must have added "tri" first.
 */
using System.Text;
using System.Text.Json.Nodes;
using DinoCare.Engine.Content;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Tests.Content;

public sealed class TemplateLoadErrorTests
{
    /// <summary>
    /// Index 0 holds because Valid() gives the root object one component, the Critter.
    /// </summary>
    private const string Root = "Dino, component 0 (Test.Critter)";
    private readonly AssetNames _assets = new();

    public TemplateLoadErrorTests()
    {
        _assets.Add("tri", ContentFixtures.Triangle());
    }

    /// <summary>
    /// Each row is a fault name that Damage must know, the exact path expected, and a fragment of
    /// the problem text. The path is "(file)" when the document as a whole is refused.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "unknown type", "Dino/Head, component 0 (Nope)", "unknown component type 'Nope'" },
        { "dangling object", $"{Root}, field Head", "object 99, which is not in the template" },
        { "dangling component", $"{Root}, field Friend", "component 5 of 'Head', which has 2" },
        { "component of another type", $"{Root}, field Friend", "is a MeshRenderer, not a Critter" },
        { "missing asset", $"{Root}, field Body", "asset 'ghost' (Mesh) not found" },
        { "unknown field", $"{Root}, field Nope", "has no template field 'Nope'" },
        { "left-out field", $"{Root}, field Scratch", "has no template field 'Scratch'" },
        { "text for a number", $"{Root}, field Age", "expected a whole number" },
        { "number out of range", $"{Root}, field Small", "300 is out of range for Byte" },
        { "unknown enum name", $"{Root}, field Mood", "'Angry' is not a Mood" },
        { "short vector", $"{Root}, field Home", "expected an array of 3 numbers" },
        { "bad list item", $"{Root}, field Counts", "item 1: expected a whole number" },
        { "id used twice", "Dino/Head", "id 0 is used twice" },
        { "layer out of range", "Dino", "layer 40 is outside 0..31" },
        { "newer version", "(file)", "format version 2 is not one this game reads" },
        { "not json", "(file)", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_fails_the_whole_load_naming_template_and_path_and_leaves_nothing_behind(string fault, string path, string problem)
    {
        // Valid() builds critters of its own that nobody destroys, so it must run before Created
        // is set; otherwise they would be recorded and fail the last check.
        var json = Damage(Valid(), fault);
        // Stays empty when the load stops before building a component, as with "not json"; the
        // final Assert.All then has nothing to check and passes.
        var created = new List<Critter>();
        Critter.Created.Value = created;
        TemplateLoadException e;
        try
        {
            e = Assert.Throws<TemplateLoadException>(() => TemplateReader.Read(json, "model_test", _assets));
        }
        finally
        {
            // Cleared even if the assert throws, so critters made later in this flow are not added
            // to the list.
            Critter.Created.Value = null;
        }

        Assert.Equal("model_test", e.TemplateName);
        Assert.Equal(path, e.Path);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"Template 'model_test', {path}: ", e.Message, StringComparison.Ordinal);

        // Whatever was built before the fault was found is destroyed with its objects.
        Assert.All(created, c => Assert.True(c.IsDestroyed && c.SceneObject.IsDestroyed));
    }

    /// <summary>
    /// Guards the fault tests: if the undamaged bytes did not load, a failure there would prove
    /// nothing about the fault.
    /// </summary>
    [Fact]
    public void The_unchanged_fixture_loads()
    {
        var t = TemplateReader.Read(Valid(), "model_test", _assets);
        Assert.Same(t.Transform.Find("Head")!.SceneObject.GetComponent<Critter>(), t.GetComponent<Critter>()!.Friend);
    }

    [Fact]
    public void A_template_cannot_create_a_component_type_that_was_never_registered_even_when_it_exists()
    {
        var json = Damage(Valid(), "unknown type").AsSpan().ToArray();
        // Swaps the made-up type name for the full name of a class that does exist, so the refusal
        // must come from the registration and not from a failed type lookup.
        var text = Encoding.UTF8.GetString(json).Replace("\"Nope\"", $"\"{typeof(TemplateRoundTripTests.Unregistered).FullName}\"", StringComparison.Ordinal);
        var e = Assert.Throws<TemplateLoadException>(() => TemplateReader.Read(Encoding.UTF8.GetBytes(text), "model_test", _assets));
        Assert.Contains("not registered", e.Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The doubled backslash leaves a JSON escape in the file, so the bytes are plain ASCII and the
    /// lone surrogate appears only once the escape is decoded.
    /// </summary>
    public static TheoryData<string, string, string> BadText => new()
    {
        { "lone surrogate escape in a name", "\"name\":\"Head\"", "\"name\":\"He\\uD800ad\"" },
        { "lone low surrogate escape in a tag", "\"tag\":\"\"", "\"tag\":\"\\uDC00\"" },
        { "lone surrogate escape in a key", "\"active\":true", "\"\\uD800\":true" },
        { "lone surrogate escape in an enum field", "\"Mood\":\"Calm\"", "\"Mood\":\"\\uDBFF\"" },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void Text_that_is_not_unicode_anywhere_in_the_file_fails_the_load(string why, string find, string replace)
    {
        // Parsing and printing again drops the writer's spacing, so the compact find strings can
        // match.
        var text = JsonNode.Parse(Valid())!.ToJsonString();
        // Without this, a find string that matches nothing would show up only as a load that did
        // not throw.
        Assert.Contains(find, text, StringComparison.Ordinal);
        var json = Encoding.UTF8.GetBytes(text.Replace(find, replace, StringComparison.Ordinal));

        var e = Assert.Throws<TemplateLoadException>(() => TemplateReader.Read(json, "model_test", _assets));
        Assert.True(e.Problem.StartsWith("a name or text is not valid Unicode", StringComparison.Ordinal), why);
        // Even the bad enum text, deep inside a component, is reported for the file and not for
        // its field.
        Assert.Equal("(file)", e.Path);
    }

    [Fact]
    public void An_invalid_utf8_byte_in_a_text_fails_the_load()
    {
        var text = Encoding.UTF8.GetBytes(JsonNode.Parse(Valid())!.ToJsonString().Replace("\"name\":\"Head\"", "\"name\":\"He#d\"", StringComparison.Ordinal));
        // A string cannot hold a broken byte, so '#' keeps the place: H is at the found index, e
        // at +1, '#' at +2. The byte 0xFF never occurs in valid UTF-8.
        text[text.AsSpan().IndexOf("He#d"u8) + 2] = 0xFF;

        var e = Assert.Throws<TemplateLoadException>(() => TemplateReader.Read(text, "model_test", _assets));
        Assert.StartsWith("a name or text is not valid Unicode", e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_template_of_more_objects_than_the_limit_fails_the_load()
    {
        // With the root this makes MaxObjects + 1 objects. The ids run from 1 and differ from the
        // root's 0, so the load cannot fail on a repeated id instead.
        var children = string.Join(",", Enumerable.Range(1, TemplateFormat.MaxObjects).Select(i => $"{{\"id\":{i},\"name\":\"o\"}}"));
        var json = Encoding.UTF8.GetBytes($"{{\"format\":\"dinocare.template\",\"version\":1,\"root\":{{\"id\":0,\"name\":\"Many\",\"children\":[{children}]}}}}");

        var e = Assert.Throws<TemplateLoadException>(() => TemplateReader.Read(json, "model_many", _assets));
        Assert.Equal($"more than {TemplateFormat.MaxObjects} objects", e.Problem);
        Assert.Equal("Many/o", e.Path);
    }

    /// <summary>
    /// Damage relies on this shape: Dino is object 0 with a Critter; Head is object 1 with a
    /// Critter as component 0 and a MeshRenderer as component 1.
    /// </summary>
    private byte[] Valid()
    {
        var root = SceneObject.CreateTemplate("Dino");
        var head = SceneObject.CreateChild("Head", root.Transform);
        var c = root.AddComponent<Critter>();
        var hc = head.AddComponent<Critter>();
        head.AddComponent<MeshRenderer>();
        c.Friend = hc;
        c.Head = head;
        c.Body = (Mesh)_assets.Resolve("tri", typeof(Mesh))!;
        c.Counts = [1, 2];
        return TemplateWriter.Write(root, _assets);
    }

    private static byte[] Damage(byte[] json, string fault)
    {
        // Cut-off text cannot be made by editing a parsed tree, so this fault returns before the
        // parse.
        if (fault == "not json")
        {
            return Encoding.UTF8.GetBytes("{\"format\": \"dinocare.template\", ");
        }

        var doc = JsonNode.Parse(json)!;
        var root = doc["root"]!;
        var fields = root["components"]![0]!["fields"]!;
        switch (fault)
        {
            case "unknown type":
                root["children"]![0]!["components"]![0]!["type"] = "Nope";
                break;
            case "dangling object":
                fields["Head"] = new JsonObject { ["object"] = 99 };
                break;
            case "dangling component":
                // Head has two components, so its valid indexes are 0 and 1.
                fields["Friend"] = new JsonObject { ["object"] = 1, ["component"] = 5 };
                break;
            case "component of another type":
                // The reference does resolve, but to Head's MeshRenderer, while Friend is declared
                // as a Critter.
                fields["Friend"] = new JsonObject { ["object"] = 1, ["component"] = 1 };
                break;
            case "missing asset":
                fields["Body"] = new JsonObject { ["asset"] = "ghost" };
                break;
            case "unknown field":
                fields["Nope"] = 1;
                break;
            case "left-out field":
                // Scratch is a real public field of Critter, but a dictionary is not a kind
                // templates hold, so it is refused like an unknown name.
                fields["Scratch"] = new JsonObject();
                break;
            case "text for a number":
                fields["Age"] = "seven";
                break;
            case "number out of range":
                fields["Small"] = 300;
                break;
            case "unknown enum name":
                fields["Mood"] = "Angry";
                break;
            case "short vector":
                fields["Home"] = new JsonArray(1, 2);
                break;
            case "bad list item":
                // Only 2.5 is wrong; it is reported as item 1 because items count from zero.
                fields["Counts"] = new JsonArray(1, 2.5, 3);
                break;
            case "id used twice":
                root["children"]![0]!["id"] = 0;
                break;
            case "layer out of range":
                root["layer"] = 40;
                break;
            case "newer version":
                doc["version"] = 2;
                break;
            default:
                // A row in Faults with a misspelt name ends here instead of testing undamaged
                // bytes.
                throw new ArgumentException(fault);
        }

        return Encoding.UTF8.GetBytes(doc.ToJsonString());
    }
}
