using System.Buffers.Binary;
using System.Text;

namespace DinoCare.Engine.Audio;

/// <summary>
/// A sound in its encoded form (WAV or Ogg Vorbis) with the facts read from its headers: channels, sample
/// rate, frames and length. Decoding for playback is the backend's business; timing needs only the length.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Largest clip accepted, in bytes.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    /// <summary>Most channels a clip may have (the game's sounds are mono or stereo).</summary>
    public const int MaxChannels = 8;

    /// <summary>Highest sample rate a clip may have, in samples per second per channel (the game's are 22,050 to 48,000).</summary>
    public const int MaxSampleRate = 384_000;

    private const int OggPageHeaderBytes = 27;

    private AudioClip(string name, AudioFormat format, byte[] data, int channels, int sampleRate, long frames)
    {
        Name = name;
        Format = format;
        Data = data;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = frames;
    }

    public string Name { get; }

    public AudioFormat Format { get; }

    /// <summary>The encoded file.</summary>
    public byte[] Data { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public long Frames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate <= 0 ? 0f : (float)((double)Frames / SampleRate);

    /// <summary>Backend-owned data (the decoded sound).</summary>
    public object? BackendData { get; set; }

    /// <summary>
    /// Reads a WAV (integer PCM of 8, 16, 24 or 32 bits, or float PCM of 32 or 64) or Ogg Vorbis file; null (with
    /// an error log) when it is neither, is damaged, or is over <see cref="MaxBytes"/>, <see cref="MaxChannels"/>
    /// or <see cref="MaxSampleRate"/>.
    /// </summary>
    public static AudioClip? Load(string name, byte[] data)
    {
        try
        {
            if (data.Length > MaxBytes)
            {
                throw new InvalidDataException($"larger than {MaxBytes} bytes");
            }

            if (data.Length >= 12 && data.AsSpan(0, 4).SequenceEqual("RIFF"u8) && data.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            {
                return ReadWav(name, data);
            }

            if (data.Length >= 4 && data.AsSpan(0, 4).SequenceEqual("OggS"u8))
            {
                return ReadOgg(name, data);
            }

            throw new InvalidDataException("neither WAV nor Ogg");
        }
        catch (InvalidDataException e)
        {
            EngineLog.Error($"Audio clip '{name}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A 16-bit PCM WAV file from samples in -1..1 (interleaved when stereo).</summary>
    public static byte[] EncodeWav(ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            short v = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (i * 2))..], v);
        }

        return bytes;
    }

    private static AudioClip ReadWav(string name, byte[] data)
    {
        int pos = 12;
        int channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= data.Length)
        {
            var id = Encoding.ASCII.GetString(data, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4));
            if (size < 0 || pos + 8 + (long)size > data.Length)
            {
                throw new InvalidDataException($"chunk '{id}' runs past the end");
            }

            if (id == "fmt " && size >= 16)
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(pos + 8));
                channels = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(pos + 22));
            }
            else if (id == "data")
            {
                bool integer = (format == 1 || format == -2) && (bits is 8 or 16 or 24 or 32);
                bool floating = format == 3 && (bits is 32 or 64);
                if (channels is <= 0 or > MaxChannels || rate is <= 0 or > MaxSampleRate || !(integer || floating))
                {
                    throw new InvalidDataException($"missing or unsupported format chunk (format {format}, {channels} channels, {rate} Hz, {bits} bits)");
                }

                long frames = size / (channels * (bits / 8));
                return new AudioClip(name, AudioFormat.Wav, data, channels, rate, frames);
            }

            pos += 8 + size + (size & 1);
        }

        throw new InvalidDataException("no data chunk");
    }

    private static AudioClip ReadOgg(string name, byte[] data)
    {
        // The first page carries the identification header: 0x01 "vorbis", version, channels, rate.
        if (data.Length < OggPageHeaderBytes)
        {
            throw new InvalidDataException("not a Vorbis stream");
        }

        int segments = data[26];
        int headerStart = 27 + segments;
        if (headerStart + 16 > data.Length || data[headerStart] != 1 || !data.AsSpan(headerStart + 1, 6).SequenceEqual("vorbis"u8))
        {
            throw new InvalidDataException("not a Vorbis stream");
        }

        int channels = data[headerStart + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(headerStart + 12));
        if (channels is <= 0 or > MaxChannels || rate is <= 0 or > MaxSampleRate)
        {
            throw new InvalidDataException("bad Vorbis header");
        }

        // The granule position of the last page is the stream's length in samples per channel.
        long granule = -1;
        for (int i = data.Length - 27; i >= 0; i--)
        {
            if (data[i] == (byte)'O' && data.AsSpan(i, 4).SequenceEqual("OggS"u8))
            {
                granule = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(i + 6));
                if (granule >= 0)
                {
                    break;
                }
            }
        }

        if (granule < 0)
        {
            throw new InvalidDataException("no page with a length");
        }

        return new AudioClip(name, AudioFormat.OggVorbis, data, channels, rate, granule);
    }
}
