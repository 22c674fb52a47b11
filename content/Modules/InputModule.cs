using Engine;
using Engine.UI;
using Quorvel.Glimmoth.Configs;
using Zanthope.Common.Modules.Input;

namespace Glimmoth.Content.Modules;

/// <summary>
/// The input module as the game uses it: the module on its object, and its touch surface, a transparent
/// full-screen image on a screen canvas of its own that draws below every window, so whatever a window shows
/// over it (a button, a panel) keeps the press from the joystick.
/// </summary>
public static class InputModule
{
    public const string SurfaceCanvasName = "Input";
    public const string SurfaceName = "Surface";

    /// <summary>Draw order of the surface's canvas: below the windows' canvas (0).</summary>
    public const int SurfaceSortOrder = -100;

    // Joystick distances are for a 1920 x 1080 screen; the module scales them to the screen's pixel count.
    // The anchor may trail the pointer by twice the full-output distance: after the anchor jumps (to half
    // that distance behind the pointer) the pointer is still at full output, so the player keeps top speed
    // while dragging on.
    public const float DeadZone = 40f;
    public const float FullOutputDistance = 200f;
    public const float AnchorDistance = 2f * FullOutputDistance;
    public const float SwipeSensitivity = 0.6f;

    /// <summary>Adds the module to <paramref name="module"/> and its surface under <paramref name="sceneRoot"/>.</summary>
    public static MInput Build(SceneObject module, Transform sceneRoot)
    {
        var canvasObject = SceneObject.Create(SurfaceCanvasName, sceneRoot, static o => new UiRect(o));
        canvasObject.AddComponent<Canvas>().SortOrder = SurfaceSortOrder;
        var surface = SceneObject.Create(SurfaceName, canvasObject.Transform, static o => new UiRect(o));
        ((UiRect)surface.Transform).Stretch();
        var image = surface.AddComponent<UiImage>();
        image.Color = Color.Clear; // takes the pointer, draws nothing

        var input = module.AddComponent<MInput>();
        input.InputImage = image;
        input.DJoystickMinInputDistanceFromAnchor = DeadZone;
        input.DJoystickMaxInputDistanceFromAnchor = FullOutputDistance;
        input.AnchorPointMaxDistance = AnchorDistance;
        input.UseSmoothAnchorMovement = false;
        input.AnchorPointVelocity = 3f;
        input.SJoystickMinInputDistanceFromAnchor = DeadZone;
        input.SJoystickMaxInputDistanceFromAnchor = FullOutputDistance;
        input.UsePresetAnchorPosition = false;
        input.HorizontalSwipeSensitivity = SwipeSensitivity;
        input.VerticalSwipeSensitivity = SwipeSensitivity;
        input.SecondHorizontalSwipeSensitivity = SwipeSensitivity;
        input.SecondVerticalSwipeSensitivity = SwipeSensitivity;
        input.SwipeResetDistance = 200f;

        var problems = input.CheckDesignerData();
        if (problems.Count > 0) throw new ConfigLoadException(problems.Select(p => "MInput." + p).ToList());
        return input;
    }
}
