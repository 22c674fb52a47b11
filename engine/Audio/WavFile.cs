using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Writes clips as 16-bit mono PCM WAV files (the form every player and the desktop output read).</summary>
public static class WavFile
{
    public const int HeaderSize = 44;

    public static byte[] Encode(SoundClip clip)
    {
        var bytes = new byte[HeaderSize + clip.SampleCount * 2];
        Write(bytes, clip);
        return bytes;
    }

    /// <summary>Writes the WAV form of a clip into <paramref name="destination"/>, which must hold <c>44 + 2 × samples</c> bytes.</summary>
    public static void Write(Span<byte> destination, SoundClip clip)
    {
        int dataBytes = clip.SampleCount * 2;
        if (destination.Length < HeaderSize + dataBytes) throw new ArgumentException("Destination too small.", nameof(destination));
        var h = destination;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        var samples = clip.Samples;
        var data = destination.Slice(HeaderSize, dataBytes);
        if (BitConverter.IsLittleEndian)
        {
            // The file's byte order is the machine's: write the samples as 16-bit values in place.
            var pcm = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(data);
            for (int i = 0; i < samples.Length; i++) pcm[i] = ToPcm16(samples[i]);
        }
        else
        {
            for (int i = 0; i < samples.Length; i++)
                BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], ToPcm16(samples[i]));
        }
    }

    public static void Save(string path, SoundClip clip)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, Encode(clip));
    }

    public static short ToPcm16(float sample)
    {
        float s = float.IsFinite(sample) ? Maths.Clamp(sample, -1f, 1f) : 0f;
        return (short)MathF.Round(s * 32767f);
    }
}
