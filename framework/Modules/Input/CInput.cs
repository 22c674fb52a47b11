using System.Numerics;
using Engine;
using R3;

namespace Zanthope.Common.Modules.Input;

/// <summary>
/// Contract of the input module: touches on the input surface as taps, swipes, holds, drags and the two
/// joysticks. Every member is published by the module; positions are screen pixels, bottom-left origin.
/// </summary>
public sealed class CInput : Contract<CInput>
{
    [Output] public readonly Command OnTap = new();
    [Output] public readonly Command OnLeftTap = new();
    [Output] public readonly Command OnRightTap = new();
    [Output] public readonly Command<Vector2> OnTapWithPosition = new();

    [Output] public readonly Command OnSwipeUp = new();
    [Output] public readonly Command OnSwipeDown = new();
    [Output] public readonly Command OnSwipeLeft = new();
    [Output] public readonly Command OnSwipeRight = new();

    [Output] public readonly Command OnHoldStarted = new();
    /// <summary>A press ended, with its length in seconds of game time.</summary>
    [Output] public readonly Command<float> OnHoldReleased = new();
    [Output] public readonly ReactiveProperty<bool> IsPressed = new(false);

    /// <summary>Pointer movement of the last drag step.</summary>
    [Output] public readonly ReactiveProperty<Vector2> CurrentPointerMovement = new(Vector2.Zero);

    [Output] public readonly ReactiveProperty<bool> StaticJoystickInputActive = new(false);
    [Output] public readonly ReactiveProperty<Vector2> StaticJoystickInputStartPoint = new(Vector2.Zero);
    /// <summary>The static joystick's output, length 0 to 1.</summary>
    [Output] public readonly ReactiveProperty<Vector2> CurrentStaticJoystickInput = new(Vector2.Zero);

    [Output] public readonly ReactiveProperty<bool> DynamicJoystickInputActive = new(false);
    [Output] public readonly ReactiveProperty<Vector2> DynamicJoystickInputStartPoint = new(Vector2.Zero);
    /// <summary>The dynamic joystick's output, length 0 to 1.</summary>
    [Output] public readonly ReactiveProperty<Vector2> CurrentDynamicJoystickInput = new(Vector2.Zero);

    [Output] public readonly Command<Vector2> OnDragBegin = new();
    [Output] public readonly Command<Vector2> OnDrag = new();
    [Output] public readonly Command<Vector2> OnDragEnd = new();
}
