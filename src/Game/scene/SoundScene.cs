using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The sound parts of the Harbor scene: the sound and music switches on the HUD, round plates like the
/// haptics toggle's in the column along the right edge, and the <see cref="SoundDirector"/>.
/// </summary>
public static class SoundScene
{
    /// <summary>Top-right anchored positions of the two switches (canvas units; pivot at their top-right corner).</summary>
    public static readonly Vector2 SoundButtonPosition = new(-28f, -260f);

    public static readonly Vector2 MusicButtonPosition = new(-28f, -370f);

    public sealed record Parts(SoundBtnUI SoundButton, SoundBtnUI MusicButton, SoundDirector Director);

    /// <summary>Builds the switches under <paramref name="canvas"/> and the director; call after the HUD and the player exist.</summary>
    public static Parts Build(World world, Transform canvas)
    {
        var sound = Switch(world, canvas, "SoundBtn", SoundButtonPosition, SoundSwitchKind.Sound, SoundArt.SpeakerIcon(true), SoundArt.SpeakerIcon(false));
        var music = Switch(world, canvas, "MusicBtn", MusicButtonPosition, SoundSwitchKind.Music, SoundArt.MusicIcon(true), SoundArt.MusicIcon(false));
        sound.partner = music;
        music.partner = sound;
        var director = world.CreateObject("SoundDirector").Add<SoundDirector>();
        return new Parts(sound, music, director);
    }

    private static SoundBtnUI Switch(World world, Transform canvas, string name, Vector2 at, SoundSwitchKind kind, Texture on, Texture off)
    {
        var plate = UiFactory.CreateImage(canvas, name + "Plate", at, new Vector2(96f, 96f), new Color(0f, 0.15f, 0.3f, 0.38f), Sprite.From(TextureShapes.Disc(128)), new Vector2(1f, 1f));
        plate.RaycastTarget = false;
        var onSprite = Sprite.From(on);
        var image = UiFactory.CreateImage(plate.Transform, name, Vector2.Zero, new Vector2(76f, 76f), Color.White, onSprite);
        var button = image.SceneObject.Add<Button>();
        button.TargetGraphic = image;
        var toggle = image.SceneObject.Add<SoundBtnUI>();
        toggle.kind = kind;
        toggle.onSprite = onSprite;
        toggle.offSprite = Sprite.From(off);
        // The button is created with the picture for "on"; it shows the saved state once created.
        toggle.UpdateInfo();
        return toggle;
    }
}
