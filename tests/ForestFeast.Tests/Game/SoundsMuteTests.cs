/*
 * Tests the mute switch with its two buttons, one in the game and one in the panel, and the start
 * of the menu music. Build wires an AudioMute to two buttons with on and off icons, a particle
 * system in the scene and a particle template to be copied under a hold object. A press changes
 * the world's audio volume, which both icons must follow, and adds a sparkle. The menu music is
 * checked separately through its play event.
 */
using System.Numerics;
using ForestFeast.Engine;
using Xunit;
using static ForestFeast.Tests.Game.CharactersFixtures;

namespace ForestFeast.Tests.Game;

public class SoundsMuteTests
{
    static Sprite Icon(string name) => new(name, "ui/" + name + ".svg", new Vector2(100, 100), Vector2.One);

    sealed record Switch(AudioMute Mute, UiImage Ingame, UiImage Panel, GameObject Hold);

    /// <summary>
    /// The arrays hold the on icon first and the off icon second, and both images start with the on
    /// icon.
    /// </summary>
    static Switch Build(TestWorld w)
    {
        var ingame = w.Obj("IngameMute");
        var ingameImage = ingame.Add<UiImage>(i => i.Sprite = Icon("ingame_on"));
        var panel = w.Obj("PanelMute");
        var panelImage = panel.Add<UiImage>(i => i.Sprite = Icon("panel_on"));
        var glitter = w.Obj("Glitter").AddComponent<ParticleSystem>();
        var template = w.Rt.CreateTemplate("PanelGlitter");
        // The template's particles live only half a second, so a copy can finish and be removed
        // within the time the sparkle test waits.
        var glitter1 = template.Add<ParticleSystem>(p => { p.PlayOnStart = true; p.LifeMin = p.LifeMax = 0.5f; });
        // Placed away from the origin so that a copy left at 0, 0 would fail the position check.
        var hold = w.Obj("GlitterHold", null, 3, 2);
        var mute = w.Obj("Sound").Add<AudioMute>(m =>
        {
            m._ingame = ingame.Add<UiButton>(null);
            m._inPanel = panel.Add<UiButton>(null);
            m._ingameMute = [Icon("ingame_on"), Icon("ingame_off")];
            m._panelMute = [Icon("panel_on"), Icon("panel_off")];
            m._particleGlitter = glitter;
            m._particleGlitter1 = glitter1;
            m.hold = hold;
        });
        w.Frames(1);
        return new Switch(mute, ingameImage, panelImage, hold);
    }

    static void Press(Switch s, string button)
    {
        if (button == "Ingame") s.Mute.Ingame();
        else s.Mute.Panel();
    }

    /// <summary>
    /// Reads the sprites really shown on screen, in the order ingame, panel.
    /// </summary>
    static (string, string) Icons(Switch s) => (s.Ingame.ShownSprite.Name, s.Panel.ShownSprite.Name);

    /// <summary>
    /// A volume of exactly 1 becomes 0 and 0 becomes 1, while 0.5 stays as it is. A null icon means
    /// that neither icon may change.
    /// </summary>
    [Theory]
    [InlineData("Ingame", 1f, 0f, "off")]
    [InlineData("Panel", 1f, 0f, "off")]
    [InlineData("Panel", 0f, 1f, "on")]
    [InlineData("Ingame", 0.5f, 0.5f, null)]
    [InlineData("Panel", 0.5f, 0.5f, null)]
    public void Press_TogglesExactly0And1OnBothIcons_TwoPressesReturn_OtherVolumesOnlySparkle(string button, float start, float after, string icon)
    {
        using var w = new TestWorld();
        var s = Build(w);
        w.Rt.Audio.Volume = start;
        var startIcons = Icons(s);

        Press(s, button);

        Assert.Equal(after, w.Rt.Audio.Volume);
        Assert.Equal(icon == null ? startIcons : ("ingame_" + icon, "panel_" + icon), Icons(s));
        // The ingame button plays the particle system already in the scene, while the panel button
        // puts a new copy under the hold object.
        if (button == "Ingame") Assert.True(s.Mute._particleGlitter.IsPlaying);
        else Assert.Single(s.Hold.Children);

        Press(s, button);
        Assert.Equal(start, w.Rt.Audio.Volume);
        // Two presses bring the volume back, and the icons must match that volume: 0 goes to 1 and
        // back to 0, which ends on the off icons.
        if (icon == null) Assert.Equal(startIcons, Icons(s));
        else Assert.Equal(icon == "off" ? ("ingame_on", "panel_on") : ("ingame_off", "panel_off"), Icons(s));
    }

    [Fact]
    public void PanelSparkle_IsPlacedUnderHold_AndRemovedOnceItHasPlayed()
    {
        using var w = new TestWorld();
        var s = Build(w);

        s.Mute.Panel();
        // The copy is taken right after the press, as it is gone again by the end of the test.
        var copy = Assert.Single(s.Hold.Children);
        Assert.Equal(s.Hold.Position, copy.Position);
        w.Frames(2);
        Assert.True(copy.GetComponent<ParticleSystem>().ParticleCount > 0, "the copy sparkles");

        w.Run(2);
        Assert.Empty(s.Hold.Children);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MenuMusic_PlaysAtHalfVolumeFromTheStart_OnItsOwnOrAnAddedSource(bool hasSource)
    {
        using var w = new TestWorld();
        var go = w.Obj("MenuMusic");
        // Without a source of its own the object must get one from MenuAudio; the last check shows
        // that the field and the object then share the same source.
        if (hasSource) go.AddComponent<AudioSource>();
        var menu = go.Add<MenuAudio>(m => m._menuClip = Clip("menu_theme", 40));
        w.Frames(1);

        var e = Assert.Single(PlayedEvents(w, "MenuAudio._menuMusic"));
        Assert.Equal("menu_theme", e.Name);
        Assert.Equal(0.5f, (float)e["volume"]);
        Assert.Same(go.GetComponent<AudioSource>(), menu._menuMusic);
    }
}
