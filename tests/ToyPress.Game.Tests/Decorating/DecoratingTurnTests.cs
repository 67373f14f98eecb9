/*
 * Checks that the rotation from DecoratingStep.FromUp carries the Y axis onto a unit surface
 * normal, straight down included, where the half turn has no single axis.
 */
using System.Numerics;
using Mechanics.Decorating;

namespace ToyPress.Game.Tests.Decorating;

public sealed class DecoratingTurnTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.3f, 0.9f, 0.2f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(-0.6f, -0.7f, 0.4f)]
    public void A_piece_is_turned_so_its_up_lies_along_the_surface_normal(float x, float y, float z)
    {
        var normal = Vector3.Normalize(new Vector3(x, y, z));
        var up = Vector3.Transform(Vector3.UnitY, DecoratingStep.FromUp(normal));
        Assert.True(Vector3.Distance(normal, up) < 1e-4f, $"up {up} for normal {normal}");
    }
}
