using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>What the pages of an Ogg Vorbis stream say without decoding it: channels, sample rate and length.</summary>
internal readonly record struct OggHeader(int Channels, int SampleRate, long Samples)
{
    private static ReadOnlySpan<byte> Capture => "OggS"u8;

    public double Seconds => SampleRate > 0 ? (double)Samples / SampleRate : 0;

    /// <summary>Reads the headers; returns false with the reason when the bytes are not an Ogg Vorbis stream.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out OggHeader header, out string error)
    {
        header = default;
        // First page: 27 header bytes, the segment table, then the identification packet.
        if (data.Length < 28 || !data[..4].SequenceEqual(Capture)) { error = "it does not start with an Ogg page"; return false; }
        int segments = data[26];
        int packet = 27 + segments;
        if (data.Length < packet + 16) { error = "its first page is cut short"; return false; }
        var id = data[packet..];
        if (id[0] != 1 || !id.Slice(1, 6).SequenceEqual("vorbis"u8)) { error = "its first packet is not a Vorbis identification header"; return false; }
        int channels = id[11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(id.Slice(12, 4));
        if (channels <= 0 || rate <= 0) { error = $"it declares {channels} channels at {rate} Hz"; return false; }

        // The granule position of the last page is the number of samples per channel.
        long samples = -1;
        for (int at = data.Length - 27; at >= 0; at--)
        {
            if (data[at] != (byte)'O' || !data.Slice(at, 4).SequenceEqual(Capture)) continue;
            samples = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(at + 6, 8));
            break;
        }
        if (samples < 0) { error = "its last page has no sample position"; return false; }
        header = new OggHeader(channels, rate, samples);
        error = "";
        return true;
    }
}
