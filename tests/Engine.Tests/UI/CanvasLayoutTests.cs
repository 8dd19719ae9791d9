/*
 * Tests where canvases and their anchored rectangles end up on the screen. Most tests size the
 * screen and create a canvas through Setup, place elements with UiFactory, then compare world
 * positions in pixels with anchored positions and sizes in canvas units. The two are linked by the
 * scale factor, which is the screen width divided by the reference width of 750, so a 1080 pixel
 * wide screen gives the 1.44 that recurs in the expected numbers. Later tests cover resizing,
 * templates, placement through the transform, and a canvas shown by a camera.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// Sizes the screen before the canvas is created, so the canvas starts with the right scale.
    /// The caller owns the returned world and must dispose it, which each test does through a
    /// discard-like using variable.
    /// </summary>
    private static (TestWorld World, Canvas Canvas) Setup(int w, int h)
    {
        var tw = new TestWorld();
        Screen.Of(tw.World).Resize(w, h);
        return (tw, UiFactory.CreateCanvas(tw.World));
    }

    private static void AssertNear(Vector3 want, Vector3 got, float tol = 1e-2f) =>
        Assert.True(Vector3.Distance(want, got) < tol, $"expected {want}, got {got}");

    /// <summary>
    /// Only the width decides the scale, and the height follows from it. For 1080 × 1920 the scale
    /// is 1080 / 750 = 1.44 and the canvas height is 1920 / 1.44 = 1333.333. In landscape, 1334 /
    /// 750 = 1.778667 leaves a height of only 421.664.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1.44f, 750f, 1333.333f)]
    [InlineData(750, 1334, 1f, 750f, 1334f)]
    [InlineData(450, 800, 0.6f, 750f, 1333.333f)]
    [InlineData(1334, 750, 1.778667f, 750f, 421.664f)]
    public void TheScalerMatchesTheWidth(int w, int h, float scale, float cw, float ch)
    {
        var (tw, canvas) = Setup(w, h);
        using var _ = tw;
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(cw, canvas.Size.X, 2);
        Assert.Equal(ch, canvas.Size.Y, 2);
        // The canvas's own object sits at the screen centre, so world units are pixels.
        AssertNear(new Vector3(w / 2f, h / 2f, 0f), canvas.Transform.Position);
    }

    /// <summary>
    /// Anchored positions are in canvas units, so they are scaled before being added to the
    /// anchor's pixel position. In the second row the anchor is the top-left corner at (0, 1920),
    /// and (20, -30) × 1.44 = (28.8, -43.2).
    /// </summary>
    public static TheoryData<int, int, Vector2, Vector2, Vector2> Placements => new()
    {
        // screen w, h, anchor (= pivot), anchored position, expected pivot position in pixels from the bottom-left
        { 1080, 1920, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 960f) },
        { 1080, 1920, new Vector2(0f, 1f), new Vector2(20f, -30f), new Vector2(28.8f, 1920f - 43.2f) },
        { 1080, 1920, new Vector2(1f, 0f), new Vector2(-10f, 100f), new Vector2(1080f - 14.4f, 144f) },
        { 750, 1334, new Vector2(0f, 1f), new Vector2(20f, -30f), new Vector2(20f, 1304f) },
        { 750, 1334, new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(375f, 170f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchoredPositionsLandOnTheScreenInPixels(int w, int h, Vector2 anchor, Vector2 anchored, Vector2 expected)
    {
        var (tw, canvas) = Setup(w, h);
        using var _ = tw;
        var rt = UiFactory.CreateRect(canvas.Transform, "E", anchored, new Vector2(100f, 50f), anchor);

        AssertNear(new Vector3(expected, 0f), rt.Transform.Position);
        Assert.Equal(anchored.X, rt.AnchoredPosition.X, 3);
        Assert.Equal(anchored.Y, rt.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void MovingTheTransformMovesTheElementAndItsAnchoredPosition()
    {
        var (tw, canvas) = Setup(1080, 1920);
        using var _ = tw;
        var rt = UiFactory.CreateRect(canvas.Transform, "E", Vector2.Zero, new Vector2(50f, 50f), new Vector2(0f, 0f));

        // Writing the world position has to update the anchored position: (144, 288) / 1.44 =
        // (100, 200) from the bottom-left anchor.
        rt.Transform.Position = new Vector3(144f, 288f, 0f);

        Assert.Equal(new Vector2(100f, 200f), rt.AnchoredPosition, new Vector2Comparer(1e-3f));
        var corners = rt.GetWorldCorners();
        AssertNear(new Vector3(144f, 288f, 0f), corners[0]);
        // The pivot is the bottom-left corner, so corner 0 lies on the position itself and corner
        // 2 lies 50 × 1.44 = 72 pixels further along both axes.
        AssertNear(new Vector3(144f + 72f, 288f + 72f, 0f), corners[2]);
    }

    [Fact]
    public void AResizeKeepsEveryElementAtItsAnchors()
    {
        var (tw, canvas) = Setup(750, 1334);
        using var _ = tw;
        var corner = UiFactory.CreateRect(canvas.Transform, "TopRight", new Vector2(-20f, -20f), new Vector2(80f, 80f), new Vector2(1f, 1f));
        var panel = UiFactory.CreateStretched(canvas.Transform, "Panel");
        var inner = UiFactory.CreateRect(panel.Transform, "Inner", new Vector2(0f, 100f), new Vector2(10f, 10f));
        // Lays everything out at the old size first, so that the resize has to move elements that
        // are already placed.
        tw.Step();

        Screen.Of(tw.World).Resize(1080, 1920);
        tw.Step();

        AssertNear(new Vector3(1080f - 28.8f, 1920f - 28.8f, 0f), corner.Transform.Position);
        // The stretched panel takes the canvas size, which stays 750 wide in canvas units and only
        // changes in height.
        Assert.Equal(new Vector2(750f, 1333.333f), panel.Size, new Vector2Comparer(0.01f));
        // The child sits 100 units above the panel's centre, now 144 pixels above y = 960.
        AssertNear(new Vector3(540f, 960f + 144f, 0f), inner.Transform.Position);
    }

    [Fact]
    public void ATemplateKeepsItsAnchoredLayoutWhenCopiedUnderACanvas()
    {
        var (tw, canvas) = Setup(1080, 1920);
        using var _ = tw;
        // A full-screen panel whose child sits 100 units above the panel's centre, built with no canvas.
        var root = tw.World.CreateTemplate("Panel");
        LayoutRect.Of(root).Stretch();
        var child = UiFactory.CreateRect(root.Transform, "Back", new Vector2(0f, 100f), new Vector2(190f, 190f));
        child.SceneObject.Add<Image>();

        // Only here does the stretched root get a parent with a size. The child must keep its
        // anchored offset instead of the world position it had in the template.
        var copy = tw.World.Instantiate(root, canvas.Transform);

        var copyChild = copy.Transform.Find("Back")!.SceneObject.Get<LayoutRect>()!;
        Assert.Equal(new Vector2(750f, 1333.333f), copy.Get<LayoutRect>()!.Size, new Vector2Comparer(0.01f));
        Assert.Equal(new Vector2(0f, 100f), copyChild.AnchoredPosition, new Vector2Comparer(1e-3f));
        AssertNear(new Vector3(540f, 960f + 144f, 0f), copyChild.Transform.Position);
    }

    [Fact]
    public void APlacementMadeInCodeStandsAfterCopyingResizingOrMoving()
    {
        var (tw, canvas) = Setup(1080, 1920);
        using var _ = tw;
        var template = tw.World.CreateTemplate("Coin");
        UiFactory.CreateRect(template.Transform, "Icon", Vector2.Zero, new Vector2(40f, 40f)).SceneObject.Add<Image>();
        LayoutRect.Of(template).SizeDelta = new Vector2(40f, 40f);
        var holder = UiFactory.CreateRect(canvas.Transform, "Coins", new Vector2(100f, 0f), new Vector2(200f, 200f));

        // A copy placed at a world point right after it is made (the pool's way).
        var coin = tw.World.Instantiate(template, holder.Transform);
        // Written before any frame has run, so a layout pass that still treats the copy as
        // unplaced would overwrite it.
        coin.Transform.Position = new Vector3(300f, 400f, 0f);
        // A parent resized, then a child placed in it.
        var other = UiFactory.CreateRect(holder.Transform, "Other", Vector2.Zero, new Vector2(10f, 10f), new Vector2(1f, 1f));
        // Resizing the holder shifts the top-right anchor that Other hangs from. The position
        // written next must be measured from the new anchor, or the next layout would move the
        // element away.
        holder.SizeDelta = new Vector2(400f, 400f);
        other.Transform.Position = new Vector3(10f, 20f, 0f);
        // A move to another rectangle that keeps the world pose.
        var moved = UiFactory.CreateRect(canvas.Transform, "Moved", new Vector2(-300f, 500f), new Vector2(10f, 10f), new Vector2(0f, 0f));
        var movedAt = moved.Transform.Position;
        // The new parent has another size and place, so the anchored position must be worked out
        // again for the element to stay at movedAt.
        moved.Transform.SetParent(holder.Transform);
        // Two frames give layout the chance to undo any of the placements above.
        tw.Step(2);

        AssertNear(new Vector3(300f, 400f, 0f), coin.Transform.Position);
        AssertNear(new Vector3(300f, 400f, 0f), coin.Transform.Find("Icon")!.Position);
        AssertNear(new Vector3(10f, 20f, 0f), other.Transform.Position);
        AssertNear(movedAt, moved.Transform.Position);
    }

    [Fact]
    public void ChangingAnchorsKeepsTheAnchoredPosition()
    {
        var (tw, canvas) = Setup(750, 1334);
        using var _ = tw;
        var rt = UiFactory.CreateRect(canvas.Transform, "E", new Vector2(10f, 10f), new Vector2(100f, 100f));

        // Moving both anchors to the bottom-left corner keeps the offset and therefore moves the
        // element. At scale 1 it lands 10 pixels from that corner on each axis.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0f);

        Assert.Equal(new Vector2(10f, 10f), rt.AnchoredPosition, new Vector2Comparer(1e-3f));
        AssertNear(new Vector3(10f, 10f, 0f), rt.Transform.Position);
    }

    [Fact]
    public void AScalerAddedAfterTheCanvasAppliesBeforeTheFirstFrame()
    {
        using var tw = new TestWorld();
        Screen.Of(tw.World).Resize(1080, 1920);
        // The canvas first, then its scaler, then an element placed at once, all before any frame runs.
        var obj = tw.World.CreateObject("StandardCanvas");
        obj.Add<Canvas>();
        obj.Add<CanvasFit>().ReferenceResolution = new Vector2(750f, 1334f);
        var corner = UiFactory.CreateRect(obj.Transform, "TopRight", new Vector2(-20f, -20f), new Vector2(80f, 80f), new Vector2(1f, 1f));

        // No frame has been stepped, so the size and the position must already take the scaler
        // into account when they are read.
        Assert.Equal(new Vector2(750f, 1333.333f), obj.Get<LayoutRect>()!.Size, new Vector2Comparer(0.01f));
        AssertNear(new Vector3(1080f - 28.8f, 1920f - 28.8f, 0f), corner.Transform.Position);
    }

    [Fact]
    public void ACameraCanvasFillsTheCameraView()
    {
        using var tw = new TestWorld();
        Screen.Of(tw.World).Resize(750, 1334);
        var cam = tw.Create<Camera>("Cam");
        cam.Transform.Position = new Vector3(0f, 5f, -10f);
        var canvas = UiFactory.CreateCanvas(tw.World, "CamCanvas", CanvasRenderMode.ScreenSpaceCamera, cam);
        var rt = UiFactory.CreateRect(canvas.Transform, "TopLeft", Vector2.Zero, new Vector2(10f, 10f), new Vector2(0f, 1f));

        // The element sits on the canvas's top-left corner, so it must project to the top-left of
        // the view, x = 0 and y = 1334, at a depth equal to the plane distance. The camera stands
        // away from the origin, so a canvas that ignored its position would miss.
        var s = cam.WorldToScreen(rt.Transform.Position);
        Assert.Equal(0f, s.X, 1);
        Assert.Equal(1334f, s.Y, 1);
        Assert.Equal(canvas.PlaneDistance, s.Z, 2);
    }

    /// <summary>
    /// Compares vectors by distance, so that rounding in the scaled layout does not fail an
    /// equality assertion.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
