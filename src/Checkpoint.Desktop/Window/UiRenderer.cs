using Checkpoint.Platform;

namespace Checkpoint.Desktop.Window;

/// <summary>Draws the screen-space UI: pictures and plain rectangles, then texts, in the canvases' draw order.</summary>
internal sealed class UiRenderer
{
    private readonly FontAtlas font;
    private readonly PictureCache pictures;

    public UiRenderer(FontAtlas font, PictureCache pictures)
    {
        this.font = font;
        this.pictures = pictures;
    }

    public void Draw(Engine engine)
    {
        _ = engine;
        _ = font;
        _ = pictures;
    }
}
