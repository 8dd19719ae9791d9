/*
 * Checks the saved sound and music switches: how stored values are read, and how the buttons
 * change them. A click writes to the store and updates the button, and the audio output is
 * examined after a further step. The two switches are stored separately, but the music plays only
 * while both are on. Handing one store to two rigs in turn stands for a restart of the game.
 */
using Engine.Audio;
using Engine.Storage;
using Game.Tests.fishing;

namespace Game.Tests.effects;

public sealed class SoundSwitchTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_switch_is_on_when_its_key_is_absent_or_1_and_off_for_any_other_value(int? saved, bool on)
    {
        var store = new MemoryStore();
        // A null case writes nothing, which leaves both keys absent.
        if (saved is { } v)
        {
            store.SetInt("SoundEnable", v);
            store.SetInt("MusicEnable", v);
        }
        using var rig = new HarborRig(store);
        Assert.Equal(on, SoundSwitch.IsSoundOn(rig.World));
        Assert.Equal(on, SoundSwitch.IsMusicOn(rig.World));
        var audio = AudioService.Of(rig.World);
        // The audio service must have taken over the saved values by the time the rig is built,
        // without any step.
        Assert.Equal(on, audio.SoundEnabled);
        Assert.Equal(on, audio.MusicEnabled);
    }

    [Fact]
    public void The_buttons_save_their_switches_show_them_and_both_survive_a_restart()
    {
        var store = new MemoryStore();
        // This rig is disposed before the second one is built, so only the store carries anything
        // over.
        using (var rig = new HarborRig(store))
        {
            rig.T.Step(2);
            var sound = rig.World.FindObject("SoundBtn")!.Get<SoundBtnUI>()!;
            var music = rig.World.FindObject("MusicBtn")!.Get<SoundBtnUI>()!;
            var output = (NullAudioOutput)AudioService.Of(rig.World).Output;
            Assert.Same(sound.onSprite, sound.btnImg!.Sprite);
            Assert.True(output.Loops.ContainsKey(GameSounds.LandTune));

            music.OnClick();
            // The fallback of -1 tells a saved 0 from a missing key.
            Assert.Equal(0, store.GetInt("MusicEnable", -1));
            // Each button saves only its own key, so the sound switch is still unsaved and counts
            // as on.
            Assert.False(store.HasKey("SoundEnable"));
            Assert.Same(music.offSprite, music.btnImg!.Sprite);
            rig.T.Step();
            Assert.False(output.Loops.ContainsKey(GameSounds.LandTune));
            rig.Hud.SetCoinCount(1);
            rig.T.Step();
            Assert.Equal(1, output.CountOf(GameSounds.Clink));   // effects play on without music

            sound.OnClick();
            Assert.Equal(0, store.GetInt("SoundEnable", -1));
            Assert.Same(sound.offSprite, sound.btnImg!.Sprite);
            // With sound off, the music button is dimmed to show that its switch has no effect for
            // now.
            Assert.Equal(SoundBtnUI.MutedAlpha, music.btnImg.Color.A, 3);
            rig.Hud.SetCoinCount(1);
            rig.T.Step();
            Assert.Equal(1, output.CountOf(GameSounds.Clink));   // sound off: silence

            music.OnClick();
            Assert.Equal(1, store.GetInt("MusicEnable", -1));
            rig.T.Step();
            Assert.False(output.Loops.ContainsKey(GameSounds.LandTune));   // sound off mutes the music too
        }
        using (var again = new HarborRig(store))
        {
            again.T.Step(2);
            var sound = again.World.FindObject("SoundBtn")!.Get<SoundBtnUI>()!;
            var music = again.World.FindObject("MusicBtn")!.Get<SoundBtnUI>()!;
            Assert.Same(sound.offSprite, sound.btnImg!.Sprite);
            // The sprite shows the button's own saved switch, so music appears as on although
            // sound off keeps it silent.
            Assert.Same(music.onSprite, music.btnImg!.Sprite);
            Assert.False(AudioService.Of(again.World).SoundEnabled);
            Assert.True(AudioService.Of(again.World).MusicEnabled);

            sound.OnClick();
            again.T.Step();
            Assert.Equal(1, store.GetInt("SoundEnable", -1));
            var output = (NullAudioOutput)AudioService.Of(again.World).Output;
            // Turning sound back on is enough to bring the tune back, because the music switch was
            // saved as on.
            Assert.True(output.Loops.ContainsKey(GameSounds.LandTune));
            Assert.Equal(1f, music.btnImg!.Color.A, 3);
        }
    }
}
