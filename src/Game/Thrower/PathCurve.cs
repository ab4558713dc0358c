namespace CardRelay.Game;

/// <summary>One key of the flight's lateral curve: a time and a value, nothing else.</summary>
public readonly record struct PathKey(float time, float value);

/// <summary>
/// The lateral shape of a throw. The flight reads its key values only (they feed a Bezier), so the curve
/// is never evaluated between keys.
/// </summary>
public sealed class PathCurve
{
    public PathCurve(params PathKey[] keys) => Keys = (PathKey[])keys.Clone();

    public PathKey[] Keys { get; }
    public int Length => Keys.Length;
    public PathKey this[int i] => Keys[i];
}
