/*
 * Converts between the bytes of a WAV file and float samples, in memory and without keeping state.
 * Reading walks the RIFF chunks in file order, remembers the format from the "fmt " chunk and
 * returns at the first "data" chunk, so the format has to come before the data. Writing puts a
 * fixed 44-byte header in front of the samples, in a layout the reader accepts.
 */
using System.Buffers.Binary;

namespace Gridbots.Engine.Audio;

/// <summary>16-bit PCM WAV files: read into samples of one channel, and written from them.</summary>
public static class WaveFile
{
    private const int PcmFormat = 1;

    /// <summary>
    /// The samples of a 16-bit PCM WAV file, from −1 to 1, its channels averaged into one, and its sample rate;
    /// null for anything else (another format, a damaged file).
    /// </summary>
    public static (float[] Samples, int Rate)? ReadMono(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        int channels = 0, rate = 0, bits = 0;
        for (int at = 12; at + 8 <= file.Length;)
        {
            var id = file.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            // Compared unsigned against the bytes left after the chunk header, so a size running
            // past the end gives null and the casts to int below cannot turn negative.
            if (size > (uint)(file.Length - at - 8)) return null;
            var body = file.Slice(at + 8, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < 16 || BinaryPrimitives.ReadUInt16LittleEndian(body) != PcmFormat) return null;
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The zeros set at the start also end here when no format chunk came first.
                if (channels < 1 || rate <= 0 || bits != 16) return null;
                // Integer division drops an incomplete last frame: 10 bytes of stereo give 2
                // frames.
                int frames = body.Length / (2 * channels);
                var samples = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++) sum += BinaryPrimitives.ReadInt16LittleEndian(body[((f * channels + c) * 2)..]) / 32768f;
                    samples[f] = sum / channels;
                }
                return (samples, rate);
            }
            // A chunk of odd size is followed by a pad byte its size leaves out: size 5 advances
            // 14 bytes.
            at += 8 + (int)size + (int)(size & 1);
        }
        return null;
    }

    /// <summary>A mono 16-bit PCM WAV file of samples from −1 to 1 (beyond that they are clipped).</summary>
    public static byte[] WriteMono(ReadOnlySpan<float> samples, int rate)
    {
        var file = new byte[44 + samples.Length * 2];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte header: 100 samples make 244 bytes and store
        // 236.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], file.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], PcmFormat);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length * 2);
        // Scaling by 32767 keeps 1 within a short; it reads back as 32767/32768.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)Math.Round(Math.Clamp(samples[i], -1, 1) * 32767));
        return file;
    }
}
