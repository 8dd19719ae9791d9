/*
 * Tests the list of draw items that the UI builds each frame. A test sets up images, texts or
 * buttons on a canvas, calls Draw to step one frame and fetch the items, and checks their order,
 * colour, text or geometry. The screen is 750 × 1334, so the canvas scale is 1 and vertex
 * positions are in pixels around the centre (375, 667).
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class UiDrawingTests : IDisposable
{
    private readonly TestWorld _tw = new();
    private readonly Canvas _canvas;

    public UiDrawingTests()
    {
        Screen.Of(_tw.World).Resize(750, 1334);
        _canvas = UiFactory.CreateCanvas(_tw.World);
    }

    public void Dispose() => _tw.Dispose();

    /// <summary>
    /// The list is a copy but the items in it are reused, so a result must be read before the next
    /// call to Draw.
    /// </summary>
    private List<UiDrawItem> Draw()
    {
        _tw.Step();
        return UiSystem.Of(_tw.World).DrawList.AllItems.ToList();
    }

    [Fact]
    public void SiblingOrderIsDrawingOrderDepthFirst()
    {
        var a = UiFactory.CreateImage(_canvas.Transform, "A", Vector2.Zero, new Vector2(10f, 10f), Color.White);
        UiFactory.CreateImage(a.Transform, "A1", Vector2.Zero, new Vector2(10f, 10f), Color.White);
        var b = UiFactory.CreateImage(_canvas.Transform, "B", Vector2.Zero, new Vector2(10f, 10f), Color.White);
        UiFactory.CreateText(_canvas.Transform, "T", "hi", 20, Vector2.Zero, new Vector2(50f, 20f), Color.White);

        // A child is drawn straight after its parent and before the parent's next sibling, which
        // puts A1 between A and B.
        Assert.Equal(new[] { "A", "A1", "B", "T" }, Draw().Select(i => i.Source!.Name));

        b.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "B", "A", "A1", "T" }, Draw().Select(i => i.Source!.Name));
    }

    [Fact]
    public void TextSetFromCharactersDrawsThemAndBuildsItsStringOnlyWhenRead()
    {
        var text = UiFactory.CreateText(_canvas.Transform, "Count", "0", 20, Vector2.Zero, new Vector2(80f, 20f), Color.White);
        Draw();
        Span<char> digits = stackalloc char[8];
        12345.TryFormat(digits, out int n);

        // A value of the same length goes in first, so that any storage the text needs for five
        // characters is in place before measuring starts.
        text.SetValue("99999");
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Setting from a span must copy the characters without building a string. Setting the same
        // characters again must not allocate either.
        text.SetValue(digits[..n]);
        text.SetValue("12345");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var item = Draw().Single();

        Assert.Equal(0, allocated);
        Assert.True(item.TextChars.SequenceEqual("12345"));
        Assert.Equal("12345", item.Text);
        Assert.Equal("12345", text.Value);

        text.Value = "";
        // Empty text produces no draw item at all, and setting a value again brings the item back.
        Assert.Empty(Draw());
        text.SetValue("7");
        Assert.Equal("7", Draw().Single().Text);
    }

    [Fact]
    public void CanvasGroupAlphasMultiplyDownTheSubtree()
    {
        var outer = UiFactory.CreateStretched(_canvas.Transform, "Outer");
        outer.SceneObject.Add<OpacityGroup>().Alpha = 0.5f;
        var inner = UiFactory.CreateStretched(outer.Transform, "Inner");
        var innerGroup = inner.SceneObject.Add<OpacityGroup>();
        innerGroup.Alpha = 0.5f;
        var img = UiFactory.CreateImage(inner.Transform, "Img", Vector2.Zero, new Vector2(10f, 10f), new Color(1f, 1f, 1f, 0.8f));

        // Both groups and the image's own alpha multiply: 0.5 × 0.5 × 0.8 = 0.2.
        Assert.Equal(0.2f, Draw().Single().Color.A, 4);
        Assert.Equal(0.2f, img.EffectiveColor.A, 4);

        innerGroup.IgnoreParentGroups = true;
        // The inner group now leaves out the outer one, so 0.5 × 0.8 = 0.4 remains.
        Assert.Equal(0.4f, Draw().Single().Color.A, 4);

        innerGroup.Alpha = 0f;
        // An element with zero alpha is dropped from the list instead of being drawn invisibly.
        Assert.Empty(Draw());
    }

    /// <summary>
    /// The meaning of the origin depends on the method. Horizontal fills start at the left for 0
    /// and at the right for 1. A quarter radial fill from origin 2 covers the upper right quadrant,
    /// and half a fill from origin 0 covers the left half.
    /// </summary>
    public static TheoryData<FillMethod, int, float, Vector2, Vector2> Fills => new()
    {
        // method, origin, amount, expected min and max corner of the drawn area (rect is 100 × 100 centred at 0)
        { FillMethod.Horizontal, 0, 0.25f, new Vector2(-50f, -50f), new Vector2(-25f, 50f) },
        { FillMethod.Horizontal, 1, 0.25f, new Vector2(25f, -50f), new Vector2(50f, 50f) },
        { FillMethod.Vertical, 0, 0.5f, new Vector2(-50f, -50f), new Vector2(50f, 0f) },
        { FillMethod.Radial360, 2, 0.25f, new Vector2(0f, 0f), new Vector2(50f, 50f) },
        { FillMethod.Radial360, 0, 0.5f, new Vector2(-50f, -50f), new Vector2(0f, 50f) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void FilledImagesCoverTheirShare(FillMethod method, int origin, float amount, Vector2 min, Vector2 max)
    {
        var img = UiFactory.CreateImage(_canvas.Transform, "Bar", Vector2.Zero, new Vector2(100f, 100f), Color.White);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;

        var item = Draw().Single();
        var centre = new Vector2(375f, 667f);
        var pts = item.Vertices.Select(v => new Vector2(v.Position.X, v.Position.Y) - centre).ToList();
        Assert.Equal(min.X, pts.Min(p => p.X), 3);
        Assert.Equal(min.Y, pts.Min(p => p.Y), 3);
        Assert.Equal(max.X, pts.Max(p => p.X), 3);
        Assert.Equal(max.Y, pts.Max(p => p.Y), 3);
        // The corner checks only fix the bounding box. The area also catches gaps and overlapping
        // triangles: an amount of 0.25 must cover 2500 of the 10000 square pixels.
        Assert.Equal(amount * 100f * 100f, Area(item, pts), 1);
    }

    [Fact]
    public void AnEmptyFillDrawsNothingAndAFullRadialFillCoversTheRect()
    {
        var img = UiFactory.CreateImage(_canvas.Transform, "Ring", Vector2.Zero, new Vector2(100f, 60f), Color.White);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0f;
        Assert.Empty(Draw());

        img.FillAmount = 1f;
        var item = Draw().Single();
        var pts = item.Vertices.Select(v => new Vector2(v.Position.X, v.Position.Y)).ToList();
        // A full fill has to cover the whole rectangle, 100 × 60 = 6000, corners included.
        Assert.Equal(6000f, Area(item, pts), 1);
    }

    [Fact]
    public void APressedButtonIsTintedAndShrunkWhileHeld()
    {
        var b = UiFactory.CreateButton(_canvas.Transform, "B", "Go", Vector2.Zero, new Vector2(200f, 100f), Color.White);
        float Width(UiDrawItem i) => i.Vertices.Max(v => v.Position.X) - i.Vertices.Min(v => v.Position.X);

        // Items are reused every frame, so each one is read before the next frame.
        var idle = Draw().First(i => i.Kind == UiDrawKind.Mesh);
        Assert.Equal(200f, Width(idle), 2);
        Assert.Equal(1f, idle.Color.R, 3);

        _tw.Input.Press(new Vector2(375f, 667f));
        // Draw steps the frame in which the press is handled, so the tint and the smaller size
        // must show in that same frame.
        var pressed = Draw().First(i => i.Kind == UiDrawKind.Mesh);
        Assert.Equal(200f * b.PressedScale, Width(pressed), 2);
        Assert.Equal(b.PressedColor.R, pressed.Color.R, 3);
    }

    /// <summary>
    /// Adds up the triangles' areas, each half the absolute cross product of two edges. The
    /// absolute value makes the winding irrelevant, and overlapping triangles count twice. The
    /// points must be in the same order as the item's vertices, since the indices refer to them.
    /// </summary>
    private static float Area(UiDrawItem item, List<Vector2> pts)
    {
        float area = 0f;
        for (int i = 0; i < item.Indices.Count; i += 3)
        {
            var a = pts[item.Indices[i]];
            var b = pts[item.Indices[i + 1]];
            var c = pts[item.Indices[i + 2]];
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }
}
