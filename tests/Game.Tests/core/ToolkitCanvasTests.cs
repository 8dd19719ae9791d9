/*
 * Checks the canvas and camera conversions of OrvaneToolkit and GetUIPos inside a live TestWorld,
 * where screen, canvases and camera are real objects. Both classes cache values in static state,
 * so the caches are reset around each test. The tests set up a screen or canvas first and read the
 * conversions afterwards, because a first read can fix a value for later calls.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using TestSupport;

namespace Game.Tests.core;

/// <summary>The toolkit's conversions against a real canvas and camera; its caches are reset per test.</summary>
public sealed class ToolkitCanvasTests : IDisposable
{
    private readonly TestWorld _t = new();

    public ToolkitCanvasTests()
    {
        // Reset here as well as in Dispose: this drops values cached by tests elsewhere, and
        // Dispose keeps values from this world from reaching them.
        OrvaneToolkit.ResetCaches();
        GetUIPos.ResetCache();
    }

    public void Dispose()
    {
        _t.Dispose();
        OrvaneToolkit.ResetCaches();
        GetUIPos.ResetCache();
    }

    [Fact]
    public void Ratio_keeps_its_first_value_after_the_screen_turns()
    {
        Screen.Of(_t.World).Resize(1080, 1920);
        Assert.Equal(1920f / 1080f, OrvaneToolkit.Ratio);
        // The first read, 1920 / 1080 or about 1.78, is cached, so turning the screen has no
        // effect on it until the caches are reset.
        Screen.Of(_t.World).Resize(1920, 1080);
        Assert.Equal(1920f / 1080f, OrvaneToolkit.Ratio);
    }

    [Fact]
    public void The_standard_canvas_on_a_1080x1920_screen_maps_the_corners_to_half_its_size()
    {
        Screen.Of(_t.World).Resize(1080, 1920);
        var canvas = OrvaneToolkit.CreateSimpleStandardCanvas();
        Assert.Equal("StandardCanvas", canvas.SceneObject.Name);
        Assert.Equal(CanvasRenderMode.Overlay, canvas.RenderMode);
        Assert.Equal(new Vector2(750f, 1334f), canvas.SceneObject.Get<CanvasFit>()!.ReferenceResolution);

        var size = OrvaneToolkit.CanvasSize;
        Assert.Equal(750f, size.X, 3);
        // Anchor positions count from the canvas centre, so the middle pixel (540, 960) gives zero
        // and the corners give plus or minus half the canvas size.
        Assert.Equal(Vector2.Zero, OrvaneToolkit.ScreenToAnchorPos(new Vector3(540f, 960f, 0f)));
        var topRight = OrvaneToolkit.ScreenToAnchorPos(new Vector3(1080f, 1920f, 0f));
        Assert.Equal(size / 2f, topRight);
        Assert.Equal(new Vector2(-375f, -667f), OrvaneToolkit.ScreenToAnchorPos(Vector3.Zero, new Vector2(750f, 1334f)));
    }

    [Fact]
    public void UISize_takes_the_last_root_canvas_and_GetUIPos_round_trips()
    {
        var first = _t.Create("First").Add<Canvas>();
        var second = _t.Create("Second");
        second.Add<Canvas>();
        // Half the standard resolution, so that the two canvases differ in size and the result
        // shows which one was used.
        second.Add<CanvasFit>().ReferenceResolution = new Vector2(375f, 667f);
        Assert.Equal(second.Get<Canvas>()!.Size, GetUIPos.UISize);
        Assert.NotEqual(first.Size, GetUIPos.UISize);

        var p = new Vector2(120f, -40f);
        var screen = GetUIPos.CanvasToScreen(p);
        var back = GetUIPos.ScreenToCanvas(new Vector3(screen, 0f));
        Assert.True(Vector2.Distance(p, back) < 0.01f);
    }

    [Theory]
    [InlineData(SceneMembership.SurvivesLoads, true)]
    [InlineData(SceneMembership.Hidden, true)]
    [InlineData(SceneMembership.SurvivesLoads, false)]
    [InlineData(SceneMembership.Hidden, false)]
    public void UISize_ignores_canvases_outside_the_active_scene(SceneMembership membership, bool outsideActive)
    {
        var scene = _t.Create("SceneCanvas");
        scene.Add<Canvas>();
        scene.Add<CanvasFit>().ReferenceResolution = new Vector2(375f, 667f);
        // Created after the scene canvas, so it would win as the last root canvas if canvases
        // outside the active scene were counted.
        var outside = _t.Create("Outside");
        outside.Add<Canvas>();
        outside.SetActive(outsideActive);
        if (membership == SceneMembership.Hidden) outside.HideFromScenes();
        else outside.SurviveSceneLoads();

        // Guards the test itself: with equal sizes the next check would pass whichever canvas was
        // chosen.
        Assert.NotEqual(scene.Get<Canvas>()!.Size, outside.Get<Canvas>()!.Size);
        Assert.Equal(scene.Get<Canvas>()!.Size, GetUIPos.UISize);
    }

    [Fact]
    public void A_point_straight_ahead_of_the_camera_sits_at_the_canvas_centre()
    {
        _t.Create("Canvas").Add<Canvas>();
        var cam = _t.Create("Camera");
        cam.Transform.Position = new Vector3(1f, 2f, 3f);
        cam.Add<Camera>();
        var ahead = cam.Transform.Position + cam.Transform.Forward * 10f;
        var anchor = OrvaneToolkit.WorldToAnchorPos(ahead);
        Assert.True(anchor.Length() < 0.01f);
        // The looser bound leaves room for half a pixel, as GetUIPos halves the screen size with
        // integer division.
        Assert.True(GetUIPos.WorldToCanvas(ahead).Length() < 0.51f);

        // The pointer goes to the middle of a 750 x 1334 screen. At distance 10 the point under it
        // must be the same point ahead of the camera, which checks the conversion in reverse.
        _t.Input.PointerPosition = new Vector2(375f, 667f);
        _t.Step();
        var under = OrvaneToolkit.GetMouseWorldPoint(10f);
        Assert.True(Vector3.Distance(ahead, under) < 0.01f);
    }
}
