namespace CardRelay.Engine;

/// <summary>
/// A strip of points drawn as a ribbon that faces the camera, its width and colour running from the first
/// point to the last. Points are in world space, or in the object's own space when <see cref="UseWorldSpace"/>
/// is off. Growing the point count keeps the old points and puts new ones at the origin.
/// </summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] points = [];
    int count;

    public int PositionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            // Points past the old count start at the origin, also when the count had shrunk before.
            if (value > count) Array.Clear(points, count, value - count);
            count = value;
            Version++;
        }
    }

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    /// <summary>Sets both ends' width.</summary>
    public float Width { set { StartWidth = value; EndWidth = value; } }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public bool UseWorldSpace { get; set; } = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }
    /// <summary>Grows whenever a point or the count changes, so the renderer can keep its ribbon until then.</summary>
    public int Version { get; private set; }

    /// <summary>The points as set, in the space <see cref="UseWorldSpace"/> names.</summary>
    public ReadOnlySpan<Vector3> Positions => points.AsSpan(0, count);

    public void SetPosition(int index, Vector3 position)
    {
        Check(index);
        points[index] = position;
        Version++;
    }

    public Vector3 GetPosition(int index)
    {
        Check(index);
        return points[index];
    }

    /// <summary>Replaces all points (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
        Version++;
    }

    /// <summary>A point in world space, whichever space the line keeps its points in.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    public float WidthAt(float along) => StartWidth + (EndWidth - StartWidth) * Mathf.Clamp01(along);
    public Color ColorAt(float along) => Color.Lerp(StartColor, EndColor, along);

    void Check(int index)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Line point {index} is outside 0..{count - 1}.");
    }
}
