using System.Buffers.Binary;

namespace ForestFeast.Engine.Audio;

/// <summary>Reads an Ogg Vorbis file's length without decoding it: the sample rate from the identification
/// header and the granule position of the stream's last page.</summary>
/// <remarks>Walks every page and checks its CRC, so a truncated or damaged file is rejected rather than
/// reported short. Only the first logical stream is measured; pages of other streams are skipped.
/// Written here rather than taken from a Vorbis decoder library: one read the same lengths to the sample for every
/// committed clip, but took a truncated or damaged file without complaint (reporting it short, or whole) and needed
/// about six times as long and as much memory, as it sets up a decoder for each clip.</remarks>
public static class OggVorbisInfo
{
    const int PageHeaderSize = 27;
    const int IdentificationSize = 30;
    const byte FlagFirstPage = 0x02, FlagLastPage = 0x04;

    static readonly uint[] CrcTable = BuildCrcTable();

    public static bool TryReadLength(string path, out double seconds)
    {
        seconds = 0;
        if (string.IsNullOrEmpty(path))
            return false;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 16384,
                FileOptions.SequentialScan);
            return TryReadLength(stream, out seconds);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException
                                      or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Reads from the stream's current position to its end.</summary>
    public static bool TryReadLength(Stream stream, out double seconds)
    {
        seconds = 0;
        if (stream == null || !stream.CanRead)
            return false;

        Span<byte> header = stackalloc byte[PageHeaderSize];
        Span<byte> lacing = stackalloc byte[255];
        var body = new byte[255 * 255];
        uint serial = 0, rate = 0;
        long granule = -1;
        bool first = true, ended = false;

        while (true)
        {
            int got = ReadFully(stream, header);
            if (got == 0 && !first)
                break;
            if (got < PageHeaderSize || !header.StartsWith("OggS"u8) || header[4] != 0)
                return false;

            byte flags = header[5];
            long position = BinaryPrimitives.ReadInt64LittleEndian(header[6..]);
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(header[14..]);
            uint storedCrc = BinaryPrimitives.ReadUInt32LittleEndian(header[22..]);
            var segments = lacing[..header[26]];
            if (ReadFully(stream, segments) < segments.Length)
                return false;
            int size = 0;
            foreach (byte b in segments)
                size += b;
            var data = body.AsSpan(0, size);
            if (ReadFully(stream, data) < size)
                return false;

            header[22..26].Clear();
            uint crc = Crc(Crc(Crc(0, header), segments), data);
            if (crc != storedCrc)
                return false;

            if (first)
            {
                // The identification header is the only packet on the stream's first page.
                if ((flags & FlagFirstPage) == 0 || segments.Length == 0 || segments[0] < IdentificationSize
                    || !TryReadIdentification(data, out rate))
                    return false;
                serial = pageSerial;
                first = false;
            }
            else if (pageSerial != serial || ended)
            {
                continue;
            }

            // -1: no packet finishes on this page.
            if (position != -1)
                granule = position;
            if ((flags & FlagLastPage) != 0)
                ended = true;
        }

        if (!ended || granule < 0)
            return false;
        seconds = granule / (double)rate;
        return true;
    }

    static bool TryReadIdentification(ReadOnlySpan<byte> packet, out uint rate)
    {
        rate = 0;
        if (packet.Length < IdentificationSize || packet[0] != 1 || !packet[1..7].SequenceEqual("vorbis"u8))
            return false;
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(packet[7..]);
        byte channels = packet[11];
        rate = BinaryPrimitives.ReadUInt32LittleEndian(packet[12..]);
        bool framing = (packet[29] & 1) != 0;
        return version == 0 && channels > 0 && rate > 0 && framing;
    }

    static int ReadFully(Stream stream, Span<byte> buffer)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int n = stream.Read(buffer[total..]);
            if (n <= 0)
                break;
            total += n;
        }
        return total;
    }

    // Ogg's CRC-32: polynomial 0x04C11DB7, not reflected, zero initial value and no final xor.
    static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
            crc = (crc << 8) ^ CrcTable[(crc >> 24) ^ b];
        return crc;
    }

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int k = 0; k < 8; k++)
                r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}
