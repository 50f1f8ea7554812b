/*
 * Checks that CameraFollow takes the world-space distance between camera and target at Setup,
 * restores it on every step, and leaves the camera alone without logging once the target is
 * destroyed.
 */
using System.Numerics;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Scene2d;

namespace PebbleStorm.Logic.Tests.scene2d;

public sealed class CameraFollowTests
{
    [Fact]
    public void The_camera_keeps_its_offset_to_a_moving_target_and_stops_quietly_when_the_target_is_gone()
    {
        var scene = TestScene.Create();
        var problems = new List<string>();
        // Collects warnings and errors from the start, so the last assertion covers the whole
        // test.
        scene.Log.MessageReceived += (text, _, type) => { if (type != LogType.Log) problems.Add(text); };
        var parent = new Node("World", scene) { LocalPosition = new Vector3(10, 0, 0) };
        var target = new Node("Hero", scene);
        target.SetParent(parent);
        target.LocalPosition = new Vector3(1, 2, 0);
        var camera = new Node("Camera", scene) { LocalPosition = new Vector3(15, 7, -10) }.AddComponent<Camera>();
        var follow = new Node("Follow", scene).AddComponent<CameraFollow>();
        follow.Setup(camera, target);
        // The target stands at (10, 0, 0) + (1, 2, 0) = (11, 2, 0), and the camera at (15, 7,
        // -10).
        Assert.Equal(new Vector3(4, 5, -10), follow.Offset);

        parent.LocalPosition = new Vector3(20, 0, 0);
        target.LocalPosition = new Vector3(3, -1, 0);
        scene.Step(0.1f);
        // Parent and target now add up to (23, -1, 0), and the offset (4, 5, -10) goes on top.
        Assert.Equal(new Vector3(27, 4, -10), camera.Node.Position);

        target.Destroy();
        scene.Step(0.1f);
        scene.Step(0.1f);
        Assert.Equal(new Vector3(27, 4, -10), camera.Node.Position);
        Assert.Empty(problems);
    }
}
