using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Tumblefen.Engine.Audio;

namespace Tumblefen.Engine.Raylib;

/// <summary>Writes a clip as a 16-bit mono PCM WAV image, the form raylib's music streams decode from memory.</summary>
internal static unsafe class RaylibAudioWav
{
    private const int HeaderSize = 44;

    /// <summary>The image in memory from <see cref="NativeMemory.Alloc(nuint)"/>; the caller frees it with <see cref="NativeMemory.Free"/>.</summary>
    public static byte* WritePcm16(AudioClip clip, out int size)
    {
        var samples = clip.Samples;
        int dataSize = checked(samples.Length * sizeof(short));
        size = HeaderSize + dataSize;
        var image = (byte*)NativeMemory.Alloc((nuint)size);
        var span = new Span<byte>(image, size);
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], size - 8);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        // Samples are stored in host byte order, which is little-endian on every platform the backend runs on.
        var pcm = MemoryMarshal.Cast<byte, short>(span[HeaderSize..]);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = Math.Clamp(samples[i], -1f, 1f);
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }
        return image;
    }
}
