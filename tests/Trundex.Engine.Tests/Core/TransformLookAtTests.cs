/*
 * Checks that LookAt points a transform's forward axis at a target, comparing it with the
 * normalized direction from eye to target.
 */
using System.Numerics;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Core;

public class TransformLookAtTests
{
    [Theory]
    [InlineData(0, 0, -5)]
    [InlineData(3, 1, 2)]
    [InlineData(0, 10, 0)]
    [InlineData(0, -10, 0)]
    public void Looking_at_a_point_turns_the_forward_axis_towards_it(float x, float y, float z)
    {
        var rt = TestDriver.Started(scene => scene.CreateObject("Eye"));
        var eye = rt.Get("Eye").Transform;
        eye.Position = new Vector3(0, 1, 0);
        var target = new Vector3(x, y, z);

        eye.LookAt(target);

        var expected = Vector3.Normalize(target - eye.Position);
        Assert.True(Vector3.Distance(expected, eye.Forward) < 1e-4f, $"forward {eye.Forward}, expected {expected}");
    }
}
