/*
 * Checks the camera's conversions between world and screen space, its projection matrix and the
 * choice of the main camera. Screen positions are pixels from the bottom left, with Z holding the
 * depth along the camera's forward axis, and that depth is what lets ScreenToWorld undo
 * WorldToScreen. The tests that convert points go through a camera in a TestWorld, while the
 * projection test calls the static Perspective directly.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// The rows vary pitch, yaw, roll, field of view and screen shape together. Each point must lie
    /// in front of its camera, because the test also requires a positive depth; the last row looks
    /// almost straight down from 30 units up.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, int, int, Vector3> RoundTrips => new()
    {
        // camera position, camera euler, fov, screen w, h, world point
        { Vector3.Zero, Vector3.Zero, 60f, 750, 1334, new Vector3(1f, 2f, 10f) },
        { new Vector3(0f, 11f, -13f), new Vector3(38f, 0f, 0f), 55f, 1080, 1920, new Vector3(-3f, 0.5f, 4f) },
        { new Vector3(5f, -2f, 3f), new Vector3(-20f, 135f, 10f), 40f, 450, 800, new Vector3(9f, 1f, -2f) },
        { new Vector3(0f, 30f, 0f), new Vector3(89f, 0f, 0f), 90f, 1334, 750, new Vector3(0.3f, 0f, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void WorldToScreenAndBackReturnsThePoint(Vector3 camPos, Vector3 camEuler, float fov, int w, int h, Vector3 point)
    {
        using var tw = new TestWorld();
        Screen.Of(tw.World).Resize(w, h);
        var cam = tw.Create<Camera>("Cam");
        cam.Transform.Position = camPos;
        cam.Transform.EulerAngles = camEuler;
        cam.FieldOfView = fov;

        var screen = cam.WorldToScreen(point);
        var back = cam.ScreenToWorld(screen);

        Assert.True(Vector3.Distance(point, back) < 1e-3f, $"{point} came back as {back} via {screen}");
        Assert.True(screen.Z > 0f);
    }

    [Fact]
    public void ScreenPositionsCountFromTheBottomLeftWithDepthAlongForward()
    {
        using var tw = new TestWorld();
        Screen.Of(tw.World).Resize(400, 800);
        var cam = tw.Create<Camera>("Cam");
        cam.FieldOfView = 90f;

        // A point straight ahead lands on the middle of the 400 by 800 screen, and its Z is the
        // distance of 10, not a normalised depth.
        Assert.Equal(new Vector3(200f, 400f, 10f), cam.WorldToScreen(new Vector3(0f, 0f, 10f)));
        // With a 90° vertical field of view the top edge at depth 10 is 10 units up; the aspect is 1:2.
        var topRight = cam.WorldToScreen(new Vector3(5f, 10f, 10f));
        // Half the view height at depth 10 is 10 * tan 45° = 10 and half the width is 10 * 400 /
        // 800 = 5, so (5, 10, 10) is exactly the top right corner.
        Assert.Equal(400f, topRight.X, 3);
        Assert.Equal(800f, topRight.Y, 3);
        var leftLow = cam.WorldToScreen(new Vector3(-5f, -10f, 10f));
        Assert.Equal(0f, leftLow.X, 3);
        Assert.Equal(0f, leftLow.Y, 3);
    }

    [Fact]
    public void TheProjectionKeepsRightOnTheRightAndDepthsInsideTheClipRange()
    {
        var proj = Camera.Perspective(60f, 0.5f, 0.3f, 1000f);
        // Returns clip coordinates before the divide, so the checks below divide by W themselves.
        // Depth must then run from -1 at the near plane to 1 at the far plane.
        Vector4 Clip(Vector3 v) => Vector4.Transform(new Vector4(v, 1f), proj);

        var right = Clip(new Vector3(1f, 0f, 5f));
        Assert.True(right.X / right.W > 0f);
        var near = Clip(new Vector3(0f, 0f, 0.3f));
        var far = Clip(new Vector3(0f, 0f, 1000f));
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void MainIsTheFirstActiveEnabledCameraMarkedMain()
    {
        using var tw = new TestWorld();
        var helper = tw.Create<Camera>("Helper");
        // Created first but not marked main, so it must be passed over even when no other camera
        // is left.
        helper.IsMain = false;
        var first = tw.Create<Camera>("First");
        var second = tw.Create<Camera>("Second");

        Assert.Same(first, Camera.Main(tw.World));
        first.SceneObject.SetActive(false);
        Assert.Same(second, Camera.Main(tw.World));
        // Switches off the component, where the step above switched off the whole object; either
        // one rules a camera out.
        second.Enabled = false;
        Assert.Null(Camera.Main(tw.World));
    }

    [Fact]
    public void ScreenPointToRayPassesThroughTheConvertedPoint()
    {
        using var tw = new TestWorld();
        var cam = tw.Create<Camera>("Cam");
        cam.Transform.Position = new Vector3(1f, 2f, 3f);
        cam.Transform.EulerAngles = new Vector3(10f, 20f, 0f);
        var target = new Vector3(4f, 0f, 12f);

        var s = cam.WorldToScreen(target);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(s.X, s.Y));

        // Projects the target onto the ray to find the nearest point on it. The formula holds only
        // for a direction of length 1, which the last assertion checks.
        var closest = origin + dir * Vector3.Dot(target - origin, dir);
        Assert.True(Vector3.Distance(closest, target) < 1e-3f);
        Assert.Equal(1f, dir.Length(), 4);
    }
}
