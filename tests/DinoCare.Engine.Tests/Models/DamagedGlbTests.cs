/*
 * Feeds the .glb reader files that are wrong in one chosen way and checks that each is refused
 * with a ModelFormatException, not a crash or another exception type. Small node graphs are
 * written from scratch through Node, Chain and Glb; the other files start as the Dino fixture,
 * whose JSON chunk is taken out with Json, altered, and put back with Repack. Both routes end in
 * Pack, which lays out the binary container. Where cost matters, the bytes allocated on the
 * current thread are measured around the read alone.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Models;

namespace DinoCare.Engine.Tests.Models;

/// <summary>Crafted .glb files that once crashed the reader, cost far more than their size, or escaped as other exceptions.</summary>
public sealed class DamagedGlbTests
{
    /// <summary>What a refused file may allocate, in bytes: nothing in proportion to what its lengths claim.</summary>
    private const long SmallAllocation = 16 * 1024 * 1024;

    /// <summary>
    /// The root is level 0, so a chain of MaxNodeDepth + 1 nodes ends exactly on the limit and
    /// still reads, while one more node breaks it. MaxNodes nodes pass the check on node count,
    /// which refuses only more than that, and so must fail on depth.
    /// </summary>
    [Theory]
    [InlineData(GlbReader.MaxNodeDepth + 2, true)]
    [InlineData(GlbReader.MaxNodeDepth + 1, false)]
    [InlineData(GlbReader.MaxNodes, true)]
    public void A_chain_of_nodes_deeper_than_the_limit_is_refused_and_one_within_it_reads(int nodes, bool refused)
    {
        var glb = Chain(nodes);

        if (refused)
        {
            var e = Assert.Throws<ModelFormatException>(() => GlbReader.Read(glb, "Chain"));
            Assert.Contains($"nodes nest deeper than {GlbReader.MaxNodeDepth} levels", e.Message, StringComparison.Ordinal);
            return;
        }

        var model = GlbReader.Read(glb, "Chain");
        var node = Assert.Single(model.Roots);
        // Walks down the chain by name, N1, N2 and so on, which proves that no level was dropped
        // or reordered; the last node must then have no children.
        for (int depth = 1; depth < nodes; depth++)
        {
            node = Assert.Single(node.Children);
            Assert.Equal("N" + depth, node.Name);
        }

        Assert.Empty(node.Children);
    }

    [Theory]
    [InlineData(14_000)]
    [InlineData(10_000)]
    public void A_file_of_more_nodes_than_the_limit_is_refused_before_the_nodes_are_built(int nodes)
    {
        // A chain this long overflowed the stack (and killed the game); 10,000 took seconds and gigabytes.
        var glb = Chain(nodes);

        // The file is built before this reading, so only the reader's own allocations are counted.
        // The counter covers the current thread alone, which keeps tests running in parallel out
        // of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<ModelFormatException>(() => GlbReader.Read(glb, "Chain"));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains($"{nodes} nodes, over the limit of {GlbReader.MaxNodes}", e.Message, StringComparison.Ordinal);
        Assert.True(allocated < SmallAllocation, $"{allocated} bytes allocated");
    }

    [Fact]
    public void Nodes_that_share_a_child_or_form_a_cycle_are_refused()
    {
        // Nodes 0 and 1 both claim node 2. Node 0 comes first, so the message names node 1 as the
        // one whose child is already taken.
        var shared = Glb(new JsonObject { ["nodes"] = new JsonArray(Node("A", 2), Node("B", 2), Node("C")) });
        // Node 0 holds node 1 and node 1 holds node 0. Each has exactly one parent, so a check for
        // shared children alone would pass this file; it has to be noticed that neither hangs
        // below a root.
        var cycle = Glb(new JsonObject { ["nodes"] = new JsonArray(Node("A", 1), Node("B", 0)) });

        Assert.Contains("node 1 has a child that is not a node of its own", Assert.Throws<ModelFormatException>(() => GlbReader.Read(shared, "Shared")).Message, StringComparison.Ordinal);
        Assert.Contains("or in a cycle", Assert.Throws<ModelFormatException>(() => GlbReader.Read(cycle, "Cycle")).Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0x7F000000u)]
    [InlineData(0xFFFFFFF0u)]
    public void A_json_chunk_length_past_the_end_of_a_small_file_is_refused_without_allocating_it(uint length)
    {
        var glb = GlbWriter.Write(ModelFixtures.Dino());
        // Offset 12 holds the length of the JSON chunk. The first value still fits a signed int;
        // the second is negative when read as one, and in 32 unsigned bits adding the 20 bytes
        // before the chunk's data wraps it round to 4. The bounds check must hold for both, and
        // the message must show the length unsigned.
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(12), length);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<ModelFormatException>(() => GlbReader.Read(glb, "Long"));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains($"a chunk of {length} bytes runs past the end", e.Message, StringComparison.Ordinal);
        Assert.True(allocated < SmallAllocation, $"{allocated} bytes allocated");
    }

    [Fact]
    public void Channels_that_read_more_keys_than_the_limit_are_refused_before_the_keys_are_read()
    {
        // One channel of 1,000 keys listed 300 times reads 300,000 keys from a file of a few kilobytes more.
        var asset = ModelFixtures.Dino();
        // Key times run from 0 to 9.99 s in steps of 0.01 s.
        var times = Enumerable.Range(0, 1000).Select(i => i / 100f).ToArray();
        asset.Clips.Add(new AnimationClip("Long", [new NodeCurve("Body", translation: new Vector3Track(times, [.. times.Select(t => new Vector3(0, t, 0))]))]));
        var glb = GlbWriter.Write(asset);
        var json = Json(glb);
        var channels = json["animations"]!.AsArray().Single(a => a!["name"]!.GetValue<string>() == "Long")!["channels"]!.AsArray();
        var first = channels[0]!;
        for (int i = 0; i < 300; i++)
        {
            // A JsonNode can have only one parent, so the channel must be cloned before it is
            // added again. The clones point at the same sampler, so the key data is stored once
            // but would be read once per channel.
            channels.Add(first.DeepClone());
        }

        var e = Assert.Throws<ModelFormatException>(() => GlbReader.Read(Repack(glb, Encoding.UTF8.GetBytes(json.ToJsonString())), "Channels"));
        Assert.Contains($"over the limits of {GlbReader.MaxPrimitives}, {GlbReader.MaxTotalVertices} and {GlbReader.MaxTotalKeys}", e.Message, StringComparison.Ordinal);
        // The same file without the repeated channels still reads with its three clips, so it is
        // the repetition that is refused and not the long clip.
        Assert.Equal(asset.Clips.Count, GlbReader.Read(glb, "Sound").Clips.Count);
    }

    [Fact]
    public void A_json_chunk_over_the_limit_is_refused_before_it_is_parsed()
    {
        var glb = GlbWriter.Write(ModelFixtures.Dino());
        var json = Json(glb).ToJsonString();
        // Trailing spaces are legal JSON, so the text stays well formed and size is the only
        // ground for refusing it. The padding alone equals the limit, so the document's own text
        // takes the chunk over it.
        var padded = json + new string(' ', GlbReader.MaxJsonBytes);

        var e = Assert.Throws<ModelFormatException>(() => GlbReader.Read(Repack(glb, Encoding.UTF8.GetBytes(padded)), "Big"));
        Assert.Contains($"over the limit of {GlbReader.MaxJsonBytes}", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The raw strings carry their own quotes because they replace quoted markers. The cases are a
    /// lone high surrogate as the value, a lone low surrogate inside a value, and a lone surrogate
    /// as the key beside a plain number.
    /// </summary>
    [Theory]
    [InlineData("\"wrapMode\"", "\"\\uD800\"")]
    [InlineData("\"wrapMode\"", "\"Lo\\uDC00op\"")]
    [InlineData("\"\\uD800\"", "1")]
    public void Bad_text_in_a_clips_extras_is_a_model_error(string rawKey, string rawValue)
    {
        // The writer cannot write a lone surrogate: markers go in its place and the raw escapes over the markers.
        var glb = GlbWriter.Write(ModelFixtures.Dino());
        var json = Json(glb);
        foreach (var animation in json["animations"]!.AsArray())
        {
            animation!["extras"] = new JsonObject { ["KEY"] = "VALUE" };
        }

        var damaged = json.ToJsonString().Replace("\"KEY\"", rawKey, StringComparison.Ordinal).Replace("\"VALUE\"", rawValue, StringComparison.Ordinal);

        var e = Assert.Throws<ModelFormatException>(() => GlbReader.Read(Repack(glb, Encoding.UTF8.GetBytes(damaged)), "Extras"));
        // The prefix carries the name given to Read, which shows that the error was raised as a
        // model error and did not leak from the JSON library.
        Assert.StartsWith("Model 'Extras'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_lone_surrogate_in_a_name_beside_an_accessors_count_is_a_model_error()
    {
        // Looking the count up compares names, which decodes them: the fuzz harness found this throwing past the checks.
        var glb = GlbWriter.Write(ModelFixtures.Dino());
        var json = Json(glb);
        // The marker becomes one more member of the first accessor, next to the members the reader
        // has to look up there.
        json["accessors"]![0]!["KEY"] = 1;
        var damaged = json.ToJsonString().Replace("\"KEY\"", "\"\\uD800\"", StringComparison.Ordinal);

        var e = Assert.Throws<ModelFormatException>(() => GlbReader.Read(Repack(glb, Encoding.UTF8.GetBytes(damaged)), "Names"));
        Assert.Contains("a name or text in the JSON chunk is not valid Unicode", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_model_of_more_primitives_than_the_limit_is_refused_before_its_meshes_are_built()
    {
        // One primitive listed 2,000 times: each became a mesh of its own, seconds and hundreds of megabytes for a small file.
        var glb = GlbWriter.Write(ModelFixtures.Dino());
        var json = Json(glb);
        var primitives = json["meshes"]![0]!["primitives"]!.AsArray();
        var first = primitives[0]!;
        for (int i = 0; i < 2000; i++)
        {
            primitives.Add(first.DeepClone());
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<ModelFormatException>(() => GlbReader.Read(Repack(glb, Encoding.UTF8.GetBytes(json.ToJsonString())), "Primitives"));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The fixture has three primitives, one in the body and two in the head, and 2,000 are
        // added.
        Assert.Contains($"2003 primitives", e.Message, StringComparison.Ordinal);
        Assert.Contains($"over the limits of {GlbReader.MaxPrimitives}", e.Message, StringComparison.Ordinal);
        Assert.True(allocated < SmallAllocation, $"{allocated} bytes allocated");
    }

    /// <summary>
    /// Each case spoils one member of one accessor and leaves the rest sound: a colour with too few
    /// components, a count the data cannot supply, a changed component type, and a buffer view
    /// index out of range.
    /// </summary>
    [Theory]
    [InlineData("COLOR_0", "type", "\"VEC2\"")]
    [InlineData("COLOR_0", "type", "\"SCALAR\"")]
    [InlineData("POSITION", "count", "1000000")]
    [InlineData("POSITION", "componentType", "5131")]
    [InlineData("NORMAL", "bufferView", "99")]
    public void A_bad_accessor_is_a_model_error(string attribute, string member, string value)
    {
        // Vertex colours of two components passed the library's checks and escaped from the reading as an ArgumentException.
        var glb = GlbWriter.Write(ModelFixtures.Dino());
        var json = Json(glb);
        // A primitive's attribute holds an index into the accessors array, so the number is looked
        // up first and that accessor is altered. The primitive must carry vertex colours for the
        // COLOR_0 cases; the fixture's body box does.
        int accessor = json["meshes"]![0]!["primitives"]![0]!["attributes"]![attribute]!.GetValue<int>();
        json["accessors"]![accessor]![member] = JsonNode.Parse(value);

        var e = Assert.Throws<ModelFormatException>(() => GlbReader.Read(Repack(glb, Encoding.UTF8.GetBytes(json.ToJsonString())), "Accessor"));
        Assert.StartsWith("Model 'Accessor'", e.Message, StringComparison.Ordinal);
    }

    private static JsonObject Node(string name, params int[] children)
    {
        var node = new JsonObject { ["name"] = name };
        // A leaf gets no children member at all, because glTF does not allow an empty children
        // array.
        if (children.Length > 0)
        {
            node["children"] = new JsonArray([.. children.Select(c => (JsonNode)c)]);
        }

        return node;
    }

    /// <summary>Nodes N0 to N(count-1), each the only child of the one before, in one scene.</summary>
    private static byte[] Chain(int count)
    {
        var nodes = new JsonArray();
        for (int i = 0; i < count; i++)
        {
            // Child indices point one ahead, so the last node must have none: for a count of 3, N0
            // holds 1, N1 holds 2 and N2 is a leaf.
            nodes.Add(i + 1 < count ? Node("N" + i, i + 1) : Node("N" + i));
        }

        return Glb(new JsonObject
        {
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
            ["nodes"] = nodes,
        });
    }

    /// <summary>A .glb of the given JSON (with the asset version added) and no binary chunk.</summary>
    private static byte[] Glb(JsonObject json)
    {
        // Adds the member to the caller's own object, so the JsonObject passed in is changed. glTF
        // requires an asset version; without it a file could be refused before reaching the check
        // under test.
        json["asset"] = new JsonObject { ["version"] = "2.0" };
        return Pack(Encoding.UTF8.GetBytes(json.ToJsonString()), []);
    }

    private static JsonObject Json(byte[] glb)
    {
        // The container has a 12-byte header, then the chunk's length at 12, its type at 16 and
        // its data from 20. The length includes any padding, which is harmless here because
        // trailing spaces parse as whitespace.
        int length = BinaryPrimitives.ReadInt32LittleEndian(glb.AsSpan(12));
        return JsonNode.Parse(glb.AsSpan(20, length))!.AsObject();
    }

    /// <summary>The file with its JSON chunk replaced and its binary chunk kept.</summary>
    private static byte[] Repack(byte[] glb, byte[] json)
    {
        int jsonLength = BinaryPrimitives.ReadInt32LittleEndian(glb.AsSpan(12));
        // The binary chunk starts right after the JSON data. Its own length comes first and its
        // type next, so its data begins 8 bytes further on. The file must have a binary chunk, as
        // the written fixture does; one from Glb does not.
        int bin = 20 + jsonLength;
        int binLength = BinaryPrimitives.ReadInt32LittleEndian(glb.AsSpan(bin));
        return Pack(json, glb.AsSpan(bin + 8, binLength).ToArray());
    }

    private static byte[] Pack(byte[] json, byte[] bin)
    {
        // Chunks must end on a multiple of 4, so the length is rounded up: 5 bytes give (5 + 3) &
        // ~3 = 8, and 8 stays 8.
        int jsonPadded = (json.Length + 3) & ~3;
        // The file header takes 12 bytes and each chunk header 8; an empty binary part adds
        // neither header nor data.
        int total = 12 + 8 + jsonPadded + (bin.Length > 0 ? 8 + bin.Length : 0);
        var glb = new byte[total];
        BinaryPrimitives.WriteUInt32LittleEndian(glb, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(4), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(8), (uint)total);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(12), (uint)jsonPadded);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(16), 0x4E4F534A);
        json.CopyTo(glb, 20);
        // The array starts as zeros, which are not JSON whitespace, so the padding has to be
        // written as spaces.
        glb.AsSpan(20 + json.Length, jsonPadded - json.Length).Fill((byte)' ');
        if (bin.Length > 0)
        {
            int at = 20 + jsonPadded;
            BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(at), (uint)bin.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(at + 4), 0x004E4942);
            bin.CopyTo(glb, at + 8);
        }

        return glb;
    }
}
