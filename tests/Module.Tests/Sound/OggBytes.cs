using System.Buffers.Binary;

namespace Module.Tests.Sound;

[Module.Tests.Support.HostSide]
public static class OggBytes
{
    /// <summary>The headers of a silent Ogg Vorbis stream declaring <paramref name="seconds"/> at 1000 Hz mono.</summary>
    public static byte[] Of(float seconds)
    {
        var page = new byte[27 + 1 + 30];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), (long)Math.Round(seconds * 1000));
        page[26] = 1;
        page[27] = 30;
        var id = page.AsSpan(28);
        id[0] = 1;
        "vorbis"u8.CopyTo(id[1..]);
        id[11] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(id[12..], 1000);
        return page;
    }
}
