/*
 * Checks the point list, widths and coordinate spaces of a line renderer. Line() makes a fresh
 * renderer inside the runtime that each test instance owns, and the tests change its count and
 * points and read them back. PositionCount bounds the valid indexes, and slots gained by raising
 * it read as zero.
 */
using System.Numerics;

namespace CardRelay.Engine.Tests;

public sealed class LineTests : IDisposable
{
    readonly Runtime runtime = new();

    public void Dispose() => runtime.Dispose();

    LineRenderer Line() => new GameObject("line").AddComponent<LineRenderer>();

    [Fact]
    public void Growing_keeps_old_points_and_new_ones_start_at_zero()
    {
        var line = Line();
        Assert.Equal(0, line.PositionCount);
        Assert.True(line.UseWorldSpace);
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(1, 2, 3));
        line.SetPosition(1, new Vector3(4, 5, 6));
        line.PositionCount = 5;
        Assert.Equal(new Vector3(1, 2, 3), line.GetPosition(0));
        Assert.Equal(new Vector3(4, 5, 6), line.GetPosition(1));
        for (int i = 2; i < 5; i++) Assert.Equal(Vector3.Zero, line.GetPosition(i));
        Assert.Equal(5, line.Positions.Length);
    }

    [Fact]
    public void Shrinking_then_growing_does_not_bring_back_old_points()
    {
        var line = Line();
        line.PositionCount = 3;
        line.SetPosition(2, new Vector3(9, 9, 9));
        // Dropping to one point and going back to three must clear slot 2, or the old (9, 9, 9)
        // would show again.
        line.PositionCount = 1;
        line.PositionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
    }

    [Fact]
    public void Growing_one_point_at_a_time_sets_the_last_point()
    {
        var line = Line();
        // Sixty single steps would expose points lost whenever the storage has to grow; point i
        // ends up holding i + 1.
        for (int n = 1; n <= 60; n++)
        {
            line.PositionCount = n;
            line.SetPosition(n - 1, new Vector3(n, 0, 0));
        }
        for (int i = 0; i < 60; i++) Assert.Equal(i + 1f, line.GetPosition(i).X);
    }

    /// <summary>
    /// Index 3 equals the count and is the first invalid one.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Points_outside_the_count_are_refused(int index)
    {
        var line = Line();
        line.PositionCount = 3;
        int version = line.Version;
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(index, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(index));
        // A refused write must not count as a change to the line.
        Assert.Equal(version, line.Version);
    }

    [Fact]
    public void Local_points_follow_the_object_and_width_runs_along_the_line()
    {
        var line = Line();
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(0, 10, 0);
        line.SetPositions([new Vector3(1, 0, 0), new Vector3(2, 0, 0)]);
        Assert.Equal(new Vector3(1, 10, 0), line.GetWorldPosition(0));
        line.StartWidth = 0.2f;
        line.EndWidth = 0f;
        // Width is interpolated linearly: halfway from 0.2 to 0 is 0.1.
        Assert.Equal(0.1f, line.WidthAt(0.5f), 5);
    }
}
