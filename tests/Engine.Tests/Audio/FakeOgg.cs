using System.Buffers.Binary;

namespace Engine.Tests.Audio;

/// <summary>The page headers of an Ogg Vorbis stream with no audio in it: enough for its length to be read.</summary>
internal static class FakeOgg
{
    public static byte[] Make(int sampleRate, long samples, int channels = 1)
    {
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), sampleRate);
        var first = Page(0, id);
        var last = Page(samples, new byte[8]);
        return [.. first, .. last];
    }

    private static byte[] Page(long granule, byte[] packet)
    {
        var page = new byte[27 + 1 + packet.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = 1;
        page[27] = (byte)packet.Length;
        packet.CopyTo(page, 28);
        return page;
    }
}
