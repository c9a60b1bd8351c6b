/*
 * Checks audio playback state on a headless host stepped by 0.1 s, and the reading of WAV and Ogg
 * data into clips. Playback tests make a short tone in memory, give it to a source on a live scene
 * object and step the host to move time on. Loading tests build or patch bytes by hand and expect
 * either a clip with the right length or null, since unusable data is reported by a missing clip
 * and not by an exception.
 */
using DinoCare.Engine.Audio;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.1f);
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        _source = new SceneObject("Speaker", _host.Runtime).AddComponent<AudioSource>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_wav_clip_plays_for_its_length_then_reports_not_playing()
    {
        _source.Clip = Tone(0.5f);
        Assert.Equal(0.5f, _source.Clip.Length, 4);
        _source.Play();
        // Four frames reach 0.4 s of the 0.5 s clip; the fifth reaches the end and playback stops
        // in that frame.
        _host.Step(4);
        Assert.True(_source.IsPlaying);
        _host.Step(1);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_time_and_loop_wraps()
    {
        _source.Clip = Tone(0.3f);
        _source.Loop = true;
        _source.Play();
        _host.Step(2);
        _source.Pause();
        float held = _source.PlaybackTime;
        _host.Step(10);
        Assert.Equal(held, _source.PlaybackTime);
        // A paused source does not count as playing, although it keeps its position for UnPause.
        Assert.False(_source.IsPlaying);
        _source.UnPause();
        _host.Step(10);
        Assert.True(_source.IsPlaying);
        // About 1.2 s have played, which is four passes of 0.3 s. Rounding can put the position on
        // either side of the wrap, so only the range is checked.
        Assert.InRange(_source.PlaybackTime, 0f, 0.3f);
        _source.Stop();
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Disabling_the_source_stops_it_and_a_clip_less_play_does_nothing()
    {
        // No clip is set yet, so the call must leave the source stopped without failing.
        _source.Play();
        Assert.False(_source.IsPlaying);
        _source.Clip = Tone(1f);
        _source.Play();
        _source.Enabled = false;
        Assert.False(_source.IsPlaying);
    }

    /// <summary>
    /// The first input is too short for a header. The second has valid RIFF and WAVE marks but no
    /// format chunk, and its data chunk claims 65535 bytes that are not there.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E', (byte)'d', (byte)'a', (byte)'t', (byte)'a', 255, 255, 0, 0 })]
    public void Damaged_or_foreign_files_give_no_clip(byte[] bytes) => Assert.Null(AudioClip.Load("bad", bytes));

    [Theory]
    [InlineData("4 bits per sample", 1, 1, 22050, 4)]
    [InlineData("1 bit per sample", 1, 1, 22050, 1)]
    [InlineData("7 bits per sample", 1, 2, 22050, 7)]
    [InlineData("12 bits per sample", 1, 1, 22050, 12)]
    [InlineData("16-bit float", 3, 1, 22050, 16)]
    [InlineData("nine channels", 1, 9, 22050, 16)]
    [InlineData("a rate of 2 GHz", 1, 1, 2_000_000_000, 16)]
    [InlineData("negative channels", 1, -1, 22050, 16)]
    public void A_wav_whose_format_chunk_is_not_one_the_game_plays_gives_no_clip(string why, int format, int channels, int rate, int bits)
    {
        // Starts from a valid mono WAV and overwrites header fields in place: format code at byte
        // 20, channels at 22, sample rate at 24 and bits per sample at 34. Format 1 is PCM and 3
        // is floating point.
        var wav = AudioClip.EncodeWav(new float[100], 22050);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), (short)format);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), (short)channels);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), (short)bits);

        // Passes the row's reason as the message, so a failure names the format that was wrongly
        // accepted.
        Assert.True(AudioClip.Load(why, wav) == null, why);
    }

    [Theory]
    [InlineData(1, 8, 200)]
    [InlineData(2, 24, 33)]
    [InlineData(1, 32, 50)]
    public void A_wav_of_any_sample_size_the_game_plays_gives_its_frames(int channels, int bits, long frames)
    {
        // The 100 samples take 200 bytes. Reading them with other sizes changes the number of
        // frames: 8-bit mono gives 200 / 1 = 200, 32-bit mono gives 200 / 4 = 50, and 24-bit
        // stereo gives 200 / 6 = 33 whole frames with 2 bytes left over.
        var wav = AudioClip.EncodeWav(new float[100], 22050);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), (short)channels);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), (short)bits);

        var clip = AudioClip.Load("sizes", wav);

        Assert.NotNull(clip);
        Assert.Equal((channels, frames), (clip.Channels, clip.Frames));
    }

    [Fact]
    public void An_ogg_clip_takes_its_length_from_the_last_page()
    {
        // A hand-made two-page stream: identification header on the first page, granule 22050 on the last.
        var page1 = OggPage(0, [1, .. "vorbis"u8.ToArray(), 0, 0, 0, 0, 1, 0x44, 0xAC, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
        // The rate bytes 0x44, 0xAC on the first page are 44100 in little-endian order, so a last
        // granule of 22050 means 22050 / 44100 = 0.5 s.
        var page2 = OggPage(22050, [0, 0, 0, 0]);
        var clip = AudioClip.Load("ogg", [.. page1, .. page2]);
        Assert.NotNull(clip);
        Assert.Equal(AudioFormat.OggVorbis, clip.Format);
        Assert.Equal(0.5f, clip.Length, 4);
    }

    /// <summary>
    /// Builds a page with a single segment: 27 fixed header bytes and one length byte. The granule
    /// position sits at byte 6 and the segment count at byte 26. The payload must stay below 255
    /// bytes, because its length is stored in one byte and 255 would mean that the packet
    /// continues. Other fields, including the checksum, stay zero.
    /// </summary>
    private static byte[] OggPage(long granule, byte[] payload)
    {
        var header = new byte[27 + 1];
        "OggS"u8.CopyTo(header);
        BitConverter.TryWriteBytes(header.AsSpan(6), granule);
        header[26] = 1;
        header[27] = (byte)payload.Length;
        return [.. header, .. payload];
    }

    /// <summary>
    /// Makes a sine tone at half amplitude and passes it through the WAV encoder and loader, so
    /// playback tests use a clip loaded from bytes. The sample count is cut to a whole number: 0.5
    /// s at 8000 per second gives 4000.
    /// </summary>
    private static AudioClip Tone(float seconds)
    {
        const int rate = 8000;
        var samples = new float[(int)(rate * seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Sin(i * 0.3f) * 0.5f;
        }

        return AudioClip.Load("tone", AudioClip.EncodeWav(samples, rate))!;
    }
}
