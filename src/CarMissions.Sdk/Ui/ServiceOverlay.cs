using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Sdk;

/// <summary>
/// The outside services' own layer over the game: a canvas above every game screen, on an
/// object that survives scene loads, which also runs their timed steps in real time.
/// </summary>
public sealed class ServiceOverlay : Component
{
    public const string ObjectName = "ServiceOverlay";
    public const int SortOrder = 1000;

    /// <summary>The overlay of this engine, made on first use (and again if something destroyed it).</summary>
    public static ServiceOverlay For(GameEngine engine)
    {
        foreach (var obj in engine.Persistent.Objects)
        {
            if (obj.Name == ObjectName && obj.IsAlive() && obj.GetComponent<ServiceOverlay>() is { } found && found.IsAlive()) return found;
        }
        var root = new SceneObject(ObjectName, engine.ActiveScene);
        root.AddComponent(new Canvas { SortOrder = SortOrder });
        root.AddComponent(new UiRect()).Stretch();
        var overlay = root.AddComponent(new ServiceOverlay());
        engine.SurviveLoads(root);
        return overlay;
    }

    /// <summary>Runs <paramref name="action"/> after this many real seconds (0: next frame).</summary>
    public void After(float realSeconds, Action action) => StartRoutine(AfterRoutine(realSeconds, action));

    private static System.Collections.IEnumerator AfterRoutine(float seconds, Action action)
    {
        yield return Wait.ForRealSeconds(seconds);
        action();
    }

    // ---- building blocks -------------------------------------------------------------------

    internal static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent(new UiRect()).Place(anchor, size, offset, pivot);
        return obj;
    }

    internal static SceneObject Fill(SceneObject parent, string name)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent(new UiRect()).Stretch();
        return obj;
    }

    internal static Label Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize, Color color)
    {
        var obj = Node(parent, name, anchor, size, offset);
        return obj.AddComponent(new Label { Text = text, FontSize = fontSize, Color = color, Outline = true });
    }

    internal static Button TextButton(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 offset, Color color, Action onClick)
    {
        var obj = Node(parent, name, anchor, size, offset, new Vector2(0.5f, 0.5f));
        obj.AddComponent(new Image { Color = color, Roundness = 0.35f });
        var button = obj.AddComponent(new Button());
        button.OnClick.AddListener(onClick);
        var label = Fill(obj, name + "Caption");
        label.AddComponent(new Label { Text = caption, FontSize = size.Y * 0.45f, Color = Color.White, Outline = true });
        return button;
    }
}
