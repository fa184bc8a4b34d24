using Xunit;
using ForestFeast.Engine;
using ForestFeast.Engine.RaylibBackend;
using ForestFeast.Scenes;

namespace ForestFeast.Tests.Game;

/// <summary>The game's own lists of the menu's first-frame pictures per window size (assets/first-frames), which a
/// first start rasterises while its window opens: a list that no longer names what the menu's first frame draws would
/// make that start rasterise pictures it does not show and the ones it shows only afterwards.</summary>
public class FirstFrameListsTests
{
    [Fact]
    public void Each_shipped_list_names_the_pictures_of_the_menus_first_frame_at_its_size_and_nothing_else()
    {
        var lists = Directory.GetFiles(Path.Combine(AssetRoot.Folder, "first-frames"), "*.txt");
        Assert.Contains(lists, l => Path.GetFileName(l) == "1280x720.txt"); // the window's usual size
        foreach (var file in lists)
        {
            var size = Path.GetFileNameWithoutExtension(file).Split('x').Select(int.Parse).ToArray();
            MenusFixture.FreshRun(); // a first start: no language chosen yet, so the default one's pictures
            using var w = new TestWorld();
            (w.Rt.ScreenWidth, w.Rt.ScreenHeight) = (size[0], size[1]);
            SceneCatalog.Register(w.Rt);
            w.Rt.LoadSceneNow("Menu");
            w.Frames(1);
            var list = new RenderList();
            w.Rt.Render(list);
            var wanted = list.Commands.Where(c => c.Kind == DrawKind.Quad).Select(c => c.Art).Distinct().ToList();
            Assert.NotEmpty(wanted);
            Assert.True(FirstFrameList.Format(wanted) == File.ReadAllText(file),
                $"{file} is out of date; it should read:\n{FirstFrameList.Format(wanted)}");
            Assert.Equal(wanted, FirstFrameList.Read(file));
        }
    }
}
