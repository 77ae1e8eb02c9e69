/*
 * Turns rendered samples into a complete Ogg file held in memory. Write emits the three Vorbis
 * header packets, then feeds the samples to the encoder state in chunks, and after each chunk
 * Drain moves ready packets into the stream and ready pages into the output. The end-of-stream
 * mark comes last, followed by one forced Drain.
 */
using OggVorbisEncoder;

namespace ContentBuilder.Sounds;

/// <summary>Encodes mono samples as an Ogg Vorbis file; the stream serial number comes from the sound's name, so the bytes are repeatable.</summary>
public static class OggWriter
{
    private const int Chunk = 1024;

    /// <summary>The bytes of the encoded file.</summary>
    public static byte[] Write(string name, float[] samples, int sampleRate)
    {
        using var output = new MemoryStream();
        var info = VorbisInfo.InitVariableBitRate(1, sampleRate, 0.4f);
        var stream = new OggStream(StableSerial(name));
        stream.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
        stream.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(new Comments()));
        stream.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        // Forcing the pages out here ends the header pages, because Vorbis needs the audio to
        // begin on a fresh page.
        while (stream.PageOut(out var page, true))
        {
            output.Write(page.Header);
            output.Write(page.Body);
        }
        var state = ProcessingState.Create(info);
        var buffer = new float[1][];
        for (int at = 0; at < samples.Length; at += Chunk)
        {
            // The last chunk may be shorter: 2500 samples go in as 1024, 1024 and 452.
            int count = Math.Min(Chunk, samples.Length - at);
            buffer[0] = samples.AsSpan(at, count).ToArray();
            state.WriteData(buffer, count, 0);
            Drain(state, stream, output, force: false);
        }
        state.WriteEndOfStream();
        Drain(state, stream, output, force: true);
        return output.ToArray();
    }

    private static void Drain(ProcessingState state, OggStream stream, MemoryStream output, bool force)
    {
        while (!stream.Finished && state.PacketOut(out var packet))
        {
            stream.PacketIn(packet);
            while (!stream.Finished && stream.PageOut(out var page, force))
            {
                output.Write(page.Header);
                output.Write(page.Body);
            }
        }
    }

    /// <summary>
    /// FNV-1a over the UTF-16 units of the name; string.GetHashCode would not do, as .NET seeds it
    /// differently in each process. The mask clears the sign bit, so the serial is never negative.
    /// </summary>
    private static int StableSerial(string name)
    {
        uint hash = 2166136261;
        foreach (var ch in name)
        {
            hash = (hash ^ ch) * 16777619;
        }
        return (int)(hash & 0x7FFFFFFF);
    }
}
