/*
 * Tests which button, if any, receives a pointer click. The screen is 750 × 1334, which gives the
 * canvas a scale of 1 and puts its centre at pixel (375, 667), so tap positions are that centre
 * plus a button's offset. Buttons made by AddButton write their name to a shared click list, Tap
 * plays a press and a release over two frames, and the tests compare the list with the expected
 * names.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class PointerRoutingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the world, the canvas and the
    /// click list are not shared between tests.
    /// </summary>
    private readonly TestWorld _tw = new();
    private readonly Canvas _canvas;
    private readonly List<string> _clicks = new();

    public PointerRoutingTests()
    {
        Screen.Of(_tw.World).Resize(750, 1334);
        _canvas = UiFactory.CreateCanvas(_tw.World);
    }

    public void Dispose() => _tw.Dispose();

    private Button AddButton(string name, Vector2 centre, Vector2 size, Canvas? canvas = null)
    {
        var b = UiFactory.CreateButton((canvas ?? _canvas).Transform, name, name, centre, size, Color.White);
        b.AddClickListener(() => _clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Each half gets its own step, so the UI sees the press in one frame and the release in the
    /// next.
    /// </summary>
    private void Tap(Vector2 screen)
    {
        _tw.Input.Press(screen);
        _tw.Step();
        _tw.Input.Release();
        _tw.Step();
    }

    [Fact]
    public void OnlyTheTopmostOfOverlappingButtonsIsClicked()
    {
        AddButton("Behind", Vector2.Zero, new Vector2(300f, 300f));
        AddButton("Front", new Vector2(100f, 0f), new Vector2(300f, 300f));

        // Behind spans x from 225 to 525 and Front from 325 to 625. The tap at 425 hits both, and
        // the tap at 255 below hits Behind alone.
        Tap(new Vector2(375f + 50f, 667f));   // where both overlap
        Tap(new Vector2(375f - 120f, 667f));  // only the one behind

        Assert.Equal(new[] { "Front", "Behind" }, _clicks);
    }

    [Fact]
    public void AnImageOverAButtonCatchesThePressUnlessItIsNoRaycastTarget()
    {
        AddButton("Button", Vector2.Zero, new Vector2(200f, 200f));
        // The cover is fully transparent and still stops the tap: being a raycast target matters
        // here, not being visible.
        var cover = UiFactory.CreateImage(_canvas.Transform, "Cover", Vector2.Zero, new Vector2(400f, 400f), Color.Clear);

        Tap(new Vector2(375f, 667f));
        Assert.Empty(_clicks);

        cover.RaycastTarget = false;
        Tap(new Vector2(375f, 667f));
        Assert.Equal(new[] { "Button" }, _clicks);
    }

    [Fact]
    public void AHigherSortOrderCanvasLiesOnTop()
    {
        var top = UiFactory.CreateCanvas(_tw.World, "Top");
        top.SortOrder = 5;
        AddButton("OnTop", Vector2.Zero, new Vector2(200f, 200f), top);
        // Created after OnTop and at the same place, so the sort order has to win over the order
        // of creation.
        AddButton("Below", Vector2.Zero, new Vector2(200f, 200f));

        Tap(new Vector2(375f, 667f));

        Assert.Equal(new[] { "OnTop" }, _clicks);
    }

    [Fact]
    public void AClickNeedsTheReleaseOverTheSameInteractableButton()
    {
        var a = AddButton("A", new Vector2(-200f, 0f), new Vector2(200f, 200f));
        AddButton("B", new Vector2(200f, 0f), new Vector2(200f, 200f));

        _tw.Input.Press(new Vector2(175f, 667f));
        _tw.Step();
        Assert.True(a.IsPressed);
        Assert.True(UiSystem.Of(_tw.World).PressCaughtByUi);
        // Pressing again without a release moves the held pointer. The press began on A at x = 175
        // and ends on B at x = 575, so neither may be clicked.
        _tw.Input.Press(new Vector2(575f, 667f));  // dragged onto B
        _tw.Step();
        _tw.Input.Release();
        _tw.Step();
        Assert.Empty(_clicks);
        Assert.False(a.IsPressed);

        a.Interactable = false;
        Tap(new Vector2(175f, 667f));
        Assert.Empty(_clicks);
    }

    [Fact]
    public void CanvasGroupsLetPressesThroughOrDisableButtons()
    {
        var b = AddButton("Button", Vector2.Zero, new Vector2(200f, 200f));
        var group = b.SceneObject.Add<OpacityGroup>();

        // A group that is not interactable disables its button. One that does not block raycasts
        // makes the pointer miss it altogether, and as nothing else lies there, the pointer is
        // then not over the UI.
        group.Interactable = false;
        Tap(new Vector2(375f, 667f));
        group.Interactable = true;
        group.BlocksRaycasts = false;
        Tap(new Vector2(375f, 667f));
        Assert.Empty(_clicks);
        Assert.False(UiSystem.Of(_tw.World).PointerOverUi);

        group.BlocksRaycasts = true;
        Tap(new Vector2(375f, 667f));
        Assert.Equal(new[] { "Button" }, _clicks);
    }

    [Fact]
    public void ListenersAreAddedAndRemovedByEqualityAndAFailingOneDoesNotStopTheRest()
    {
        var b = AddButton("Button", Vector2.Zero, new Vector2(200f, 200f));
        int count = 0;
        void Count() => count++;
        b.AddClickListener(() => throw new InvalidOperationException("boom"));
        b.AddClickListener(Count);
        b.AddClickListener(Count);
        // Each use of Count as a listener makes its own delegate, so removal has to go by
        // equality. It takes away one of the two entries, and the other gives the count of 1.
        b.RemoveClickListener(Count);

        Tap(new Vector2(375f, 667f));

        Assert.Equal(1, count);
        // The naming listener from AddButton was added before the failing one and Count after it,
        // so listeners on both sides of the exception are shown to run.
        Assert.Equal(new[] { "Button" }, _clicks);
        Assert.Single(_tw.Errors);
        b.RemoveAllListeners();
        Assert.Equal(0, b.ListenerCount);
    }

    [Fact]
    public void ATapWithinOneFrameStillClicks()
    {
        AddButton("Button", Vector2.Zero, new Vector2(200f, 200f));
        var script = Engine.Input.ReplayScript.Parse("0.010 down 375 667\n0.012 up\n", "tap");
        _tw.World.Input.Source = new Engine.Input.ReplayInputSource(script, Screen.Of(_tw.World));

        // The press and the release are 2 ms apart and are handled in this one step, so reading
        // only the pointer's state at the end of the frame would miss the tap.
        _tw.Step();

        Assert.Equal(new[] { "Button" }, _clicks);
    }
}
