/*
 * Checks a node's local matrix against one multiplied out from its parts, for scales that include
 * negative and zero factors.
 */
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Tests.SceneGraph;

public class LocalMatrixTests
{
    public static TheoryData<float, Vector3, Vector3> Cases => new()
    {
        { 0f, Vector3.One, new Vector3(3, -4, 0) },
        { 0f, new Vector3(2, 0.5f, 1), new Vector3(-1.25f, 7, 2) },
        { 90f, Vector3.One, new Vector3(10, 0, 0) },
        { 33.3f, new Vector3(-1, 1.5f, 1), new Vector3(0.1f, 0.2f, 0.3f) },
        { -170f, new Vector3(0, 2, 3), Vector3.Zero },
    };

    /// <summary>The local matrix is scale, then rotation, then translation: the product of the three, number for number.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_local_matrix_is_the_product_of_scale_rotation_and_translation(float degrees, Vector3 scale, Vector3 position)
    {
        var node = new Node("n", TestScene.Create()) { LocalEulerZ = degrees, LocalScale = scale, LocalPosition = position };
        // System.Numerics transforms row vectors, so the leftmost factor applies first. The
        // rotation is read back from the node, so the conversion from degrees is not tested here.
        var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(node.LocalRotation) * Matrix4x4.CreateTranslation(position);
        // Compares without a tolerance, so even a rounding difference fails.
        Assert.Equal(expected, node.LocalMatrix);
    }
}
