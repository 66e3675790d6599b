/*
 * Checks the camera follower, its shake and a label that turns away from a target, by building
 * small scenes by hand and stepping a headless host. Setup comes before the first step, because
 * the components do their work during frames and the assertions read the transforms afterwards.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Game.Presentation;

namespace Abductory.Game.Tests.Flow;

public sealed class CameraRigTests
{
    private static CameraFollow Follower(Vector3 start, Vector3 goal, float smooth)
    {
        var target = GameObject.Create("Target");
        target.transform.position = goal;
        var go = GameObject.Create("Follower");
        go.transform.position = start;
        var follow = go.AddComponent<CameraFollow>();
        follow.target = target.transform;
        follow.smoothSpeed = smooth;
        return follow;
    }

    /// <summary>
    /// The share is limited to the range 0 to 1. With 0.125 the gap of 8 shrinks to 7 and then to
    /// 6.125; 3 acts as 1 and arrives at once; -1 acts as 0 and never moves.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 7f, 6.125f)]
    [InlineData(3f, 0f, 0f)]
    [InlineData(-1f, 8f, 8f)]
    public void The_follower_closes_a_share_of_the_gap_each_frame(float smooth, float afterOne, float afterTwo)
    {
        using var host = HeadlessHost.Start(seed: 51);
        var follow = Follower(new Vector3(8f, 0f, 0f), Vector3.Zero, smooth);
        host.Step();
        Assert.Equal(afterOne, follow.transform.position.X, 4);
        host.Step();
        Assert.Equal(afterTwo, follow.transform.position.X, 4);
    }

    [Fact]
    public void A_shake_scatters_around_the_captured_position_and_settles_back()
    {
        using var host = HeadlessHost.Start(seed: 52);
        var rig = GameObject.Create("Rig");
        var go = GameObject.Create("Camera", rig.transform);
        go.transform.localPosition = new Vector3(2f, 3f, -4f);
        var follow = go.AddComponent<CameraFollow>();
        follow.magnitude = 1f;
        follow.isStartShake = true;
        follow.isShake = true;
        // After five frames the captured position is still the starting one, so offsets are taken
        // from it and do not add up. With magnitude 1, X stays within 2±1 and Y within 3±1, while
        // Z is untouched.
        host.Step(5);
        Assert.Equal(new Vector3(2f, 3f, -4f), follow.startShakePos);
        var p = go.transform.localPosition;
        Assert.InRange(p.X, 1f, 3f);
        Assert.InRange(p.Y, 2f, 4f);
        Assert.Equal(-4f, p.Z);

        follow.isShake = false;
        host.Step();
        Assert.Equal(new Vector3(2f, 3f, -4f), go.transform.localPosition);
        Assert.False(follow.isStartShake);
        Assert.Equal(Vector3.Zero, follow.startShakePos);
    }

    /// <summary>
    /// A captured origin looks the same as the cleared value, zero, so the shake must work with
    /// startShakePos left at zero.
    /// </summary>
    [Fact]
    public void A_shake_from_the_origin_captures_nothing_and_scatters_by_the_magnitude()
    {
        using var host = HeadlessHost.Start(seed: 53);
        var follow = GameObject.Create("Camera").AddComponent<CameraFollow>();
        follow.magnitude = 0.5f;
        follow.isStartShake = true;
        follow.isShake = true;
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            Assert.Equal(Vector3.Zero, follow.startShakePos);
            Assert.InRange(follow.transform.localPosition.X, -0.5f, 0.5f);
            Assert.InRange(follow.transform.localPosition.Y, -0.5f, 0.5f);
        }
    }

    /// <summary>
    /// The height difference is ignored: from the origin, a target at (10, 5, 0) gives a forward of
    /// (-1, 0, 0), where a full 3D direction would give X of about -0.89.
    /// </summary>
    [Fact]
    public void The_label_turns_its_back_to_the_target_and_only_while_active()
    {
        using var host = HeadlessHost.Start(seed: 54);
        var target = GameObject.Create("Target");
        target.transform.position = new Vector3(10f, 5f, 0f);
        var label = GameObject.Create("Label");
        GameObject.Create("Looker").AddComponent(new FaceAwayFrom { turned = label.transform, target = target.transform });
        host.Step();
        var forward = label.transform.forward;
        Assert.Equal(-1f, forward.X, 4);
        Assert.Equal(0f, forward.Y, 4);

        // The component sits on another object that stays active, so it has to look at the label's
        // own state. Had it turned, X would now be 0.
        label.SetActive(false);
        target.transform.position = new Vector3(0f, 0f, 10f);
        host.Step();
        Assert.Equal(-1f, label.transform.forward.X, 4);
    }
}
