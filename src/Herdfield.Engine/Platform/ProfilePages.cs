using System.Buffers.Binary;
using System.Text;

namespace Herdfield.Engine.Platform;

/// <summary>
/// The last resort of a salvage: reads the profile's rows straight from the file's pages, cell by
/// cell, where damage has cut the table's tree so no query reaches them. The profile table keeps its
/// rows in index pages (it has no rowids), each row a record of a text key and its value.
/// </summary>
internal static class ProfilePages
{
    private const byte InteriorIndex = 0x02;
    private const byte LeafIndex = 0x0A;

    /// <summary>Every (key, value) record that reads whole from an index page not on the free list.</summary>
    public static List<KeyValuePair<string, object>> Read(byte[] file)
    {
        var rows = new List<KeyValuePair<string, object>>();
        int pageSize = PageSize(file);
        if (pageSize == 0) return rows;
        int usable = pageSize - (file.Length > 20 ? file[20] : 0);
        if (usable < 480) usable = pageSize;
        int pages = file.Length / pageSize;
        var free = FreePages(file, pageSize, pages);
        for (int page = 1; page <= pages; page++)
        {
            if (free.Contains(page)) continue;
            ReadPage(file, pageSize, usable, page, rows);
        }
        return rows;
    }

    private static int PageSize(byte[] file)
    {
        if (file.Length >= 100 && file.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8))
        {
            int size = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(16));
            if (size == 1) size = 65536;
            if (size >= 512 && (size & (size - 1)) == 0 && file.Length % size == 0) return size;
        }
        // A damaged header: the size the game writes.
        return file.Length >= 4096 ? 4096 : 0;
    }

    private static HashSet<int> FreePages(byte[] file, int pageSize, int pages)
    {
        var free = new HashSet<int>();
        if (file.Length < 100) return free;
        long trunk = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(32));
        // A damaged list ends the walk; its pages are then read like the rest.
        for (int guard = 0; trunk > 0 && trunk <= pages && guard < pages && free.Add((int)trunk); guard++)
        {
            int at = (int)(trunk - 1) * pageSize;
            long next = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            long count = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 4));
            for (int i = 0; i < count && 8 + 4 * i + 4 <= pageSize; i++)
            {
                long leaf = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + 4 * i));
                if (leaf > 0 && leaf <= pages) free.Add((int)leaf);
            }
            trunk = next;
        }
        return free;
    }

    private static void ReadPage(byte[] file, int pageSize, int usable, int page, List<KeyValuePair<string, object>> rows)
    {
        int start = (page - 1) * pageSize;
        int header = start + (page == 1 ? 100 : 0);
        byte type = file[header];
        if (type is not (LeafIndex or InteriorIndex)) return;
        int headerSize = type == LeafIndex ? 8 : 12;
        int cells = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(header + 3));
        int pointers = header + headerSize;
        if (pointers + 2 * cells > start + pageSize) return;
        for (int i = 0; i < cells; i++)
        {
            int offset = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(pointers + 2 * i));
            if (offset < headerSize || offset >= usable) continue;
            try
            {
                var payload = Payload(file, pageSize, usable, start + offset + (type == InteriorIndex ? 4 : 0), start + usable);
                if (payload != null && Record(payload) is { } row) rows.Add(row);
            }
            catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
            {
                // A cell that doesn't read whole is skipped; its neighbours still count.
            }
        }
    }

    // The cell's payload, following its overflow pages when it has any.
    private static byte[]? Payload(byte[] file, int pageSize, int usable, int at, int pageEnd)
    {
        long size = Varint(file, ref at);
        if (size <= 0 || size > 1 << 20) return null;
        int maxLocal = (usable - 12) * 64 / 255 - 23;
        int minLocal = (usable - 12) * 32 / 255 - 23;
        int local = (int)size;
        if (size > maxLocal)
        {
            local = minLocal + (int)((size - minLocal) % (usable - 4));
            if (local > maxLocal) local = minLocal;
        }
        if (at + local > pageEnd) return null;
        var payload = new byte[size];
        Array.Copy(file, at, payload, 0, local);
        if (local == size) return payload;

        int filled = local;
        long next = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + local));
        int pages = file.Length / pageSize;
        for (int guard = 0; filled < size; guard++)
        {
            if (next <= 0 || next > pages || guard > pages) return null;
            int o = (int)(next - 1) * pageSize;
            int take = (int)Math.Min(size - filled, usable - 4);
            Array.Copy(file, o + 4, payload, filled, take);
            filled += take;
            next = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(o));
        }
        return payload;
    }

    // A record of exactly two columns: a text key and a value the game can read.
    private static KeyValuePair<string, object>? Record(byte[] p)
    {
        int at = 0;
        long headerSize = Varint(p, ref at);
        if (headerSize < 3 || headerSize > p.Length) return null;
        long keyType = Varint(p, ref at);
        long valueType = Varint(p, ref at);
        if (at != headerSize) return null;
        if (keyType < 13 || keyType % 2 == 0) return null;
        int keyLength = (int)((keyType - 13) / 2);
        int body = (int)headerSize;
        if (body + keyLength > p.Length) return null;
        // Read as the database reads text: bytes that are not UTF-8 become U+FFFD.
        var utf8 = Encoding.UTF8;
        string key = utf8.GetString(p, body, keyLength);
        body += keyLength;
        object? value = valueType switch
        {
            >= 1 and <= 6 => ReadInt(p, body, valueType),
            7 => BitConverter.Int64BitsToDouble(BinaryPrimitives.ReadInt64BigEndian(p.AsSpan(body, 8))),
            8 => 0L,
            9 => 1L,
            >= 13 when valueType % 2 == 1 => utf8.GetString(p, body, (int)((valueType - 13) / 2)),
            _ => null,
        };
        int valueLength = valueType switch
        {
            >= 1 and <= 4 => (int)valueType,
            5 => 6,
            6 or 7 => 8,
            >= 12 => (int)((valueType - 12) / 2),
            _ => 0,
        };
        if (body + valueLength != p.Length) return null;
        return ProfileValue.FromStored(value) is { } v ? new(key, v) : null;
    }

    private static long ReadInt(byte[] p, int at, long type)
    {
        int length = type switch { 5 => 6, 6 => 8, _ => (int)type };
        long v = (sbyte)p[at];
        for (int i = 1; i < length; i++) v = (v << 8) | p[at + i];
        return v;
    }

    private static long Varint(byte[] b, ref int at)
    {
        long v = 0;
        for (int i = 0; i < 9; i++)
        {
            byte x = b[at++];
            if (i == 8) return (v << 8) | x;
            v = (v << 7) | (long)(x & 0x7F);
            if ((x & 0x80) == 0) return v;
        }
        return v;
    }
}
