using System.Numerics;
using Assets.Localization;
using ForestFeast.App;
using ForestFeast.Engine;
using ForestFeast.Scenes;
using UI.Menu.Language;

namespace ForestFeast.Tests.Game;

/// <summary>Shared pieces of the menu, language, gate and score tests: the real scenes in a test world, taps through
/// the real input path, the back key, and a clean slate for the class-level values these tests read.</summary>
public static class MenusFixture
{
    /// <summary>Resets the run-wide values the menu reads, so each test starts like a fresh program.</summary>
    public static void FreshRun()
    {
        AudioPicker.LanguagePick = null;
        LanguageChecker.SetLanguage = "";
        Score.GetScore = 0;
        Score.CurrentHighScore = 0;
        UI.Score.Score.GetScore = 0;
        UI.Score.Score.CurrentHighScore = 0;
        GameApp.Current.Kiosk = false;
        LocalizationText.SetLanguage("EN");
    }

    /// <summary>A test world with every scene registered, started in <paramref name="scene"/>.</summary>
    public static TestWorld World(string scene, string prefsFolder = null, int seed = 1)
    {
        var w = new TestWorld(seed, prefsFolder);
        SceneCatalog.Register(w.Rt);
        if (scene != null) w.Rt.LoadSceneNow(scene);
        return w;
    }

    /// <summary>A scene that is not the menu: a camera, two food colliders and the pause menu, as the game wires it.</summary>
    public const string GameScene = "PauseTest";

    public static void RegisterGame(TestWorld w) => w.Rt.RegisterScene(GameScene, rt =>
    {
        Kit.Camera(rt, 0, 0, walks: false);
        var foods = Enumerable.Range(1, 2).Select(i =>
        {
            var f = rt.CreateObject("FoodChoice" + i, null, new Vector3(i * 2, 0, 0));
            f.Add<BoxCollider2D>(b => b.Size = Vector2.One);
            return f;
        }).ToArray();
        PauseMenu.Build(rt, foods);
    });

    public static GameObject Named(TestWorld w, string name) =>
        w.Rt.Objects.FirstOrDefault(o => o.Name == name && !o.Destroyed && !o.DestroyPending)
        ?? throw new InvalidOperationException("no object " + name);

    /// <summary>A finger down and up on the middle of an interface element (as shown), then two frames.</summary>
    public static void Tap(TestWorld w, GameObject element)
    {
        var rect = w.Rt.InterfaceRect(element.GetComponent<UiRect>()) ?? throw new InvalidOperationException("not shown");
        var p = rect.TopLeft + rect.Size / 2;
        TapAt(w, p);
    }

    public static void Tap(TestWorld w, string name) => Tap(w, Named(w, name));

    public static void TapAt(TestWorld w, Vector2 screen)
    {
        w.Rt.Input.Enqueue(new InputEvent(InputEventType.Down, screen.X, screen.Y, 0));
        w.Rt.Input.Enqueue(new InputEvent(InputEventType.Up, screen.X, screen.Y, 0));
        w.Frames(2);
    }

    public static void Press(TestWorld w, Key key)
    {
        w.Rt.Input.Enqueue(new InputEvent(InputEventType.Key, Key: key));
        w.Frames(1);
    }

    public static void Send(TestWorld w, InputEventType type, bool value)
    {
        w.Rt.Input.Enqueue(new InputEvent(type, Value: value));
        w.Frames(1);
    }

    public static int Count<T>(TestWorld w) where T : Component => w.Rt.AllComponents<T>().Count(c => c.GameObject.Live);

    /// <summary>A preference folder that outlives the worlds using it (a restart), removed at the end.</summary>
    public sealed class Folder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ff-test-" + Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            try { if (Directory.Exists(Path)) Directory.Delete(Path, true); } catch (IOException) { }
        }
    }

    /// <summary>Sets LC_ALL, LC_MESSAGES and LANG for the test and puts them back afterwards.</summary>
    public sealed class Locale : IDisposable
    {
        private static readonly string[] Vars = { "LC_ALL", "LC_MESSAGES", "LANG" };
        private readonly Dictionary<string, string> _saved = Vars.ToDictionary(v => v, Environment.GetEnvironmentVariable);

        public Locale(string lang)
        {
            Environment.SetEnvironmentVariable("LC_ALL", null);
            Environment.SetEnvironmentVariable("LC_MESSAGES", null);
            Environment.SetEnvironmentVariable("LANG", lang);
        }

        public void Dispose()
        {
            foreach (var (k, v) in _saved) Environment.SetEnvironmentVariable(k, v);
        }
    }
}
