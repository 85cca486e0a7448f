namespace CarMissions.Engine;

/// <summary>Something drawn in a UI rectangle that can receive pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Pointer hits only land on graphics with this set.</summary>
    public bool RaycastTarget { get; set; } = true;

    public UiRect? Rect => GetComponent<UiRect>();
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A text label.</summary>
public sealed class Label : Graphic
{
    public Label() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 28;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Draws a dark outline so text reads over the 3D view.</summary>
    public bool Outline { get; set; }

    public bool WordWrap { get; set; }
}

/// <summary>A picture or a plain coloured rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Corner roundness 0..1 when the sprite is a plain rectangle.</summary>
    public float Roundness { get; set; }

    /// <summary>Shows only a part, 0..1 from the left (progress bars).</summary>
    public float FillAmount { get; set; } = 1f;
}
