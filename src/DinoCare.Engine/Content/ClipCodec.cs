using System.Numerics;
using System.Text;
using DinoCare.Engine.Animation;

namespace DinoCare.Engine.Content;

/// <summary>
/// Animation clips in the engine's binary "clip" format: a "DCCL" header and version, the clip's name, length
/// and wrap mode, then each node curve's path and its translation, rotation and scale keys with their
/// interpolation. Little-endian, no padding; the same clip always gives the same bytes.
/// </summary>
public static class ClipCodec
{
    public const string Format = "clip";

    private const uint Magic = 0x4C434344; // "DCCL"
    private const int Version = 1;

    /// <summary>
    /// Most keys one track may hold, and most curves one clip may hold. The game's clips have at most a few
    /// hundred keys per track and a curve per node (16); a count is also checked against the bytes left before
    /// anything is allocated for it.
    /// </summary>
    private const int MaxKeys = 1 << 20;

    /// <summary>Fewest bytes a curve takes: a path of length 0 and three absent tracks.</summary>
    private const int MinCurveBytes = 4;

    public static byte[] Encode(AnimationClip clip)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(clip.Name);
            w.Write(clip.Length);
            w.Write((int)clip.WrapMode);
            w.Write(clip.Curves.Count);
            foreach (var c in clip.Curves)
            {
                w.Write(c.Path);
                WriteVectors(w, c.Translation);
                WriteRotations(w, c.Rotation);
                WriteVectors(w, c.Scale);
            }
        }

        return ms.ToArray();
    }

    /// <exception cref="InvalidDataException">
    /// The bytes are not a clip of this format: the only exception decoding throws, whatever the damage.
    /// </exception>
    public static AnimationClip Decode(ReadOnlySpan<byte> bytes)
    {
        using var ms = new MemoryStream(bytes.ToArray());
        using var r = new BinaryReader(ms, Encoding.UTF8);
        try
        {
            if (r.ReadUInt32() != Magic || r.ReadInt32() != Version)
            {
                throw new InvalidDataException("not a clip of a known version");
            }

            string name = r.ReadString();
            float length = r.ReadSingle();
            var wrap = (WrapMode)r.ReadInt32();
            if (!Enum.IsDefined(wrap))
            {
                throw new InvalidDataException($"unknown wrap mode {(int)wrap}");
            }

            int count = Count(r, r.ReadInt32(), MinCurveBytes);
            var curves = new List<NodeCurve>(count);
            for (int i = 0; i < count; i++)
            {
                string path = r.ReadString();
                curves.Add(new NodeCurve(path, ReadVectors(r), ReadRotations(r), ReadVectors(r)));
            }

            if (ms.Position != ms.Length)
            {
                throw new InvalidDataException("bytes after the clip");
            }

            return new AnimationClip(name, curves, length, wrap);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("clip ends early");
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException)
        {
            // A text's length that is negative or not a 7-bit number, or keys or names the clip refuses.
            throw new InvalidDataException($"bad clip: {e.Message}", e);
        }
    }

    // A count of items of at least itemBytes each, checked against the bytes left before anything is allocated.
    private static int Count(BinaryReader r, int n, int itemBytes) =>
        n is < 0 or > MaxKeys || (long)n * itemBytes > r.BaseStream.Length - r.BaseStream.Position
            ? throw new InvalidDataException($"bad count {n}")
            : n;

    private static void WriteHeader(BinaryWriter w, float[] times, KeyInterpolation interpolation)
    {
        w.Write(true);
        w.Write((byte)interpolation);
        w.Write(times.Length);
        foreach (var t in times)
        {
            w.Write(t);
        }
    }

    private static void WriteVectors(BinaryWriter w, Vector3Track? track)
    {
        if (track == null)
        {
            w.Write(false);
            return;
        }

        WriteHeader(w, track.Times, track.Interpolation);
        foreach (var v in track.Values)
        {
            w.Write(v.X);
            w.Write(v.Y);
            w.Write(v.Z);
        }
    }

    private static void WriteRotations(BinaryWriter w, RotationTrack? track)
    {
        if (track == null)
        {
            w.Write(false);
            return;
        }

        WriteHeader(w, track.Times, track.Interpolation);
        foreach (var q in track.Values)
        {
            w.Write(q.X);
            w.Write(q.Y);
            w.Write(q.Z);
            w.Write(q.W);
        }
    }

    private static (float[] Times, KeyInterpolation Interpolation)? ReadHeader(BinaryReader r)
    {
        if (!r.ReadBoolean())
        {
            return null;
        }

        var interpolation = (KeyInterpolation)r.ReadByte();
        if (!Enum.IsDefined(interpolation))
        {
            throw new InvalidDataException($"unknown key interpolation {(int)interpolation}");
        }

        // Each key is a time and a value of at least three floats.
        var times = new float[Count(r, r.ReadInt32(), 4 * sizeof(float))];
        for (int i = 0; i < times.Length; i++)
        {
            times[i] = r.ReadSingle();
        }

        return (times, interpolation);
    }

    private static Vector3Track? ReadVectors(BinaryReader r)
    {
        if (ReadHeader(r) is not { } h)
        {
            return null;
        }

        var values = new Vector3[h.Times.Length];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        }

        return new Vector3Track(h.Times, values, h.Interpolation);
    }

    private static RotationTrack? ReadRotations(BinaryReader r)
    {
        if (ReadHeader(r) is not { } h)
        {
            return null;
        }

        var values = new Quaternion[h.Times.Length];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        }

        return new RotationTrack(h.Times, values, h.Interpolation);
    }
}
