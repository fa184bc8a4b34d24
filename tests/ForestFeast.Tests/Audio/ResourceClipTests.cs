/*
 * Loads clips through a test world's resource API and checks them against fixed array positions.
 * The voice theory runs once per folder name in Languages, the ambient test starts a scene and
 * inspects the AudioHolder found in it, and the last test pins what a failed lookup returns. Each
 * test builds and disposes its own world or run.
 */
using ForestFeast.Engine;
using Xunit;

namespace ForestFeast.Tests.Audio;

/// <summary>The clip sets as the game loads them: through the resource API, in name order, with real lengths.</summary>
public class ResourceClipTests
{
    public static readonly TheoryData<string> Languages = new()
        { "ENGLISH", "DUTCH", "GERMAN", "RUSSIAN", "FRENCH", "SPANISH", "TURKISH", "CHINESE" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Each_voice_folder_loads_in_layout_order_with_real_lengths(string language)
    {
        using var w = new TestWorld();
        var game = w.Rt.Resources.LoadAllClips($"LOCALIZED_{language}/Game");
        Assert.True(game.Length >= SoundHolder.ClipSetLength, $"{game.Length} clips");
        // The two-digit prefix must equal the array index, so a gap or a wrongly sorted clip fails
        // at the first index it shifts.
        for (int i = 0; i < game.Length; i++) Assert.StartsWith(i.ToString("D2") + "_", game[i].Name);
        // The [3..] drops two digits and the underscore, so "43_wrong5" is compared as "wrong5".
        Assert.Equal(("00_bear", "wrong5"), (game[0].Name, game[SoundHolder.ClipSetLength - 1].Name[3..]));
        Assert.All(game, c => Assert.True(c.Length > 0.3f, $"{c.Name}: {c.Length}"));

        var menu = w.Rt.Resources.LoadAllClips($"LOCALIZED_{language}/Menu");
        Assert.Equal(new[] { "00_hello", "01_letsgo" }, menu.Select(c => c.Name));
        Assert.All(menu, c => Assert.True(c.Length > 0.3f));
    }

    [Fact]
    public void The_game_scene_has_the_full_ambient_table_with_footsteps_last()
    {
        using var run = new ForestFeast.Tests.Game.GameRun(global::Names.Scenes.Prototype, 1, autoplay: null);
        var holder = run.Rt.FindComponent<AudioHolder>();
        Assert.Equal(23, holder.ListofAudio.Length);
        Assert.All(holder.ListofAudio, c => Assert.True(c != null && c.Length > 0));
        Assert.Equal("forest_loop", holder.ListofAudio[0].Name);
        Assert.Equal("footsteps", holder.ListofAudio[22].Name);
        // Index 0 holds the forest loop, so the animal calls start at 1, in ByName order.
        Assert.Equal(AnimalTable.ByName.Select(a => a.Stem + "_call"), holder.ListofAudio.Skip(1).Take(AnimalTable.Rows.Count).Select(c => c.Name));
        Assert.True(holder.RandomList.Length >= 2);
    }

    [Fact]
    public void A_missing_folder_or_file_is_empty_not_an_error()
    {
        using var w = new TestWorld();
        Assert.Empty(w.Rt.Resources.LoadAllClips("LOCALIZED_KLINGON/Game"));
        Assert.Null(w.Rt.Resources.LoadClip("sfx/no-such-sound"));
        // Differs from the next lookup only in letter case, so names must match exactly even on a
        // file system that ignores case.
        Assert.Null(w.Rt.Resources.LoadMaterial("MaterialsFood/Meat"));
        Assert.NotNull(w.Rt.Resources.LoadMaterial("MaterialsFood/meat"));
    }
}
