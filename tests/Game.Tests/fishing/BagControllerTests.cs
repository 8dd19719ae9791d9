/*
 * Tests the fish bag: its count text, fill image, fish models, and the flashing net when it is
 * full. The constructor wires a BagController to widgets and materials made here, and each test
 * sets fishNum and steps the world so that the controller reacts. EventCenter and GameData are
 * reached statically, so events are cleared before and after each test and the game data is
 * initialised again.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using TestSupport;

namespace Game.Tests.fishing;

public sealed class BagControllerTests : IDisposable
{
    private readonly TestWorld _t;
    private readonly BagController _bag;
    private readonly Text _text;
    private readonly Image _fill;
    private readonly MeshVisual _net;
    private readonly Material _flash = new(Color.Red);
    private readonly Material _normal = new(Color.White);

    public BagControllerTests()
    {
        EventCenter.Clear();
        _t = new TestWorld();
        // The tests count on a capacity of 100 after this call, even though one of them sets
        // PlayerBag to 200.
        GameData.Instance.Init();
        var canvas = _t.Create("Canvas");
        canvas.Add<Canvas>();
        _text = Widget("Count", canvas).Add<Text>();
        _fill = Widget("Fill", canvas).Add<Image>();
        _net = _t.Create("Net").Add<MeshVisual>();
        _net.Material = _normal;
        var obj = _t.Create("BagController");
        // Kept inactive until the fields are assigned, so the controller doesn't start with
        // missing references.
        obj.SetActive(false);
        _bag = obj.Add<BagController>();
        _bag.textFishNub = _text;
        _bag.WaterFishNum = _fill;
        _bag.netMesh = _net;
        // The order matters: the first material is shown during a flash, the second is the net's
        // normal look.
        _bag.wangMaterial = new[] { _flash, _normal };
        var holder = _net.SceneObject;
        // Twenty models, fewer than the capacity, so that counts beyond the last model can be
        // tested. They start switched off.
        _bag.ALLFish = Enumerable.Range(0, 20).Select(i => { var f = _t.Create("Fish" + i, holder); f.SetActive(false); return f; }).ToArray();
        obj.SetActive(true);
    }

    private SceneObject Widget(string name, SceneObject canvas)
    {
        var obj = _t.Create(name, canvas);
        LayoutRect.Of(obj);
        return obj;
    }

    public void Dispose()
    {
        _t.Dispose();
        EventCenter.Clear();
    }

    [Theory]
    [InlineData(0f, "0/100", 0f, -1)]
    [InlineData(12f, "12/100", 0.12f, 11)]
    [InlineData(99f, "99/100", 0.99f, -1)]
    public void Shows_the_count_against_the_capacity_as_text_and_fill(float count, string text, float fill, int model)
    {
        _bag.fishNum = count;
        _t.Step();
        Assert.Equal(text, _text.Value);
        Assert.Equal(fill, _fill.FillAmount, 5);
        Assert.False(_bag.bagMax);
        // Only the model for the latest count is switched on; a count past the models shows none.
        Assert.Equal(model, Array.FindIndex(_bag.ALLFish, f => f.ActiveSelf));
    }

    [Fact]
    public void Reaching_the_capacity_fills_the_bag_and_flashes_the_net_every_half_second()
    {
        _bag.fishNum = 99f;
        _t.Step();
        _bag.fishNum += 1f;
        _t.Step();
        Assert.Equal("100/100", _text.Value);
        Assert.True(_bag.bagMax);
        Assert.False(_bag.HasRoom);
        // Becoming full doesn't change the material at once; the first flash comes later.
        Assert.Same(_normal, _net.Material);

        var seen = new List<(double Time, Material Material)>();
        for (int i = 0; i < 130; i++)
        {
            _t.Step();
            seen.Add((_t.World.Time.Now, _net.Material));
        }
        // Keeps the times at which the material differs from the sample before. The first sample
        // has no predecessor and is skipped.
        var changes = seen.Where((s, i) => i > 0 && s.Material != seen[i - 1].Material).Select(s => s.Time).ToList();
        Assert.True(changes.Count >= 3);
        // Changes can only fall on a frame, so the half second is compared to one decimal place.
        for (int i = 1; i < changes.Count; i++) Assert.Equal(0.5, changes[i] - changes[i - 1], 1);
        Assert.Equal(100f, _bag.fishNum);
    }

    [Fact]
    public void Dropping_below_the_capacity_ends_the_full_state_in_the_same_frame()
    {
        _bag.fishNum = 100f;
        // At 0.6 seconds the net is between its first change, at about 0.5, and the change back at
        // about 1.0, so the flash material is showing.
        _t.StepSeconds(0.6);
        Assert.Same(_flash, _net.Material);

        _bag.fishNum = 99f;
        _t.Step();
        Assert.False(_bag.bagMax);
        Assert.False(_bag.IsFlashing);
        Assert.Same(_normal, _net.Material);
        // Long enough for two more changes, so a flash timer left running would be noticed.
        _t.StepSeconds(1.0);
        Assert.Same(_normal, _net.Material);
    }

    [Fact]
    public void Raising_the_capacity_while_full_ends_the_full_state_on_the_next_step()
    {
        _bag.fishNum = 100f;
        _t.Step();
        Assert.True(_bag.bagMax);
        // The count isn't touched, so the controller has to compare with the current capacity on
        // each step and not only when fishNum changes.
        GameData.Instance.PlayerBag = 200;
        _t.Step();
        Assert.False(_bag.bagMax);
        Assert.Equal("100/200", _text.Value);
        Assert.Equal(0.5f, _fill.FillAmount, 5);
    }

    [Fact]
    public void Catches_past_the_capacity_are_kept_so_reviving_every_fish_brings_the_count_back_to_zero()
    {
        // Two catches land in the frame that fills the bag.
        _bag.fishNum = 99f;
        _t.Step();
        _bag.fishNum += 2f;
        _t.Step();
        Assert.True(_bag.bagMax);
        // The count isn't cut to 100. If it were, taking off 101 fish below would end at -1
        // instead of 0.
        Assert.Equal(101f, _bag.fishNum);

        // Landing: each of the 101 caught fish takes one off.
        for (int i = 0; i < 101; i++) _bag.fishNum -= 1f;
        _t.Step();
        Assert.Equal(0f, _bag.fishNum);
        Assert.False(_bag.bagMax);
        Assert.Equal("0/100", _text.Value);
    }

    [Fact]
    public void Fish_models_appear_one_per_catch_and_stop_at_the_last_model()
    {
        for (int i = 0; i < 25; i++)
        {
            _bag.fishNum += 1f;
            _t.Step();
        }
        // Counting up one at a time leaves the earlier models on, unlike a jump straight to 12,
        // which lights just one.
        Assert.All(_bag.ALLFish, f => Assert.True(f.ActiveSelf));
        // The index goes on past the last model, to 24 for 25 fish, and must not cause an error.
        Assert.Equal(24, _bag.ALLFishNum);
        Assert.True(_t.Errors.Count == 0, string.Join("\n", _t.Errors.Select(e => e.ToString())));
    }

    [Fact]
    public void Destroying_the_bag_removes_its_listener()
    {
        _t.World.Destroy(_bag.SceneObject);
        _t.Step();
        // EventCenter outlives the bag, so a listener left behind would still be called for a
        // destroyed object.
        Assert.False(EventCenter.HasEntry(EventDefine.MaxFishNum));
    }
}
