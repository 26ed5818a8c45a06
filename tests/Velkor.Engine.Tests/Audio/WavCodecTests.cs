/*
 * Tests WavCodec against WAV files built in memory. Wav writes a 44-byte header and its data, and
 * lets a caller falsify single header fields. Well-formed files are decoded and compared by sample
 * value, including one encoded by the codec itself, while each malformed one must raise
 * InvalidDataException with an exact message.
 */
using System.Buffers.Binary;
using Velkor.Engine.Audio;

namespace Velkor.Engine.Tests.Audio;

public sealed class WavCodecTests
{
    /// <summary>
    /// riffSize and dataSize change only the numbers in the header, not the bytes that follow, so a
    /// header can contradict its file. The defaults give 8 data bytes and a file of 52.
    /// </summary>
    private static byte[] Wav(ushort format = 1, ushort channels = 1, uint rate = 8000, ushort bits = 16, byte[]? data = null, int? riffSize = null, uint? dataSize = null)
    {
        data ??= new byte[8];
        // Bytes per frame: 16-bit stereo gives 2 * 16 / 8 = 4.
        var blockAlign = (ushort)(channels * bits / 8);
        var file = new byte[44 + data.Length];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes of the file, hence 36 and not 44; the sum is
        // worked out before ?? applies.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], riffSize ?? 36 + data.Length);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], format);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], rate * blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], dataSize ?? (uint)data.Length);
        data.CopyTo(s[44..]);
        return file;
    }

    [Fact]
    public void A_stereo_clip_survives_a_16_bit_round_trip()
    {
        // Interleaved stereo: 2000 samples are 1000 frames. The channels differ in gain and sign,
        // so swapping them would show.
        var samples = Enumerable.Range(0, 2000).Select(i => MathF.Sin(i * 0.05f) * (i % 2 == 0 ? 0.9f : -0.4f)).ToArray();
        var clip = AudioClip.FromSamples("stereo", samples, 2, 22_050);

        var decoded = WavCodec.Decode("again", WavCodec.Encode16(clip));

        Assert.Equal((2, 22_050, 1000), (decoded.Channels, decoded.SampleRate, decoded.FrameCount));
        Assert.Equal(1000f / 22_050, decoded.Length, 6);
        // The tolerance is wider than one 16-bit step, about 3e-5, so rounding passes.
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], decoded.Samples[i], 1e-4f);
    }

    [Fact]
    public void Eight_bit_samples_are_unsigned_around_128()
    {
        var clip = WavCodec.Decode("bytes", Wav(bits: 8, data: [0, 128, 255, 64]));

        // Each byte maps to (b - 128) / 128, so 64 gives -0.5 and 255 stops just short of 1.
        Assert.Equal([-1f, 0f, 127 / 128f, -0.5f], clip.Samples.ToArray());
    }

    [Fact]
    public void Unknown_chunks_are_skipped()
    {
        var plain = Wav(data: [0, 0x40, 0, 0xC0]);
        // The chunk declares 3 bytes and carries a fourth as padding, because RIFF chunks start on
        // even offsets; skipping only 3 would misread the next header.
        var list = "LIST"u8.ToArray().Concat(new byte[] { 3, 0, 0, 0, 1, 2, 3, 0 }).ToArray();
        var file = plain[..36].Concat(list).Concat(plain[36..]).ToArray();
        // The inserted chunk made the file longer, and a RIFF size that disagrees with the file is
        // refused.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);

        var clip = WavCodec.Decode("listed", file);

        Assert.Equal([0.5f, -0.5f], clip.Samples.ToArray());
    }

    /// <summary>
    /// Each row aims at one check, so the rest of its file is kept consistent. The 36-byte file
    /// without data, for instance, declares 28, which is 36 - 8, to get past the size check.
    /// </summary>
    public static TheoryData<string, byte[], string> Malformed => new()
    {
        { "empty", [], "too short for a RIFF header" },
        { "not wave", "RIFF\0\0\0\0AVI "u8.ToArray(), "not a RIFF/WAVE file" },
        { "compressed", Wav(format: 3), "format 3 is not uncompressed PCM" },
        { "surround", Wav(channels: 6, data: new byte[12]), "6 channels; only mono and stereo are supported" },
        { "24-bit", Wav(bits: 24, data: new byte[6]), "24-bit samples; only 8 and 16 are supported" },
        { "silly rate", Wav(rate: 100), "sample rate 100 Hz is out of range" },
        { "riff too long", Wav(riffSize: 5000), "RIFF size 5000 does not match the file of 52 bytes" },
        { "data too long", Wav(dataSize: 1000), "chunk 'data' of 1000 bytes runs past the end of the file" },
        { "half frame", Wav(channels: 2, data: new byte[6]), "data of 6 bytes is not whole frames of 4 bytes" },
        { "no data", Wav(riffSize: 28)[..36], "no data chunk" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_files_are_refused_with_the_reason(string name, byte[] file, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => WavCodec.Decode(name, file));

        Assert.Equal($"WAV '{name}': {reason}.", error.Message);
    }
}
