/*
 * Converts between 16-bit samples and WAV bytes. Encode writes a fixed 44-byte header followed by
 * the samples. Decode accepts other layouts too: it walks the chunks, takes the format from "fmt
 * ", skips unknown ones and returns a clip at the first "data" chunk. The two share no state, and
 * all numbers are little-endian.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Reads and writes plain PCM WAV files (16-bit, mono or stereo).</summary>
public static class Wav
{
    public static byte[] Encode(short[] samples, int sampleRate, int channels = 1)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 100 samples give 200 data bytes, a
        // 244-byte file and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: 44100 Hz stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return bytes;
    }

    /// <summary>A clip from WAV bytes, or none (with the reason) when they are not 16-bit PCM WAV.</summary>
    public static AudioClip? Decode(ReadOnlySpan<byte> data, string name, out string error)
    {
        error = "";
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data[8..12].SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF WAVE file";
            return null;
        }
        int pos = 12;
        // Channels stays 0 until a valid "fmt " chunk is read, which is how the data branch knows
        // the format is missing.
        int channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            // A stored size of 2 GB or more reads as a negative int and is refused here.
            if (size < 0 || body + size > data.Length) { error = "chunk runs past the end"; return null; }
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                int format = BinaryPrimitives.ReadInt16LittleEndian(data[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(data[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(data[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(data[(body + 14)..]);
                if (format != 1 || bits != 16 || channels is < 1 or > 2 || rate <= 0) { error = "only 16-bit PCM mono or stereo is read"; return null; }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) { error = "data before format"; return null; }
                // Halving drops an odd last byte: 7 bytes give 3 samples.
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(body + i * 2)..]);
                return new AudioClip(name, samples, rate, channels);
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: a 5-byte
            // body at 20 puts the next chunk at 26.
            pos = body + size + (size & 1);
        }
        error = "no data chunk";
        return null;
    }
}
