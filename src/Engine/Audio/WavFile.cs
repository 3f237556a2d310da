/*
 * Turns WAV bytes into mono clips with float samples and turns clips back into WAV bytes. Loading
 * runs from TryRead to Read, which first walks the chunks to collect the format and the sample
 * bytes, then validates them, then decodes and averages the channels. Read reports bad input by
 * throwing, and TryRead turns that into a log line and null. Saving runs from Save to Write, which
 * fills a fixed header and then the samples.
 */
using System.Buffers.Binary;

namespace Pebblix.Engine.Audio;

/// <summary>Reads and writes RIFF WAVE files (8/16/24/32-bit PCM and 32-bit float; stereo is mixed to mono).</summary>
public static class WavFile
{
    /// <summary>The clip in the file, or null with a log line naming the file and the reason.</summary>
    public static AudioClip TryRead(string path, string name = null)
    {
        // A missing file and a malformed one end alike in null, which SoundLibrary.Get does not
        // store, so a later request reads the file again.
        try
        {
            return Read(File.ReadAllBytes(path), name ?? Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e)
        {
            Logging.Log.Error($"Sound file '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    public static AudioClip Read(byte[] data, string name)
    {
        var d = data.AsSpan();
        if (d.Length < 12 || d[..4].SequenceCompareTo("RIFF"u8) != 0 || d.Slice(8, 4).SequenceCompareTo("WAVE"u8) != 0)
            throw new InvalidDataException("not a RIFF WAVE file");
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> samples = default;
        bool haveData = false;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size < 0 || body + size > d.Length) size = d.Length - body; // a truncated file: take what is there
            if (id.SequenceCompareTo("fmt "u8) == 0 && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 14, 2));
                // The extensible format keeps the real code in the first two bytes of its
                // sub-format field, at offset 24. A chunk too short for that keeps 0xFFFE and is
                // rejected below.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 24, 2));
            }
            else if (id.SequenceCompareTo("data"u8) == 0)
            {
                samples = d.Slice(body, size);
                haveData = true;
            }
            // Chunks are padded to an even length: a 5-byte body moves on by 6.
            pos = body + size + (size & 1);
        }
        // Checked only after the walk, so the chunks may come in either order.
        if (format == 0) throw new InvalidDataException("no format chunk");
        if (!haveData) throw new InvalidDataException("no data chunk");
        if (channels < 1 || rate < 1) throw new InvalidDataException($"{channels} channels at {rate} Hz");
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
            throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");
        int bytes = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2
        // frames.
        int frames = samples.Length / (bytes * channels);
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                var s = samples.Slice((f * channels + c) * bytes, bytes);
                // 8-bit samples are unsigned with silence at 128. The 24-bit shifts carry the sign
                // into the top byte: FF FF FF becomes -1, not 16777215.
                sum += isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
            }
            mono[f] = sum / channels;
        }
        return AudioClip.Create(name, mono, rate);
    }

    /// <summary>16-bit mono PCM.</summary>
    public static byte[] Write(AudioClip clip)
    {
        int n = clip.SampleCount;
        var b = new byte[44 + n * 2];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // Counts what follows this field: the 44 header bytes less the first 8, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + n * 2);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], n * 2);
        // Clamping comes before the cast, or a sample of 1.5 would wrap to a negative value.
        for (int i = 0; i < n; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Clamp((int)MathF.Round(clip.Samples[i] * 32767f), -32768, 32767));
        return b;
    }

    public static void Save(AudioClip clip, string path) => File.WriteAllBytes(path, Write(clip));
}
