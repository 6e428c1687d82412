using System.Diagnostics;
using Raylib_cs;

namespace Boltwork.Platform.UI;

/// <summary>
/// The TrueType font of the machine (regular and bold), loaded once per pixel size so text is drawn
/// at its own size instead of scaled. Without a window only the glyph metrics are kept. Where no
/// font file exists, the built-in pixel font draws and a fixed per-glyph estimate measures.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly Dictionary<(int Size, bool Bold), FontFace> faces = new();
    private readonly bool drawing;

    /// <param name="drawing">True only in a window on the main thread: glyph atlases are made and kept.</param>
    public FontLibrary(bool drawing) => this.drawing = drawing;

    /// <summary>Dashes, quotes, bullet, ellipsis, euro, arrows, tick and cross, beyond Latin-1 (declared before Codepoints, which is built from it).</summary>
    private static readonly int[] Punctuation = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715 };

    /// <summary>The characters every face carries: ASCII, Latin-1 and a few signs the screens use.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    public static string? RegularPath => FontFiles.Regular;
    public static string? BoldPath => FontFiles.Bold;

    public FontFace Get(int pixelSize, bool bold = false)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 256);
        if (faces.TryGetValue((pixelSize, bold), out var face)) return face;
        face = Load(pixelSize, bold);
        faces[(pixelSize, bold)] = face;
        return face;
    }

    private FontFace Load(int size, bool bold)
    {
        var path = bold ? FontFiles.Bold ?? FontFiles.Regular : FontFiles.Regular;
        if (path == null) return BuiltIn(size, bold);
        // Without a window only the glyph metrics are read: loading a whole font makes an atlas
        // texture, and after a window has come and gone that call reaches a GL without a context.
        if (!drawing) return LoadMetrics(path, size, bold) ?? BuiltIn(size, bold);
        var font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (font.GlyphCount <= 0) return BuiltIn(size, bold);
        var latin = new float[256];
        var others = new Dictionary<int, float>();
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
                if (g.Value >= 0 && g.Value < 256) latin[g.Value] = adv;
                else others[g.Value] = adv;
            }
        }
        var face = new FontFace(size, bold, latin, others, size * 0.5f);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        face.Drawable = font;
        return face;
    }

    /// <summary>The advances of the glyphs, read from the font file on the CPU alone.</summary>
    private static unsafe FontFace? LoadMetrics(string path, int size, bool bold)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        var latin = new float[256];
        var others = new Dictionary<int, float>();
        fixed (byte* bytes = data)
        fixed (int* codepoints = Codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, size, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            for (int i = 0; i < Codepoints.Length; i++)
            {
                var g = glyphs[i];
                float adv = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width;
                if (g.Value >= 0 && g.Value < 256) latin[g.Value] = adv;
                else others[g.Value] = adv;
            }
            Raylib.UnloadFontData(glyphs, Codepoints.Length);
        }
        return new FontFace(size, bold, latin, others, size * 0.5f);
    }

    private static FontFace BuiltIn(int size, bool bold) =>
        new(size, bold, new float[256], null, MathF.Round(size * 0.5f)) { Spacing = MathF.Max(1, size / 10f) };

    /// <summary>Frees the glyph atlases; must run while the window is still open.</summary>
    public void Dispose()
    {
        foreach (var f in faces.Values)
            if (f.Drawable is { } font) Raylib.UnloadFont(font);
        faces.Clear();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(Punctuation);
        return list.ToArray();
    }

    /// <summary>Finds the font files once per process: fontconfig first, then the usual folders.</summary>
    private static class FontFiles
    {
        public static readonly string? Regular = Find("sans", new[] { "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "arial.ttf", "segoeui.ttf" });
        public static readonly string? Bold = Find("sans:bold", new[] { "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf", "arialbd.ttf", "segoeuib.ttf" });

        private static string? Find(string pattern, string[] names)
        {
            var fromConfig = AskFontConfig(pattern);
            if (fromConfig != null) return fromConfig;
            foreach (var folder in Folders())
            {
                if (!Directory.Exists(folder)) continue;
                foreach (var name in names)
                {
                    try
                    {
                        var hit = Directory.EnumerateFiles(folder, name, SearchOption.AllDirectories).FirstOrDefault();
                        if (hit != null) return hit;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                }
            }
            return null;
        }

        private static IEnumerable<string> Folders()
        {
            yield return "/usr/share/fonts";
            yield return "/usr/local/share/fonts";
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(home)) yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return "/Library/Fonts";
        }

        private static string? AskFontConfig(string pattern)
        {
            if (OperatingSystem.IsWindows()) return null;
            try
            {
                using var p = Process.Start(new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                });
                if (p == null) return null;
                var output = p.StandardOutput.ReadToEnd().Trim();
                if (!p.WaitForExit(3000)) { p.Kill(); return null; }
                bool usable = output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
                return usable && File.Exists(output) ? output : null;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                return null;
            }
        }
    }
}
