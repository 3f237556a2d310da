/*
 * Walks a font file's table directory to 'hhea' and reads three signed big-endian values from it,
 * falling back to default metrics with a warning when reading throws, and without one when no
 * usable table is found.
 */
using System.Buffers.Binary;

namespace Pebblix.Desktop.Rendering;

/// <summary>Ascender, descender and line gap from a TrueType file's 'hhea' table (font units).</summary>
internal readonly record struct TrueTypeVMetrics(int Ascender, int Descender, int LineGap)
{
    public static TrueTypeVMetrics Default => new(800, -200, 0);

    public static TrueTypeVMetrics Read(string path)
    {
        try
        {
            var d = File.ReadAllBytes(path).AsSpan();
            int tables = BinaryPrimitives.ReadUInt16BigEndian(d.Slice(4, 2));
            for (int i = 0; i < tables; i++)
            {
                // Records of 16 bytes follow a 12-byte header, so record 2 starts at byte 44.
                var rec = d.Slice(12 + i * 16, 16);
                if (rec[..4].SequenceEqual("hhea"u8))
                {
                    int off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec.Slice(8, 4));
                    var asc = BinaryPrimitives.ReadInt16BigEndian(d.Slice(off + 4, 2));
                    var desc = BinaryPrimitives.ReadInt16BigEndian(d.Slice(off + 6, 2));
                    var gap = BinaryPrimitives.ReadInt16BigEndian(d.Slice(off + 8, 2));
                    // An ascender not above the descender would give no positive height, so such a
                    // table is passed over.
                    if (asc > desc) return new TrueTypeVMetrics(asc, desc, gap);
                }
            }
        }
        catch (Exception e) { Pebblix.Engine.Logging.Log.Warning($"Font metrics of '{path}' unreadable: {e.Message}"); }
        return Default;
    }
}
