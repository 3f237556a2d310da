/*
 * Reads a font's bytes front to back and stops at the first thing wrong, giving a reason worded to
 * follow a phrase about the file. The path overload loads the file and passes its bytes to the
 * span overload, which does the checking. That one first collects the table directory into a
 * dictionary, then looks tables up in it, so the required-table checks must come before the
 * indexing. Each table's length is tested before its fields are read, because the readers at the
 * bottom throw when a read leaves the span.
 */
using System.Buffers.Binary;

namespace Pebblix.Engine.Rendering;

/// <summary>
/// Looks a TrueType/OpenType file over before it is handed to a native font rasteriser, which trusts
/// what it reads: the signature, a table directory that stays inside the file, the tables every font
/// needs, and glyph offsets that stay inside the glyph table. Random or cut-short bytes fail here with a
/// reason instead of crashing the process.
/// </summary>
public static class FontFileCheck
{
    public static bool LooksUsable(string path, out string reason)
    {
        byte[] data;
        // Any failure to read the file becomes a false result with the exception's message, so a
        // missing or locked font does not throw here.
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) { reason = e.Message; return false; }
        return LooksUsable(data, out reason);
    }

    public static bool LooksUsable(ReadOnlySpan<byte> f, out string reason)
    {
        reason = null;
        if (f.Length < 12) return Fail("it is shorter than a font header", out reason);
        uint version = U32(f, 0);
        bool cff = version == 0x4F54544F; // "OTTO"
        if (version != 0x00010000 && version != 0x74727565 && !cff) return Fail("it has no TrueType or OpenType signature", out reason);
        int numTables = U16(f, 4);
        if (numTables < 4 || numTables > 100) return Fail($"its table count {numTables} is not sensible", out reason);
        // The header takes 12 bytes and each directory record 16, so 10 tables need at least 172
        // bytes.
        if (12 + 16L * numTables > f.Length) return Fail("its table directory runs past the end", out reason);

        var tables = new Dictionary<string, (int off, int len)>();
        for (int i = 0; i < numTables; i++)
        {
            int at = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(f.Slice(at, 4));
            long off = U32(f, at + 8), len = U32(f, at + 12);
            // The sum is done in long because two 32-bit values could wrap in uint and pass. Once
            // it fits within the span's length, the casts to int below lose nothing. A repeated
            // tag keeps its last record.
            if (off + len > f.Length) return Fail($"its '{tag}' table runs past the end", out reason);
            tables[tag] = ((int)off, (int)len);
        }
        foreach (var need in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!tables.ContainsKey(need)) return Fail($"it has no '{need}' table", out reason);
        if (!cff && (!tables.ContainsKey("glyf") || !tables.ContainsKey("loca"))) return Fail("it has no glyph tables", out reason);

        var head = tables["head"];
        if (head.len < 54 || U32(f, head.off + 12) != 0x5F0F3CF5) return Fail("its 'head' table is damaged", out reason);
        int locFormat = (short)U16(f, head.off + 50);
        if (locFormat is not (0 or 1)) return Fail("its glyph index format is unknown", out reason);

        var maxp = tables["maxp"];
        if (maxp.len < 6) return Fail("its 'maxp' table is damaged", out reason);
        int glyphs = U16(f, maxp.off + 4);
        if (glyphs < 1) return Fail("it holds no glyphs", out reason);

        var hhea = tables["hhea"];
        if (hhea.len < 36) return Fail("its 'hhea' table is damaged", out reason);
        int metrics = U16(f, hhea.off + 34);
        // Each full width record takes 4 bytes, so 3 metrics need an 'hmtx' table of at least 12
        // bytes.
        if (metrics < 1 || metrics > glyphs || tables["hmtx"].len < 4L * metrics) return Fail("its glyph widths are damaged", out reason);

        var cmap = tables["cmap"];
        if (cmap.len < 4) return Fail("its 'cmap' table is damaged", out reason);
        int maps = U16(f, cmap.off + 2);
        if (maps < 1 || 4 + 8L * maps > cmap.len) return Fail("its character map is damaged", out reason);
        for (int i = 0; i < maps; i++)
        {
            // The offset is the second half of the 8-byte record and counts from the start of
            // 'cmap', not of the file. Only the subtable's first 4 bytes are checked to lie
            // inside.
            long sub = U32(f, cmap.off + 4 + 8 * i + 4);
            if (sub + 4 > cmap.len) return Fail("its character map points outside itself", out reason);
        }

        if (!cff)
        {
            var loca = tables["loca"];
            var glyf = tables["glyf"];
            int entry = locFormat == 0 ? 2 : 4;
            // There is one entry more than there are glyphs, since a glyph ends where the next
            // begins and the last needs an end too.
            if ((glyphs + 1L) * entry > loca.len) return Fail("its glyph index is cut short", out reason);
            long prev = 0;
            for (int g = 0; g <= glyphs; g++)
            {
                // The short format stores half the offset, so a stored 50 means byte 100. Equal
                // neighbours pass as an empty glyph, while a falling offset would give a negative
                // length.
                long at = locFormat == 0 ? U16(f, loca.off + 2 * g) * 2L : U32(f, loca.off + 4 * g);
                if (at < prev || at > glyf.len) return Fail("its glyph index points outside the glyphs", out reason);
                prev = at;
            }
        }
        return true;
    }

    static bool Fail(string why, out string reason)
    {
        reason = why;
        return false;
    }

    static ushort U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
