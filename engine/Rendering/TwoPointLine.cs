using System.Numerics;

namespace Engine;

/// <summary>
/// A straight band between two points (a laser beam, an aim line), facing the camera, its width and colour
/// running from the start to the end. The points are in world space, or in the object's space when
/// <see cref="WorldSpace"/> is false.
/// </summary>
public class TwoPointLine : Component
{
    public Vector3 Start;
    public Vector3 End;
    public bool WorldSpace = true;
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    /// <summary>The look ("Additive" for beams, "Particle" for plain bands); plain white when none.</summary>
    public Material? Material;

    public int PositionCount => 2;

    public void SetPosition(int index, Vector3 position)
    {
        if (index == 0) Start = position;
        else if (index == 1) End = position;
        else throw new ArgumentOutOfRangeException(nameof(index), "A two-point line has points 0 and 1.");
    }

    public Vector3 GetPosition(int index) => index switch
    {
        0 => Start,
        1 => End,
        _ => throw new ArgumentOutOfRangeException(nameof(index), "A two-point line has points 0 and 1."),
    };

    public Vector3 WorldStart => WorldSpace ? Start : Transform.TransformPoint(Start);
    public Vector3 WorldEnd => WorldSpace ? End : Transform.TransformPoint(End);

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    protected override void OnEnable() => RenderRegistry.Lines.Add(this);
    protected override void OnDisable() => RenderRegistry.Lines.Remove(this);
}
