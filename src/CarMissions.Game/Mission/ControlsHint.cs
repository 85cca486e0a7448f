using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// The keys and gamepad buttons in two short lines. In the countdown it shows only in the first
/// missions of each kind, where a newcomer needs it; in the pause menu always.
/// </summary>
public sealed class ControlsHint : Component
{
    public const string KeysLine = "Keys: W / S or arrows gas and brake, A / D steer, Space handbrake, R recover, Esc pause";
    public const string PadLine = "Gamepad: left stick steer, RT gas, LT brake, X handbrake, Y recover, Start pause";

    /// <summary>Challenges and races up to this number count as first missions.</summary>
    public const int FirstMissions = 3;

    public bool onlyFirstMissions;

    protected override void OnEnable()
    {
        if (onlyFirstMissions && !IsFirstMission(new UserStatistics(Engine))) SceneObject.SetActive(false);
    }

    public static bool IsFirstMission(UserStatistics stats) => stats.GetChoosedLevetType() switch
    {
        levelsType.Challenges => stats.GetChoosedLevel() <= FirstMissions,
        levelsType.Race => stats.GetChoosedRace() <= FirstMissions,
        _ => true,
    };

    /// <summary>A hint box: the two lines on a dark strip.</summary>
    public static ControlsHint Build(SceneObject parent, string name, System.Numerics.Vector2 anchor, System.Numerics.Vector2 offset, bool onlyFirstMissions)
    {
        var box = UiKit.PanelBox(parent, name, anchor, new System.Numerics.Vector2(860, 76), offset, new Color(10, 14, 24, 200));
        box.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Text(box, name + "Keys", KeysLine, new System.Numerics.Vector2(0.5f, 0.72f), new System.Numerics.Vector2(840, 30), fontSize: 20);
        UiKit.Text(box, name + "Pad", PadLine, new System.Numerics.Vector2(0.5f, 0.28f), new System.Numerics.Vector2(840, 30), fontSize: 20, color: UiKit.TextDim);
        return box.AddComponent(new ControlsHint { onlyFirstMissions = onlyFirstMissions });
    }
}
