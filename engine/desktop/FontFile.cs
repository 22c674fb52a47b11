using System.Buffers.Binary;
using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>
/// A TrueType font file found through fontconfig, with the vertical metrics that place its glyphs (read
/// from the file's "head" and "hhea" tables): the em size and the ascender and descender in font units.
/// </summary>
internal sealed class FontFile
{
    public string Path { get; }
    public byte[] Data { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }

    private FontFile(string path, byte[] data, int unitsPerEm, int ascender, int descender)
    {
        Path = path;
        Data = data;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
    }

    /// <summary>Line height (ascender to descender) in ems.</summary>
    public float LineHeight => (Ascender - Descender) / (float)UnitsPerEm;

    /// <summary>Line top to baseline in ems.</summary>
    public float Ascent => Ascender / (float)UnitsPerEm;

    /// <summary>The file fontconfig picks for a pattern ("DejaVu Sans:style=Bold"), or a known path, or none.</summary>
    public static FontFile? Find(string pattern, params string[] fallbacks)
    {
        foreach (var path in Candidates(pattern, fallbacks))
        {
            try
            {
                if (!File.Exists(path) || !path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) continue;
                var data = File.ReadAllBytes(path);
                if (TryReadMetrics(data, out int upem, out int asc, out int desc)) return new FontFile(path, data, upem, asc, desc);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Fonts] Cannot read {path}: {ex.Message}");
            }
        }
        return null;
    }

    private static IEnumerable<string> Candidates(string pattern, string[] fallbacks)
    {
        string? matched = null;
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p != null)
            {
                matched = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
            }
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this machine: the known paths below stand in.
        }
        if (!string.IsNullOrEmpty(matched)) yield return matched;
        foreach (var f in fallbacks) yield return f;
    }

    private static bool TryReadMetrics(byte[] d, out int unitsPerEm, out int ascender, out int descender)
    {
        unitsPerEm = ascender = descender = 0;
        if (d.Length < 12) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(4));
        int head = -1, hhea = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > d.Length) return false;
            string tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
            if (tag == "head") head = offset;
            else if (tag == "hhea") hhea = offset;
        }
        if (head < 0 || hhea < 0 || head + 20 > d.Length || hhea + 8 > d.Length) return false;
        unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(head + 18));
        ascender = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(hhea + 4));
        descender = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(hhea + 6));
        return unitsPerEm > 0 && ascender > descender;
    }
}
