/*
 * Converts between WAV bytes and AudioClip samples, keeping no state between calls. Decode checks
 * the RIFF header, then walks the chunks in file order: ReadFormat validates the format chunk, and
 * its result is held until the data chunk, which ReadSamples turns into floats and which ends the
 * walk. Bad builds the exception for each refusal, so messages name the clip and the problem.
 * Encode16 goes the other way, writing a fixed 44-byte header and then the samples.
 */
using System.Buffers.Binary;
using System.Text;

namespace Velkor.Engine.Audio;

/// <summary>
/// Reads and writes RIFF/WAVE files of uncompressed PCM, 8-bit (unsigned) or 16-bit (signed,
/// little-endian), mono or stereo. Anything else, and any inconsistent or truncated file, is
/// refused with an <see cref="InvalidDataException"/> that says what is wrong.
/// </summary>
public static class WavCodec
{
    /// <summary>Largest file accepted.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    private const ushort PcmFormat = 1;

    public static AudioClip Decode(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length > MaxFileBytes) throw Bad(name, $"file of {file.Length} bytes exceeds {MaxFileBytes}");
        if (file.Length < 12) throw Bad(name, "too short for a RIFF header");
        if (!Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE")) throw Bad(name, "not a RIFF/WAVE file");
        var riffSize = BinaryPrimitives.ReadUInt32LittleEndian(file[4..]);
        // The RIFF size leaves out the first 8 bytes but counts the 4 of the WAVE tag, hence the
        // lower bound. The upper bound keeps the slice below inside the file. Bytes after the
        // declared size are ignored: 100 bytes declaring 80 leave a body of 88.
        if (riffSize < 4 || riffSize > (uint)(file.Length - 8)) throw Bad(name, $"RIFF size {riffSize} does not match the file of {file.Length} bytes");
        var body = file[..(int)(8 + riffSize)];

        (int Channels, int Rate, int Bits)? format = null;
        var offset = 12;
        // Fewer than 8 remaining bytes cannot hold a chunk header, so they end the walk. This also
        // covers a last chunk of odd size without its pad byte, where offset lands one past the
        // body.
        while (offset + 8 <= body.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(body[(offset + 4)..]);
            var start = offset + 8;
            // The loop condition keeps the right side from going negative. Comparing unsigned
            // refuses huge sizes before the casts to int below.
            if (size > (uint)(body.Length - start)) throw Bad(name, $"chunk '{TagText(body, offset)}' of {size} bytes runs past the end of the file");
            var chunk = body.Slice(start, (int)size);
            // Chunks with other tags are skipped, and a second format chunk ahead of the data
            // replaces the first.
            if (Tag(body, offset, "fmt ")) format = ReadFormat(name, chunk);
            else if (Tag(body, offset, "data"))
            {
                if (format is null) throw Bad(name, "data chunk before the fmt chunk");
                return ReadSamples(name, chunk, format.Value);
            }
            // Chunks are padded to an even length.
            offset = start + (int)size + (int)(size & 1);
        }
        throw Bad(name, format is null ? "no fmt chunk" : "no data chunk");
    }

    /// <summary>Writes a clip as 16-bit PCM.</summary>
    public static byte[] Encode16(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var samples = clip.Samples;
        var dataBytes = samples.Length * 2;
        // The header is 12 bytes of RIFF and WAVE, 8 + 16 of format chunk and 8 of data chunk
        // header, 44 in all. The RIFF size below is therefore 36 plus the data, the file length
        // less 8.
        var file = new byte[44 + dataBytes];
        var span = file.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataBytes));
        Encoding.ASCII.GetBytes("WAVEfmt ", span[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], PcmFormat);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)clip.SampleRate);
        // Bytes per second, which ReadFormat checks again on reading: 44100 Hz stereo gives 44100
        // * 2 * 2 = 176400.
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(clip.SampleRate * clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);
        // Scaling by 32767 keeps 1.0 within a short. Decode divides by 32768, so 1.0 comes back as
        // 32767/32768, slightly lower.
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(samples[i] * short.MaxValue));
        return file;
    }

    private static (int, int, int) ReadFormat(string name, ReadOnlySpan<byte> chunk)
    {
        // Only the first 16 bytes are read; a longer chunk is accepted and its extra bytes
        // ignored.
        if (chunk.Length < 16) throw Bad(name, $"fmt chunk of {chunk.Length} bytes is shorter than 16");
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        var byteRate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[8..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (tag != PcmFormat) throw Bad(name, $"format {tag} is not uncompressed PCM");
        if (channels is not (1 or 2)) throw Bad(name, $"{channels} channels; only mono and stereo are supported");
        if (bits is not (8 or 16)) throw Bad(name, $"{bits}-bit samples; only 8 and 16 are supported");
        if (rate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate) throw Bad(name, $"sample rate {rate} Hz is out of range");
        // Channels and bits are already restricted here, so the expected value is 1, 2 or 4;
        // 16-bit stereo gives 2 * 16 / 8 = 4.
        if (blockAlign != channels * bits / 8) throw Bad(name, $"block align {blockAlign} does not fit {channels} channels of {bits} bits");
        if (byteRate != rate * (uint)blockAlign) throw Bad(name, $"byte rate {byteRate} does not fit {rate} Hz × {blockAlign} bytes");
        return (channels, (int)rate, bits);
    }

    private static AudioClip ReadSamples(string name, ReadOnlySpan<byte> data, (int Channels, int Rate, int Bits) format)
    {
        var blockAlign = format.Channels * format.Bits / 8;
        // A partial frame would leave the channels uneven: 6 bytes of 16-bit stereo leave a
        // remainder of 2 and are refused. Empty data passes and yields zero samples.
        if (data.Length % blockAlign != 0) throw Bad(name, $"data of {data.Length} bytes is not whole frames of {blockAlign} bytes");
        var count = data.Length / (format.Bits / 8);
        // Counts samples across all channels, not frames, and is checked before the array is
        // allocated.
        if (count > AudioClip.MaxSamples) throw Bad(name, $"{count} samples exceed the limit of {AudioClip.MaxSamples}");
        var samples = new float[count];
        // 8-bit samples are centred on 128, so 0, 128 and 255 become -1, 0 and 127/128. 16-bit
        // samples are already signed, and -32768 becomes -1.
        if (format.Bits == 8)
            for (var i = 0; i < samples.Length; i++) samples[i] = (data[i] - 128) / 128f;
        else
            for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
        return AudioClip.FromSamples(name, samples, format.Channels, format.Rate);
    }

    /// <summary>
    /// The length test comes first, so data too short for a tag gives false instead of an index
    /// error.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> data, int offset, string tag) =>
        data.Length >= offset + 4 && data[offset] == tag[0] && data[offset + 1] == tag[1] && data[offset + 2] == tag[2] && data[offset + 3] == tag[3];

    /// <summary>
    /// Needs four bytes at offset, which Decode's loop condition guarantees. Bytes outside
    /// printable ASCII become '?' to keep the message readable.
    /// </summary>
    private static string TagText(ReadOnlySpan<byte> data, int offset)
    {
        Span<char> text = stackalloc char[4];
        for (var i = 0; i < 4; i++) text[i] = data[offset + i] is >= 32 and < 127 ? (char)data[offset + i] : '?';
        return new string(text);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that each caller's own throw ends its
    /// control flow for the compiler.
    /// </summary>
    private static InvalidDataException Bad(string name, string problem) => new($"WAV '{name}': {problem}.");
}
