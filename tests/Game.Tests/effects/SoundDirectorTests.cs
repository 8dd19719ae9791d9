using Engine.Audio;
using Game.Tests.fishing;

namespace Game.Tests.effects;

/// <summary>The sounds of the Harbor scene at the game's moments, counted through the null output.</summary>
public sealed class SoundDirectorTests
{
    private static NullAudioOutput Output(HarborRig rig) => (NullAudioOutput)AudioService.Of(rig.World).Output;

    [Fact]
    public void A_coin_a_frame_clinks_once_per_coin_with_the_pitch_rising_a_quarter_tone_each_up_to_an_octave()
    {
        using var rig = new HarborRig(HarborRig.Save(("CoinCount", 60), ("FirstGet10Coin", 1)));
        rig.T.Step(2);
        var output = Output(rig);

        // Thirty coins paid one a frame, as a pad takes them.
        for (int i = 0; i < 30; i++)
        {
            rig.Hud.SetCoinCount(-1);
            rig.T.Step();
        }

        var clinks = output.Played.Where(p => p.Name == GameSounds.Clink).ToList();
        Assert.Equal(30, clinks.Count);
        Assert.Equal(1f, clinks[0].Pitch);
        Assert.Equal(MathF.Pow(2f, 1f / 24f), clinks[1].Pitch, 4);
        Assert.Equal(MathF.Pow(2f, 12f / 24f), clinks[12].Pitch, 4);
        Assert.Equal(2f, clinks[24].Pitch, 4);   // an octave after 24 coins
        Assert.Equal(2f, clinks[29].Pitch, 4);   // and no higher

        // Several changes in one frame still make one clink; after a pause the run starts again at the base pitch.
        rig.T.StepSeconds(0.5);
        rig.Hud.SetCoinCount(-1);
        rig.Hud.SetCoinCount(-1);
        rig.T.Step();
        Assert.Equal(31, output.CountOf(GameSounds.Clink));
        Assert.Equal(1f, output.Played.Last(p => p.Name == GameSounds.Clink).Pitch);
        Assert.Empty(rig.T.Errors);
    }

    [Fact]
    public void Each_catch_splashes_at_once_and_pops_as_the_fish_is_stowed_half_a_second_later()
    {
        using var rig = new HarborRig();
        rig.T.Step(2);
        var output = Output(rig);
        var bag = rig.Scene.Hud.Bag;

        bag.fishNum += 1;
        rig.T.Step();
        Assert.Equal(1, output.CountOf(GameSounds.Splash));
        Assert.Equal(0, output.CountOf(GameSounds.Pop));
        bag.fishNum += 2;   // two fish in one frame: two splashes
        rig.T.Step();
        Assert.Equal(3, output.CountOf(GameSounds.Splash));

        rig.T.StepSeconds(0.44);
        Assert.Equal(0, output.CountOf(GameSounds.Pop));
        rig.T.StepSeconds(0.1);
        Assert.Equal(3, output.CountOf(GameSounds.Pop));
        // Fish going back to the water (the count falling) make no sound.
        bag.fishNum = 0;
        rig.T.Step();
        Assert.Equal(3, output.CountOf(GameSounds.Splash));
    }

    [Theory]
    [InlineData(0, 1.0)]   // the first jump: the hint shows for a second, then the splash
    [InlineData(1, 0.0)]   // later jumps splash at once
    public void The_jump_splashes_once_as_its_splash_appears(int firstWater, double delay)
    {
        using var rig = new HarborRig(HarborRig.Save(("FirstWater", firstWater)));
        rig.T.StepSeconds(0.2);
        var output = Output(rig);

        rig.Teleport(HarborRig.FeetIn(LandScene.WaterEdgePosition));
        rig.T.StepPhysics();
        rig.T.Step();
        if (delay > 0)
        {
            Assert.Equal(0, output.CountOf(GameSounds.Splash));
            rig.T.StepSeconds(delay);
        }
        Assert.Equal(1, output.CountOf(GameSounds.Splash));
        rig.T.StepSeconds(3);
        Assert.Equal(1, output.CountOf(GameSounds.Splash));
        Assert.True(rig.Character.IsInWater);
    }

    [Fact]
    public void The_tunes_crossfade_when_the_camera_changes_mode_and_bubbles_run_while_swimming()
    {
        using var rig = new HarborRig(HarborRig.Save(("FirstWater", 1)));
        rig.T.Step(2);
        var output = Output(rig);
        Assert.Equal(SoundDirector.MusicVolume, output.Loops[GameSounds.LandTune], 3);
        Assert.False(output.Loops.ContainsKey(GameSounds.WaterTune));
        Assert.False(output.Loops.ContainsKey(GameSounds.Bubbles));

        EventCenter.Broadcast(EventDefine.CathfishGameNow);
        rig.T.StepSeconds(1.0);
        // Jumping in: the land camera still shows the game, so the land tune plays on; bubbles have begun.
        Assert.Equal(SoundDirector.MusicVolume, output.Loops[GameSounds.LandTune], 3);
        Assert.Equal(SoundDirector.BubbleVolume, output.Loops[GameSounds.Bubbles], 3);
        rig.T.StepSeconds(0.5 + 0.75);
        // Halfway through the crossfade after the water camera took over.
        Assert.InRange(output.Loops[GameSounds.LandTune], 0.4f * SoundDirector.MusicVolume, 0.6f * SoundDirector.MusicVolume);
        Assert.InRange(output.Loops[GameSounds.WaterTune], 0.4f * SoundDirector.MusicVolume, 0.6f * SoundDirector.MusicVolume);
        rig.T.StepSeconds(1.0);
        Assert.False(output.Loops.ContainsKey(GameSounds.LandTune));
        Assert.Equal(SoundDirector.MusicVolume, output.Loops[GameSounds.WaterTune], 3);
    }

    [Fact]
    public void Walking_on_land_steps_at_the_pace_of_the_walk()
    {
        using var rig = new HarborRig();
        rig.T.StepSeconds(0.3);
        var output = Output(rig);
        rig.T.Input.Hold(Engine.Input.Key.Right);
        rig.T.StepSeconds(2.0);
        // At full stride 3.2 steps a second, less the short speed-up at the start.
        Assert.InRange(output.CountOf(GameSounds.Step), 5, 7);
        rig.T.Input.Lift(Engine.Input.Key.Right);
        rig.T.StepSeconds(0.5);   // slowing down may take one more step
        int steps = output.CountOf(GameSounds.Step);
        rig.T.StepSeconds(1.0);
        Assert.Equal(steps, output.CountOf(GameSounds.Step));
    }

    [Fact]
    public void A_paused_game_makes_no_sound_even_while_a_pad_would_take_coins()
    {
        using var rig = new HarborRig(HarborRig.Save(("CoinCount", 5), ("FirstGet10Coin", 1)));
        rig.T.Step(2);
        var output = Output(rig);
        rig.World.Paused = true;
        Assert.Equal(0f, output.MasterVolume);
        rig.T.Step(30);
        Assert.Empty(output.Played);
        rig.World.Paused = false;
        Assert.Equal(1f, output.MasterVolume);
    }
}
