using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Rendering;

/// <summary>Textures of content/pictures/NAME.png, each loaded on first use and kept for the run.</summary>
internal sealed class PictureCache : IDisposable
{
    private readonly string folder;
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly Action<string> warn;

    /// <summary>Pictures read and uploaded so far, and the milliseconds that took.</summary>
    public (int Count, double Milliseconds) Loads => (loads, loadTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency);

    private int loads;
    private long loadTicks;

    public PictureCache(string contentDir, Action<string> warn)
    {
        folder = Path.Combine(contentDir, "pictures");
        this.warn = warn;
    }

    /// <summary>The font that letters materials with a <see cref="Checkpoint.Platform.Material.Lettering"/>; none letters nothing.</summary>
    public FontAtlas? Letterer { get; set; }

    /// <summary>The texture a material is drawn with: its lettering, else its picture, else none.</summary>
    public Texture2D? Of(Checkpoint.Platform.Material? material)
    {
        if (material == null) return null;
        if (material.Lettering is { } text) return Lettered(text);
        return material.Picture is { } picture ? Get(picture) : null;
    }

    // a lettering is made once and kept while it is in use: the cars change plates level by level, so only the
    // last few are kept
    private const int LetteringsKept = 8;
    private readonly List<(string Text, Texture2D Texture)> letterings = [];

    private Texture2D? Lettered(string text)
    {
        for (int i = 0; i < letterings.Count; i++)
        {
            if (letterings[i].Text == text) return letterings[i].Texture;
        }
        if (Letterer == null) return null;
        const int width = 256, height = 64;
        var image = RL.GenImageColor(width, height, new Color(242, 242, 242, 255));
        RL.ImageDrawRectangleLines(ref image, new Rectangle(2, 2, width - 4, height - 4), 3, new Color(40, 48, 60, 255));
        float size = 44f;
        var box = Letterer.MeasureBox(text, size);
        if (box.X > width - 16) size *= (width - 16) / box.X;
        box = Letterer.MeasureBox(text, size);
        DrawText(ref image, Letterer.Font, text, new System.Numerics.Vector2((width - box.X) / 2f, (height - box.Y) / 2f), size);
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        if (letterings.Count >= LetteringsKept)
        {
            RL.UnloadTexture(letterings[0].Texture);
            letterings.RemoveAt(0);
        }
        letterings.Add((text, texture));
        return texture;
    }

    private static unsafe void DrawText(ref Image image, Font font, string text, System.Numerics.Vector2 at, float size)
    {
        var utf8 = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, utf8);
        fixed (Image* dst = &image)
        fixed (byte* p = utf8)
        {
            RL.ImageDrawTextEx(dst, font, (sbyte*)p, at, size, FontAtlas.Spacing(size), new Color(24, 32, 48, 255));
        }
    }

    private string[]? ahead;
    private int aheadNext;

    /// <summary>
    /// Loads one more of the pictures folder's pictures that is not loaded yet; false once all are. Called once a
    /// frame from the second frame on, so that a picture showing for the first time later (a seized item, a
    /// stamp's imprint) costs that frame neither the file's decoding nor the cache's new entry.
    /// </summary>
    public bool LoadAhead()
    {
        if (ahead == null)
        {
            try
            {
                ahead = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png") : [];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ahead = [];
            }
            Array.Sort(ahead, StringComparer.Ordinal);
        }
        while (aheadNext < ahead.Length)
        {
            var name = Path.GetFileNameWithoutExtension(ahead[aheadNext++]);
            if (textures.ContainsKey(name)) continue;
            Get(name);
            return true;
        }
        return false;
    }

    /// <summary>The texture of a picture, or null (logged once) when there is no such file.</summary>
    public Texture2D? Get(string name)
    {
        if (textures.TryGetValue(name, out var known)) return known;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Texture2D? texture = null;
        var path = Path.Combine(folder, name + ".png");
        // picture names come from scene data: keep them inside the pictures folder
        if (name.IndexOfAny(['/', '\\']) >= 0 || name.StartsWith('.') || !File.Exists(path))
        {
            warn($"picture '{name}' not found in {folder}");
        }
        else
        {
            var t = RL.LoadTexture(path);
            if (RL.IsTextureValid(t))
            {
                RL.SetTextureFilter(t, TextureFilter.Bilinear);
                texture = t;
            }
            else
            {
                warn($"picture '{path}' did not load");
            }
        }
        textures[name] = texture;
        loads++;
        loadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        return texture;
    }

    public void Dispose()
    {
        foreach (var (_, texture) in letterings) RL.UnloadTexture(texture);
        letterings.Clear();
        foreach (var t in textures.Values)
        {
            if (t is { } tex) RL.UnloadTexture(tex);
        }
        textures.Clear();
    }
}
