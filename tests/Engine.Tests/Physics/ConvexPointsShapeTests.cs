/*
 * Checks that a shape built from a cloud of points gives the same support point whether its points
 * are scanned in groups or one at a time. ScanOne is the reference: ScanWide must return the same
 * index, and SupportMap the same point. The cases aim at point counts, exact ties, padding and
 * directions that are not finite, where a grouped scan could part from the plain one.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace TowerBlade.Engine.Tests.Physics;

public sealed class ConvexPointsShapeTests
{
    private static ConvexPointsShape Shape(Vector3[] points) => new(points, default);

    private static Vector3[] RandomPoints(GameRandom random, int count, float size)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
            points[i] = new Vector3(random.Range(-size, size), random.Range(-size, size), random.Range(-size, size));
        return points;
    }

    [Theory]
    [InlineData(5)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(31)]
    [InlineData(64)]
    public void The_wide_scan_picks_the_point_the_one_at_a_time_scan_picks(int count)
    {
        // The count is also the argument of the generator, so each case draws its own points. The
        // half-size grows from 0.5 to 2.49 over the 200 rounds.
        var random = new GameRandom(count);
        for (int round = 0; round < 200; round++)
        {
            var shape = Shape(RandomPoints(random, count, 0.5f + round * 0.01f));
            var d = new JVector(random.Range(-3f, 3f), random.Range(-3f, 3f), random.Range(-3f, 3f));
            Assert.Equal(shape.ScanOne(d), shape.ScanWide(d));
        }
    }

    [Fact]
    public void Among_equal_points_and_products_the_first_wins_in_both_scans()
    {
        // Points on a grid give many exact ties along the axes and diagonals; some are repeated.
        var points = new List<Vector3>();
        for (int x = -2; x <= 2; x++)
            for (int y = -1; y <= 1; y++)
                for (int z = -1; z <= 1; z++)
                    points.Add(new Vector3(x * 0.25f, y * 0.5f, z * 0.5f));
        // The grid has 5 · 3 · 3 = 45 points, and indices 10 to 21 come again as 45 to 56.
        // Comparing indices rather than points shows a scan that settles on a later copy.
        points.AddRange(points.GetRange(10, 12));
        var shape = Shape(points.ToArray());
        JVector[] directions =
        [
            new(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, -1f), new(1f, 1f, 0f),
            new(0f, 1f, 1f), new(-1f, -1f, -1f), new(0f, 0f, 0f), new(2f, 1f, 0f),
        ];
        foreach (var d in directions)
        {
            Assert.Equal(shape.ScanOne(d), shape.ScanWide(d));
            shape.SupportMap(d, out var support);
            Assert.Equal(shape.PointAt(shape.ScanOne(d)), support);
        }
    }

    [Fact]
    public void The_padding_never_wins_over_the_first_point()
    {
        // The first point is the farthest one way, and the rows are padded with copies of it.
        var points = new Vector3[19];
        points[0] = new Vector3(5f, 0f, 0f);
        // These reach x = 1.8 at most, well short of 5, so index 0 is the one right answer along
        // +x.
        for (int i = 1; i < points.Length; i++) points[i] = new Vector3(i * 0.1f, 1f, 0f);
        var shape = Shape(points);
        Assert.Equal(0, shape.ScanWide(new JVector(1f, 0f, 0f)));
        shape.SupportMap(new JVector(1f, 0f, 0f), out var support);
        Assert.Equal(new JVector(5f, 0f, 0f), support);
    }

    [Fact]
    public void A_direction_that_is_not_finite_is_answered_as_one_point_at_a_time_would()
    {
        var shape = Shape(RandomPoints(new GameRandom(3), 40, 1f));
        JVector[] directions = [new(float.NaN, 1f, 0f), new(float.PositiveInfinity, 0f, 0f), new(float.NegativeInfinity, 1f, -1f)];
        foreach (var d in directions)
        {
            shape.SupportMap(d, out var support);
            // Compares SupportMap, not ScanWide, with the single scan, so the promise for such
            // directions is made by the public call alone.
            Assert.Equal(shape.PointAt(shape.ScanOne(d)), support);
        }
    }
}
