using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>A straight line between two points (a tracer), drawn unlit with a width in metres.</summary>
public sealed class LineRenderer : Component
{
    public Vector3 Start { get; set; }

    public Vector3 End { get; set; }

    /// <summary>When true the points are in the object's local space, else in world space.</summary>
    public bool UseLocalSpace { get; set; }

    public float Width { get; set; } = 0.02f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public void SetPoints(Vector3 start, Vector3 end)
    {
        Start = start;
        End = end;
    }

    public Vector3 WorldStart => UseLocalSpace ? Transform.TransformPoint(Start) : Start;

    public Vector3 WorldEnd => UseLocalSpace ? Transform.TransformPoint(End) : End;
}
