/*
 * Covers the haptics switch, its button, rate limiting, failure handling and the edge pulse on
 * screen. VibratorManager is static and works on the current world, so a test first creates a
 * world or rig, then calls the manager and observes that world's HapticsDevice through LastPattern
 * or Played. The switch is saved under VibratorEnable, where 1 or a missing key means on.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Storage;
using Game.Tests.fishing;
using TestSupport;

namespace Game.Tests.effects;

public sealed class HapticsTests
{
    /// <summary>
    /// A null case leaves the key out of the store, as on a first run.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_switch_reads_on_unless_the_store_holds_another_value_than_1(int? stored, bool plays)
    {
        using var t = new TestWorld();
        // Must come before the first query, because the manager then keeps the state it has read.
        if (stored is { } v) t.Store.SetInt("VibratorEnable", v);
        var device = HapticsDevice.Of(t.World);

        VibratorManager.Trigger(HapticTypes.Selection);

        Assert.Equal(plays, device.LastPattern == HapticTypes.Selection);
        Assert.Equal(plays, VibratorManager.IsEnabled);
    }

    [Fact]
    public void The_switch_is_read_once_per_run_and_every_write_goes_through_and_is_heard()
    {
        using var t = new TestWorld();
        var heard = new List<bool>();
        // Binding calls the listener at once with the current state, which gives the first true.
        VibratorManager.BindEvent(heard.Add);
        Assert.Equal(new[] { true }, heard);
        // Written behind the manager's back: the state read at the first query stands.
        t.Store.SetInt("VibratorEnable", 0);
        Assert.True(VibratorManager.IsEnabled);

        // Three switches from on give off, on, off, each reported to the listener.
        VibratorManager.Switch();
        VibratorManager.Switch();
        VibratorManager.Switch();

        Assert.Equal(new[] { true, false, true, false }, heard);
        Assert.Equal(0, t.Store.GetInt("VibratorEnable"));
        // A new world on the same store makes the manager read the switch afresh, and it finds the
        // saved off.
        using var next = new TestWorld(store: t.Store);
        Assert.False(VibratorManager.IsEnabled);
    }

    [Fact]
    public void Tapping_the_button_switches_off_silently_and_on_again_with_a_selection_tick()
    {
        using var rig = new HarborRig();
        rig.T.Step();
        var button = rig.Scene.Hud.HapticsButton;
        var played = new List<HapticTypes>();
        // Subscribed after the first frame, so the list holds just what the clicks cause.
        HapticsDevice.Of(rig.World).Played += played.Add;
        Assert.Same(button.vibratorOnSprite, button.btnImg!.Sprite);

        button.btn!.Click();
        Assert.Equal(0, rig.Store.GetInt("VibratorEnable"));
        Assert.Same(button.vibratorOffSprite, button.btnImg.Sprite);
        // The switch is already off when the click would give its tick, so nothing plays;
        // switching on again does play one.
        Assert.Empty(played);

        button.btn.Click();
        Assert.Equal(1, rig.Store.GetInt("VibratorEnable"));
        Assert.Same(button.vibratorOnSprite, button.btnImg.Sprite);
        Assert.Equal(new[] { HapticTypes.Selection }, played);
        Assert.True(VibratorManager.IsEnabled);
    }

    [Fact]
    public void A_button_from_an_earlier_scene_is_never_told_again()
    {
        var store = new MemoryStore();
        // Kept beyond its rig on purpose, to see whether the discarded button still hears the
        // switch.
        VibratorBtnUI old;
        using (var first = new HarborRig(store))
        {
            first.T.Step();
            old = first.Scene.Hud.HapticsButton;
        }
        using var rig = new HarborRig(store);
        rig.T.Step();
        // Taken once the second scene is running, so a change after this point can come just from
        // the click.
        var oldSprite = old.btnImg!.Sprite;

        rig.Scene.Hud.HapticsButton.btn!.Click();

        Assert.Same(oldSprite, old.btnImg.Sprite);
        Assert.Same(rig.Scene.Hud.HapticsButton.vibratorOffSprite, rig.Scene.Hud.HapticsButton.btnImg!.Sprite);
        Assert.Empty(rig.T.Errors);
    }

    [Fact]
    public void A_rate_limited_trigger_plays_first_at_the_interval_and_then_at_most_once_per_interval()
    {
        // Frames of 0.05 s put ten calls into each 0.5 s interval.
        using var t = new TestWorld(frameTime: 0.05f);
        var times = new List<double>();
        HapticsDevice.Of(t.World).Played += _ => times.Add(t.World.Time.Now);

        // The trigger is asked for on each frame, as a held action would do. The first play comes
        // after a full interval, not at time 0, and stopping at 1.6 leaves out the one due at 2.0.
        while (t.World.Time.Now < 1.6)
        {
            VibratorManager.UpdateTrigger(HapticTypes.LightImpact, 0.5f);
            t.Step();
        }

        // Rounded because summed frame times carry small floating-point errors.
        Assert.Equal(new[] { 0.5, 1.0, 1.5 }, times.Select(x => Math.Round(x, 3)));
    }

    [Theory]
    [InlineData("iPad8,1", false)]
    [InlineData("iPod touch", false)]
    [InlineData("workstation", true)]
    public void On_a_pad_or_pod_the_button_is_hidden_and_haptics_still_follow_the_switch(string model, bool shown)
    {
        // The world is built by hand to set the device model. EventCenter is static, so its
        // listeners are cleared here and again at the end to keep them out of other tests.
        EventCenter.Clear();
        using var world = new World(new WorldOptions { Store = new MemoryStore(), Log = new EngineLog { ConsoleEnabled = false }, Platform = new PlatformInfo { DeviceModel = model } });
        GameScenes.Register(world);
        world.LoadSceneNow(GameScenes.DefaultScene);
        world.RunFrame(1f / 60f);

        Assert.Equal(shown, HarborScene.LastBuilt!.Hud.HapticsButton.SceneObject.ActiveSelf);
        // The store is empty, so the switch is on and the pattern plays even where the button is
        // hidden.
        VibratorManager.Trigger(HapticTypes.Success);
        Assert.Equal(HapticTypes.Success, HapticsDevice.Of(world).LastPattern);
        EventCenter.Clear();
    }

    [Fact]
    public void A_failing_play_logs_one_error_line_at_information_level_and_nothing_else()
    {
        using var t = new TestWorld();
        // A throwing subscriber makes the play itself fail; the exception must not reach the
        // caller of Trigger.
        HapticsDevice.Of(t.World).Played += _ => throw new InvalidOperationException("motor jammed");

        VibratorManager.Trigger(HapticTypes.Warning);

        // Searches lines of any level, because the failure is logged as information and therefore
        // does not show up in Errors.
        var line = Assert.Single(t.Log.Recent(), e => e.Message.StartsWith("Error:", StringComparison.Ordinal));
        Assert.Equal("Error:motor jammed", line.Message);
        Assert.Equal(LogLevel.Information, line.Level);
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(HapticTypes.Selection, 0.22f, 0.08)]
    [InlineData(HapticTypes.MediumImpact, 0.5f, 0.16)]
    [InlineData(HapticTypes.Failure, 0.8f, 0.45)]
    public void A_pattern_shows_as_an_edge_pulse_whose_strength_and_length_follow_its_kind(HapticTypes pattern, float strength, double seconds)
    {
        using var rig = new HarborRig();
        rig.T.Step();
        var glow = rig.Scene.Hud.Pulse.glow!;
        Assert.Equal(0f, glow.Color.A);

        VibratorManager.Trigger(pattern);
        // Short frames let the first sample fall near the start of the pulse; the shortest one
        // lasts 0.08 s, which is eight of them.
        rig.T.FrameTime = 0.01f;
        rig.T.Step();
        float first = glow.Color.A;
        // Together with the frame above this runs one frame past the pulse's length, so the glow
        // must be fully gone.
        rig.T.StepSeconds(seconds);

        // The first frame may already have faded a little, so 70 to 100 percent of the full
        // strength is accepted.
        Assert.InRange(first, strength * 0.7f, strength);
        Assert.Equal(0f, glow.Color.A);
        // The selection tick is the lightest of all kinds.
        Assert.All(Enum.GetValues<HapticTypes>().Where(k => k is not HapticTypes.Selection and not HapticTypes.None),
            k => Assert.True(HapticsDevice.PulseOf(k).Strength > HapticsDevice.PulseOf(HapticTypes.Selection).Strength));
    }
}
