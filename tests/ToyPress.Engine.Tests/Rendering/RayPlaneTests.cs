/*
 * Pins the sign rules of Plane.Raycast and Plane.GetDistanceToPoint. The distance along the ray is
 * reported even when the plane lies behind the origin and the result is false; a parallel ray
 * gives false and zero.
 */
using System.Numerics;
using ToyPress.Engine.Maths;
using Plane = ToyPress.Engine.Maths.Plane;

namespace ToyPress.Engine.Tests.Rendering;

public class RayPlaneTests
{
    [Theory]
    // origin y, direction y, expected hit, expected enter
    [InlineData(5f, -1f, true, 4f)]
    [InlineData(5f, 1f, false, -4f)]
    [InlineData(-1f, 1f, true, 2f)]
    public void Raycast_gives_the_distance_along_the_ray_even_behind_it(float originY, float dirY, bool hits, float enter)
    {
        // The point puts the plane at y = 1. From y = 5 going down the distance is 4, going up it
        // is -4 and a miss, and from y = -1 going up it is 2.
        var plane = new Plane(Vector3.UnitY, new Vector3(3, 1, -2));
        var ray = new Ray(new Vector3(0, originY, 0), new Vector3(0, dirY, 0));
        Assert.Equal(hits, plane.Raycast(ray, out float e));
        Assert.Equal(enter, e, 5);
    }

    [Fact]
    public void Raycast_parallel_to_the_plane_misses_with_zero()
    {
        var plane = new Plane(Vector3.UnitY, 2f);
        Assert.False(plane.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out float e));
        Assert.Equal(0, e);
    }

    [Fact]
    public void Oblique_ray_meets_the_plane_where_the_point_lies_on_it()
    {
        // The normal of length 2 is scaled to unit length, and Distance is minus the dot product
        // of normal and point: -0.5.
        var plane = new Plane(new Vector3(0, 2, 0), new Vector3(0, 0.5f, 0));
        Assert.Equal(Vector3.UnitY, plane.Normal);
        Assert.Equal(-0.5f, plane.Distance);
        // This direction is about 1.24 long; the ray must normalise it for enter to be a true
        // distance.
        var ray = new Ray(new Vector3(1, 8, -6), new Vector3(0.2f, -1f, 0.7f));
        Assert.Equal(1f, ray.Direction.Length(), 5);
        Assert.True(plane.Raycast(ray, out float enter));
        Assert.Equal(0, plane.GetDistanceToPoint(ray.GetPoint(enter)), 4);
        Assert.Equal(7.5f, plane.GetDistanceToPoint(new Vector3(4, 8, 1)), 5);
    }
}
