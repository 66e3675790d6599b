/*
 * Checks that the tilt ScreenUpright gives a figure keeps up with its inputs while the camera's
 * own follow script is off. The test hangs a figure under a holder, applies one change at a time,
 * and compares the figure's local rotation with one worked out afresh from ScreenUpright.Tilt. The
 * changes add up, each starting from the state the last one left.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Rendering;
using Abductory.Game.Presentation;
using Abductory.Game.Tests.Production;

namespace Abductory.Game.Tests.Presentation;

public class ScreenUprightTests
{
    [Fact]
    public void AFigureUnderAStillCameraIsTiltedAgainWheneverItsParentTheCameraOrItsSettingsChange()
    {
        using var host = HeadlessHost.Start(seed: 67);
        ProductionKit.OpenLevel(host);
        // The follow camera would move every frame and hide a stale tilt.
        SceneKit.The<CameraFollow>().enabled = false;
        var camera = Camera.main!;
        var holder = GameObject.Create("UprightHolder");
        holder.transform.position = new Vector3(-37f, 0f, 13f);
        var figure = GameObject.Create("UprightFigure", holder.transform);
        var upright = figure.AddComponent<ScreenUpright>();
        host.Step();
        host.Step();
        AssertFresh(upright, camera);

        // Order matters: once the figure hangs under the new parent, moving the first holder would
        // no longer affect it.
        var changes = new (string What, Action Change)[]
        {
            ("the parent moves", () => holder.transform.position += new Vector3(11f, 0f, -7f)),
            ("the parent turns", () => holder.transform.rotation = Rotation.Euler(0f, 73f, 0f)),
            ("the figure moves in its parent", () => figure.transform.localPosition = new Vector3(0f, 0f, 3.5f)),
            ("the parent is a new one", () => figure.transform.SetParent(GameObject.Create("OtherHolder").transform, false)),
            ("the camera moves", () => camera.transform.position += new Vector3(-9f, 2f, 4f)),
            ("the camera turns", () => camera.transform.rotation = Rotation.Euler(38f, 21f, 0f)),
            ("it faces the camera more", () => upright.faceCamera = 0.9f),
            ("it aims lower", () => upright.aimHeight = 0.2f),
        };
        foreach (var (what, change) in changes)
        {
            var before = figure.transform.localRotation;
            change();
            host.Step();
            AssertFresh(upright, camera, what);
            // Without this, a change too weak to alter the right tilt would pass even if nothing
            // had been recalculated.
            Assert.True(Angle(before, figure.transform.localRotation) > 1e-3f, $"The tilt did not change when {what}.");
            host.Step();
            AssertFresh(upright, camera, what + ", a frame later");
        }
    }

    private static void AssertFresh(ScreenUpright upright, Camera camera, string when = "at first")
    {
        var t = upright.transform;
        var parentRotation = t.parent!.rotation;
        var fix = ScreenUpright.Tilt(camera.transform.position, camera.transform.up,
            t.position + new Vector3(0f, upright.aimHeight, 0f), upright.faceCamera);
        // Tilt works in world space, so the figure's world rotation should be fix * parent.
        // Solving parent * local = fix * parent gives this product; under an unrotated parent it
        // is just fix.
        var expected = Quaternion.Inverse(parentRotation) * fix * parentRotation;
        Assert.True(Angle(expected, t.localRotation) < 1e-4f, $"The tilt is stale when {when}.");
    }

    /// <summary>
    /// Angle in radians. The absolute value treats q and -q as the same rotation, and the cap at 1
    /// keeps rounding from turning Acos into NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)))));
}
