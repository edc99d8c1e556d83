/*
 * Checks vectortool.calcangle, whose six arguments are the components of two vectors, by
 * evaluating the call in Lua.
 */
namespace Moonshell.Tests.Api.Components;

/// <summary>vectortool.calcangle from Lua.</summary>
public sealed class VectorToolTests : IDisposable
{
    private readonly ApiFixture _api = new();

    public void Dispose() => _api.Dispose();

    /// <summary>
    /// Lengths don't affect the angle, and a zero vector, which has no direction, gives 0.
    /// </summary>
    [Theory]
    [InlineData("1, 0, 0, 0, 1, 0", 90)]
    [InlineData("1, 0, 0, 2, 0, 0", 0)]
    [InlineData("1, 0, 0, -3, 0, 0", 180)]
    [InlineData("1, 1, 0, 1, 0, 0", 45)]
    [InlineData("0, 0, 0, 1, 0, 0", 0)]
    public void The_angle_between_two_vectors_is_in_degrees_from_0_to_180(string vectors, double expected) =>
        Assert.Equal(expected, (double)_api.Eval($"vectortool.calcangle({vectors})")!, 3);
}
