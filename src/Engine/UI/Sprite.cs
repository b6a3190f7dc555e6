namespace LastWaypoint.Engine;

/// <summary>A region of a texture drawn by an image; the region is in pixels, from the texture's top-left corner.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture) : this(texture, new UiRect(0, 0, texture.Width, texture.Height)) { }

    public Sprite(Texture2D texture, UiRect pixelRect)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        PixelRect = pixelRect;
    }

    public Texture2D Texture { get; }

    public UiRect PixelRect { get; }

    public float Aspect => PixelRect.Height <= 0f ? 1f : PixelRect.Width / PixelRect.Height;
}
