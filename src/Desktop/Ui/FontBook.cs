using System.Diagnostics;
using Raylib_cs;

namespace Tamerok.Desktop.Ui;

/// <summary>
/// The UI's TrueType fonts, found through fontconfig and rasterised at the pixel size each label needs (rounded up
/// to a few steps), so text stays crisp at any window size. raylib's built-in font stands in, logged once, when
/// no font file is found.
/// </summary>
internal sealed class FontBook : IDisposable
{
    private const string Family = "DejaVu Sans";
    private readonly Log log;
    private readonly string?[] files = new string?[2];
    private readonly bool[] looked = new bool[2];
    private readonly Dictionary<(bool Bold, int Size), Font> fonts = [];
    private readonly int[] codepoints = Codepoints();

    public FontBook(Log log) => this.log = log;

    /// <summary>A font for text <paramref name="pixelSize"/> pixels tall, at least that size in its atlas.</summary>
    public Font Get(bool bold, float pixelSize)
    {
        int size = Bucket(pixelSize);
        if (fonts.TryGetValue((bold, size), out var font)) return font;
        string? file = FileFor(bold);
        if (file is null) return Raylib.GetFontDefault();
        font = Raylib.LoadFontEx(file, size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0)
        {
            log.Once("font.load." + file, LogLevel.Warning, $"The font {file} could not be loaded; using raylib's built-in font.");
            font = Raylib.GetFontDefault();
        }
        else Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        fonts[(bold, size)] = font;
        return font;
    }

    /// <summary>Pixel sizes step by 4 up to 64 and by 16 above, so resizing the window loads few new atlases.</summary>
    internal static int Bucket(float pixelSize)
    {
        float s = Math.Clamp(pixelSize, 8f, 320f);
        int step = s <= 64f ? 4 : 16;
        return (int)MathF.Ceiling(s / step) * step;
    }

    private string? FileFor(bool bold)
    {
        int i = bold ? 1 : 0;
        if (looked[i]) return files[i];
        looked[i] = true;
        files[i] = Find(bold ? Family + ":bold" : Family);
        if (files[i] is null) log.Once("font.none", LogLevel.Warning, $"No {Family} font was found through fontconfig; text uses raylib's built-in font.");
        else log.Info($"UI font{(bold ? " (bold)" : "")}: {files[i]}");
        return files[i];
    }

    /// <summary>
    /// Asks fontconfig (<paramref name="program"/>) for the file of a font pattern; the pattern is one argument, no
    /// shell sees it. An answer that takes longer than <paramref name="timeoutMilliseconds"/> is given up.
    /// </summary>
    internal static string? Find(string pattern, string program = "fc-match", int timeoutMilliseconds = 3000)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var p = Process.Start(start);
            if (p is null) return null;
            // Both pipes drain while it runs: a blocking read would wait as long as a slow fontconfig (building its
            // cache on a first run) takes, whatever the time-out says.
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutMilliseconds))
            {
                p.Kill(entireProcessTree: true);
                return null;
            }
            string path = output.GetAwaiter().GetResult().Trim();
            bool usable = path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return p.ExitCode == 0 && usable && File.Exists(path) ? path : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2606, 0x2665, 0x266A, 0x2713, 0x2715]);
        return [.. list];
    }

    public void Dispose()
    {
        foreach (var f in fonts.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        fonts.Clear();
    }
}
