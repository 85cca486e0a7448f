/*
 * Feeds the camera rig through a hook: the start step installs an axis handler, each update
 * decides which touch owns the camera, and whoever reads the hook gets that touch's movement or
 * the held mouse's. The owner is kept as an index into the current touch list, with -1 for none,
 * so it is checked against the list's length before use. Destruction gives the hook back.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>
/// The camera rig's input provider: only a touch that lies over a UI area tagged "CameraControl"
/// (or, without touches, the mouse with its left button held) turns the camera.
/// </summary>
public sealed class LimitCameraRotation : Component
{
    public const string CameraControlTag = "CameraControl";

    /// <summary>
    /// Divides the touch movement, so a larger value turns the camera less: a delta of 25 at 10
    /// gives 2.5.
    /// </summary>
    public float TouchSensitivity_x = 10f;
    public float TouchSensitivity_y = 10f;
    private readonly List<UiHit> results;
    private Vector2 pointerData;
    private int cameraFingerID;
    private bool canSwipe;
    private Func<string, float>? _installed;

    public LimitCameraRotation() => results = [];

    public bool CanSwipe
    {
        get => canSwipe;
        set => canSwipe = value;
    }

    public int CameraFingerId => cameraFingerID;

    protected override void OnStart()
    {
        // Kept so that destruction can tell whether the hook still holds this handler.
        _installed = HandleAxisInputDelegate;
        Engine.CameraRigInput.GetAxis = _installed;
        pointerData = Vector2.Zero;
        cameraFingerID = -1;
        canSwipe = true;
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        if (input.TouchCount == 0) return;
        // An index past the list has lost its touch: with one touch left, index 1 exceeds 0 and
        // ownership is dropped.
        if (cameraFingerID > input.TouchCount - 1) cameraFingerID = -1;
        else if (cameraFingerID >= 0 && input.GetTouch(cameraFingerID).Phase == TouchPhase.Ended) cameraFingerID = -1;
        for (var i = 0; i < input.TouchCount; i++)
        {
            // Ownership is sought only when a touch begins and none owns the camera, so a finger
            // that slides onto the area later does not take over.
            if (input.GetTouch(i).Phase == TouchPhase.Began && cameraFingerID < 0)
            {
                cameraFingerID = FindCameraTouch();
                Engine.Log.Info(cameraFingerID.ToString());
            }
        }
    }

    /// <summary>Leaving the scene puts the engine's own axes back, unless another provider took over since.</summary>
    protected override void OnDestroyed()
    {
        if (_installed is not null && Engine.CameraRigInput.GetAxis == _installed) Engine.CameraRigInput.Reset();
        _installed = null;
    }

    /// <summary>
    /// Returns the first touch in list order with a tagged object anywhere among its hits, or -1.
    /// It tests every touch, not just the one that began.
    /// </summary>
    public int FindCameraTouch()
    {
        var input = Engine.Input;
        for (var i = 0; i < input.TouchCount; i++)
        {
            pointerData = input.GetTouch(i).Position;
            Engine.Ui.Raycast(pointerData, results);
            foreach (var hit in results)
            {
                if (hit.SceneObject.CompareTag(CameraControlTag)) return i;
            }
        }
        return -1;
    }

    private float HandleAxisInputDelegate(string? axisName)
    {
        var input = Engine.Input;
        var touches = input.TouchCount;
        // Touches without an owner give zero, so fingers on other controls do not turn the camera.
        if (cameraFingerID < 0 && touches > 0) return 0;
        if (!canSwipe) return 0;
        switch (axisName)
        {
            case "Mouse X":
                if (touches > 0) return CameraTouch(input) is { } tx ? tx.DeltaPosition.X / TouchSensitivity_x : 0;
                return input.GetMouseButton(0) ? input.GetAxis("Mouse X") : 0;
            case "Mouse Y":
                if (touches > 0) return CameraTouch(input) is { } ty ? ty.DeltaPosition.Y / TouchSensitivity_y : 0;
                return input.GetMouseButton(0) ? input.GetAxis("Mouse Y") : 0;
            default:
                Engine.Log.Error("Input <" + (axisName ?? "") + "> not recognized.");
                return 0;
        }
    }

    /// <summary>The camera touch, or none when its index is past the current touch list.</summary>
    private Touch? CameraTouch(InputState input) =>
        cameraFingerID >= 0 && cameraFingerID < input.TouchCount ? input.GetTouch(cameraFingerID) : null;
}
