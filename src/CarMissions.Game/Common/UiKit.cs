using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// Builders for the game's look: one palette, one way to make a panel, a label or a button,
/// so every screen reads as one game.
/// </summary>
public static class UiKit
{
    public static readonly Color Panel = new(22, 28, 44, 225);
    public static readonly Color PanelLight = new(44, 54, 80, 235);
    public static readonly Color Accent = new(255, 176, 32);
    public static readonly Color AccentDark = new(200, 120, 10);
    public static readonly Color Good = new(70, 190, 90);
    public static readonly Color Bad = new(215, 60, 55);
    public static readonly Color TextLight = new(245, 245, 250);
    public static readonly Color TextDim = new(170, 180, 200);
    public static readonly Color Locked = new(90, 95, 110);

    public static readonly Sprite StarFull = new("star_full", SpriteShape.Star, new Color(255, 205, 40));
    // Hollow and lighter than before: an unearned star reads by its shape too, not only by its colour.
    public static readonly Sprite StarEmpty = new("star_empty", SpriteShape.StarOutline, new Color(120, 128, 150));
    public static readonly Sprite StarGreen = new("star_green", SpriteShape.Star, new Color(255, 205, 40));
    public static readonly Sprite CashIcon = new("cash", SpriteShape.Cash, new Color(90, 200, 90));
    public static readonly Sprite CoinIcon = new("coin", SpriteShape.Coin, new Color(255, 200, 50));
    public static readonly Sprite TabOn = new("tab_on", SpriteShape.RoundedRect, new Color(255, 190, 40));
    public static readonly Sprite TabOff = new("tab_off", SpriteShape.RoundedRect, new Color(60, 70, 95));

    /// <summary>A screen-space canvas filling the window, scaled from 1280 x 720.</summary>
    public static SceneObject Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(name, scene);
        obj.AddComponent(new Canvas { SortOrder = sortOrder });
        obj.AddComponent(new UiRect()).Stretch();
        return obj;
    }

    /// <summary>An empty element (container) placed in its parent.</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent(new UiRect()).Place(anchor, size, offset);
        return obj;
    }

    /// <summary>An element that fills its parent with margins.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float margin = 0)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent(new UiRect()).Stretch(margin, margin, margin, margin);
        return obj;
    }

    public static Image AddImage(SceneObject obj, Color color, Sprite? sprite = null, float roundness = 0.25f)
    {
        var img = obj.AddComponent(new Image { Color = color, Sprite = sprite, Roundness = roundness });
        return img;
    }

    public static SceneObject PanelBox(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default, Color? color = null)
    {
        var obj = Node(parent, name, anchor, size, offset);
        AddImage(obj, color ?? Panel, null, 0.12f);
        return obj;
    }

    public static Label Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset = default,
        float fontSize = 28, Color? color = null, TextAlign align = TextAlign.Center, bool outline = false)
    {
        var obj = Node(parent, name, anchor, size, offset);
        return obj.AddComponent(new Label { Text = text, FontSize = fontSize, Color = color ?? TextLight, Align = align, Outline = outline });
    }

    /// <summary>A button with a caption; the scene object's name is what scripts click.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 size, Action? onClick = null,
        Vector2 offset = default, Color? color = null, float fontSize = 26, Sprite? icon = null)
    {
        var obj = Node(parent, name, anchor, size, offset);
        AddImage(obj, color ?? Accent, null, 0.35f);
        var button = obj.AddComponent(new Button());
        if (onClick is not null) button.OnClick.AddListener(onClick);
        if (icon is not null)
        {
            var ic = Node(obj, name + "Icon", new Vector2(0, 0.5f), new Vector2(size.Y * 0.6f, size.Y * 0.6f), new Vector2(size.Y * 0.25f, 0));
            ic.AddComponent(new Image { Sprite = icon, Color = icon.Color, RaycastTarget = false });
        }
        if (caption.Length > 0)
        {
            var label = Fill(obj, name + "Caption", 4);
            // With an icon the caption centres in the room right of it, so the two never touch.
            if (icon is not null) label.GetComponent<UiRect>()!.Stretch(size.Y * 0.95f, 4, 4, 4);
            label.AddComponent(new Label { Text = caption, FontSize = fontSize, Color = TextLight, Outline = true });
        }
        return button;
    }

    /// <summary>A square icon button (pause, arrows, home).</summary>
    public static Button IconButton(SceneObject parent, string name, Sprite icon, Vector2 anchor, float size, Action? onClick = null,
        Vector2 offset = default, Color? color = null)
    {
        var obj = Node(parent, name, anchor, new Vector2(size, size), offset);
        AddImage(obj, color ?? PanelLight, null, 0.5f);
        var button = obj.AddComponent(new Button());
        if (onClick is not null) button.OnClick.AddListener(onClick);
        var ic = Fill(obj, name + "Icon", size * 0.2f);
        ic.AddComponent(new Image { Sprite = icon, Color = icon.Color, RaycastTarget = false });
        return button;
    }

    public static Sprite Icon(SpriteShape shape, Color? color = null) => new(shape.ToString(), shape, color ?? TextLight);
}
