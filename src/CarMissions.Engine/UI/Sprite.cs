namespace CarMissions.Engine;

/// <summary>How a sprite is drawn: shapes and icons are drawn by the backend, so no image files are needed.</summary>
public enum SpriteShape
{
    Rect,
    RoundedRect,
    Circle,
    Star,
    /// <summary>An unfilled star: a missing star differs from an earned one by shape, not only by colour.</summary>
    StarOutline,
    Lock,
    Coin,
    Cash,
    Diamond,
    ArrowLeft,
    ArrowRight,
    Pause,
    Play,
    Home,
    Replay,
    Garage,
    Check,
    Cross,
    Gear,
    Cart,
    /// <summary>A picture from a file under the content folder (rendered thumbnails).</summary>
    Picture,
}

/// <summary>A picture: a drawn shape with a colour, or an image file.</summary>
public sealed record Sprite(string Name, SpriteShape Shape, Color Color, string? File = null)
{
    public static Sprite Solid(Color c) => new("solid", SpriteShape.Rect, c);
}
