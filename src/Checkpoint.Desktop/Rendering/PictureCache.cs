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
        foreach (var t in textures.Values)
        {
            if (t is { } tex) RL.UnloadTexture(tex);
        }
        textures.Clear();
    }
}
