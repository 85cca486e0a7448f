using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// Draws an image in its sprite's colour. The menus swap sprites (lit and unlit stars, tab looks,
/// card pictures) while the renderer paints with the image's colour, so this keeps the two in step.
/// </summary>
public sealed class SpriteTint : Component
{
    private Image? _image;
    private Sprite? _shown;
    private bool _first = true;

    protected override void OnCreate() => _image = GetComponent<Image>();

    protected override void OnEnable() => Sync();

    protected override void OnLateUpdate() => Sync();

    /// <summary>Applies the sprite's colour now (the hooks do it once a frame).</summary>
    public void Sync()
    {
        if (_image is null) return;
        var sprite = _image.Sprite;
        if (!_first && sprite == _shown) return;
        _first = false;
        _shown = sprite;
        if (sprite is not null && sprite.Shape != SpriteShape.Picture) _image.Color = sprite.Color;
    }

    /// <summary>Adds the tint to an image's object and applies it at once.</summary>
    public static void Follow(Image image)
    {
        var tint = image.SceneObject.GetComponent<SpriteTint>() ?? image.SceneObject.AddComponent(new SpriteTint());
        tint._image = image;
        tint.Sync();
    }
}
