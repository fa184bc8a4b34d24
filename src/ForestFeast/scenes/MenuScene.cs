/*
 * Builds the menu's objects in code: Build sets up the camera and scenery, then calls a private
 * method for each feature, which makes its objects and fills its buttons' click lists. Shared
 * pieces travel as arguments and return values: the click sound goes to the panels, the language
 * panel's image changer to the gate, and the gate's parts to the parents' button. The public
 * helpers turn canvas pixels or a camera position into objects, and the picture quiz is built with
 * them too. What covers what is decided by the order constants, not by the order of building.
 */
using System.Numerics;
using Assets.Localization;
using ForestFeast.Engine;
using ForestFeast.Menus;
using Guide;
using Managing;
using UI.AgeCheck;
using UI.Menu;
using UI.Menu.Language;
using UI.Menu.UIObjs;

namespace ForestFeast.Scenes;

/// <summary>The menu: the guide greets the child and starts the game when tapped; title, music, sound switch,
/// language panel, the picture-quiz button, the two outside pages behind the parental gate, and the parents' button
/// (the corner behind the same gate).</summary>
public static class MenuScene
{
    /// <summary>The menu camera stands still here; the guide leaves towards x = -33.5.</summary>
    public const float CameraX = -36f;
    /// <summary>
    /// Eight units left of the camera. At rest size a world unit is about 59.9 canvas pixels, so
    /// the guide stands near canvas x 960 - 479 = 481, under the play button at 480.
    /// </summary>
    public const float GuideX = -44f;
    /// <summary>
    /// Six units right of the guide and two left of the camera, near canvas x 840. It is joined
    /// with the ground height to make the door point handed to MenuGuide.
    /// </summary>
    public const float DoorX = -38f;
    /// <summary>
    /// Twelve units right of the camera, near canvas x 1679, across the view from the guide.
    /// </summary>
    public const float IconX = -24f;

    // Interface orders: menu buttons, pop-up panels above them, the curtain above everything.
    public const int MenuOrder = 10, PopupOrder = 200, CurtainOrder = 1000;

    /// <summary>Title pictures by title slot.</summary>
    public static readonly string[] TitleSlots = { "Chinese", "English", "French", "German", "Dutch", "Russian", "Spanish", "Turkish" };

    /// <summary>
    /// The order of calls matters here. Guide makes the play button that is later looked up by name
    /// for the parents' button, Languages returns the changer that Gate writes into, and Gate
    /// returns the parts that the parents' button reuses.
    /// </summary>
    public static void Build(Runtime rt)
    {
        LocalizationText.Use(rt);
        var cam = Kit.Camera(rt, CameraX, 0, walks: false);
        Fader(rt, cam);
        Kit.Scenery(rt, cam);
        GroundRow(rt, CameraX);

        // One source serves the language panel, the gate, the sticker book and the parents'
        // button, so a change to its clip reaches them all.
        var click = Kit.Obj(rt, Names.MenuParts.Click).Add<AudioSource>(a => { a.Clip = rt.Resources.LoadClip("sfx/click"); a.Label = "Menu.click"; });
        Kit.Obj(rt, Names.MenuParts.GameQuitter).AddComponent<GameQuitter>();
        var fonts = Kit.Obj(rt, Names.Objects.FontCheck);
        fonts.Add<FontCheck>(f => f.language = 2);
        fonts.Add<SetFont>(f => { f.chinees = "NotoSansCJK"; f.russian = "DejaVuSans"; f.other = "DejaVuSans"; });
        var touch = Kit.Obj(rt, Names.MenuParts.TouchHandler);
        touch.AddComponent<TouchHandler>();
        FeedingWays.WatchMenu(rt, touch);

        Guide(rt);
        Title(rt);
        var decorations = Decorations(rt);
        Icon(rt);
        Music(rt);
        SoundSwitch(rt);
        var changer = Languages(rt, click);
        var gate = Gate(rt, click, changer);
        Quiz(rt);
        StickerBook.Build(rt, click);
        Helping.Menu(rt);
        ParentsLayout.Button(rt, gate, rt.Find(Names.Objects.PlayImage), click);

        // The decorations' Rotate methods are run through this hook, so they are called when it
        // raises OnSceneStart and not while the menu is still being built.
        var hook = Kit.Obj(rt, Names.MenuParts.SceneStart).AddComponent<SceneStartHook>();
        foreach (var d in decorations) hook.OnSceneStart.Add(d.Rotate);
    }

    // ---------------- interface helpers (positions and sizes in reference canvas pixels, 1920 x 1080) ----------------

    public static GameObject Image(Runtime rt, string name, GameObject parent, float x, float y, float w, float h, string art, int order,
        Rgba? color = null, bool catches = false)
    {
        var go = Kit.Obj(rt, name, parent);
        // The position is kept as a fraction of the canvas, the size in pixels: x 960 becomes 0.5.
        // Children also take canvas coordinates, not offsets from their parent, which is why a
        // glyph on a button repeats the button's x and y.
        go.Add<UiRect>(r => { r.Position = new Vector2(x / RenderContext.CanvasWidth, y / RenderContext.CanvasHeight); r.Size = new Vector2(w, h); r.Order = order; });
        // With null art the picture starts without a sprite, as the gate's glyph slots do.
        // RaycastTarget stays off unless asked for, so a picture laid over a button is not set to
        // catch its presses.
        go.Add<UiImage>(i => { i.Sprite = art == null ? null : Kit.Sprite(art); i.Color = color ?? Rgba.White; i.RaycastTarget = catches; });
        return go;
    }

    /// <summary>
    /// The actions join OnClick in the order given. A caller whose action needs the button first,
    /// such as the sound switch, passes none and adds its action to the returned button.
    /// </summary>
    public static UiButton Button(Runtime rt, string name, GameObject parent, float x, float y, float size, string art, int order, string label, params Action[] onClick)
    {
        var go = Image(rt, name, parent, x, y, size, size, art, order);
        var b = go.AddComponent<UiButton>();
        b.Label = label;
        b.OnClick.AddRange(onClick);
        return b;
    }

    /// <summary>A full-screen shade that also catches every press, so nothing behind a pop-up can be tapped.</summary>
    public static GameObject Dim(Runtime rt, GameObject parent, int order, float alpha = 0.55f)
    {
        var go = Kit.Obj(rt, Names.MenuParts.Dim, parent);
        go.Add<UiRect>(r => { r.FullScreen = true; r.Order = order; });
        // RaycastTarget is what makes the shade catch presses. Pieces that belong to the pop-up
        // need a higher order than the shade, so the panels use PopupOrder + 1 and up.
        go.Add<UiImage>(i => { i.Color = new Rgba(0.08f, 0.14f, 0.1f, alpha); i.RaycastTarget = true; });
        return go;
    }

    public static GameObject Text(Runtime rt, string name, GameObject parent, float x, float y, float w, float h, int order, float size, string key, string fallback)
    {
        var go = Kit.Obj(rt, name, parent);
        go.Add<UiRect>(r => { r.Position = new Vector2(x / RenderContext.CanvasWidth, y / RenderContext.CanvasHeight); r.Size = new Vector2(w, h); r.Order = order; });
        go.Add<UiText>(t => { t.FontSize = size; t.Text = fallback; t.Color = new Rgba(0.36f, 0.2f, 0.08f); });
        // A null key adds no label, so the text stays as the caller sets it. The quiz's score
        // lines rely on this, starting from an empty string.
        if (key != null) go.Add<LocalizedLabel>(l => { l.Key = key; l.Fallback = fallback; });
        return go;
    }

    /// <summary>A world point under a canvas point of a camera at (x, 0) at rest height on a 16:9 view.</summary>
    public static Vector3 WorldAt(float cameraX, float cx, float cy, float z = 0)
    {
        // The view is 2 x 9.01 = 18.02 units high at rest, so 1080 / 18.02 gives about 59.9 pixels
        // to a unit.
        float ppu = RenderContext.CanvasHeight / (2 * Kit.CameraRestSize);
        // Canvas y grows downwards and world y upwards, so the subtraction is turned round for y.
        // With the camera at x -36, canvas (300, 330) gives x = -36 - 660 / 59.9 = -47.0 and y =
        // 210 / 59.9 = 3.5.
        return new Vector3(cameraX + (cx - RenderContext.CanvasWidth / 2) / ppu, (RenderContext.CanvasHeight / 2 - cy) / ppu, z);
    }

    /// <summary>The curtain: opaque black at the start, faded to clear by the camera's fader.</summary>
    public static ScreenFader Fader(Runtime rt, GameObject cam)
    {
        // The curtain is a child of the camera and its fader sits on the camera itself, so the
        // camera has to be made first.
        var curtain = Kit.Obj(rt, Names.MenuParts.FadeCurtain, cam);
        curtain.Add<UiRect>(r => { r.FullScreen = true; r.Order = CurtainOrder; });
        // The curtain lies above the buttons, so it must not be a press target: it would still
        // cover them after fading to clear.
        var image = curtain.Add<UiImage>(i => { i.Color = Rgba.Black; i.RaycastTarget = false; });
        return cam.Add<ScreenFader>(f => f.FadeImg = image);
    }

    /// <summary>
    /// Makes a new material at each call, so the guide's sparkles and the sound switch's do not
    /// share one object.
    /// </summary>
    private static Material Sparkles() => new() { Name = "sparkle", Texture = "particles/sparkle.svg", MinSize = 0.35f, MaxSize = 0.75f };

    // ---------------- the world ----------------

    /// <summary>A still row of ground tiles across the view of a camera at <paramref name="cameraX"/>.</summary>
    public static GameObject GroundRow(Runtime rt, float cameraX)
    {
        var ground = Kit.Obj(rt, Names.MenuParts.Ground, null, 0, Kit.GroundY, 0);
        for (int i = 0; i < 6; i++)
        {
            // The six centres lie at -20, -12, -4, 4, 12 and 20 from the camera, covering 48
            // units. A 16:9 view shows about 32 at rest size, which leaves some ground to spare
            // for wider windows.
            var tile = Kit.Obj(rt, Names.MenuParts.GroundTile, ground, cameraX - 20 + i * Kit.TileWidth, 0, 0);
            var sr = tile.AddComponent<SpriteRenderer>();
            // The four pictures repeat along the row: 1, 2, 3, 4, 1, 2.
            var sp = Kit.Sprite($"world/ground_{i % 4 + 1}.svg");
            // A new sprite is made because Kit.Sprite returns a cached one shared with other
            // users. The extra 0.03 makes neighbours overlap so no seam shows, and the height
            // keeps the picture's proportions. Kit.Ground uses the same size and pivot; change
            // both together or the two grounds will differ.
            sr.Sprite = new Sprite(sp.Name, sp.ArtPath, sp.Canvas, new Vector2(Kit.TileWidth + 0.03f, sp.Size.Y / sp.Size.X * Kit.TileWidth)) { Pivot = new Vector2(0.5f, 40f / 450f) };
            sr.SortingLayerName = "Ground";
        }
        return ground;
    }

    /// <summary>
    /// The voices, sparkles and door are made for MenuGuide, which receives them as references in
    /// its setup. The play button finds the guide by name when pressed and broadcasts LetsGo to it,
    /// so the guide's object name must stay the one looked up.
    /// </summary>
    private static void Guide(Runtime rt)
    {
        var guide = Kit.Guide(rt, null, GuideX, Kit.GroundY);
        // The first second, before the greeting: the guide waves.
        var sk = guide.GetComponent<SkeletonAnimator>();
        sk.SetAnimation(0, "stand", true);
        sk.SetAnimation(1, "wave", true);
        sk.SetAnimation(2, "face_smile", true);
        // The guide's origin is at its feet, so an offset of 3 with a height of 6 makes the box
        // run from the ground to 6 units up, and 1.6 units to either side.
        guide.Add<BoxCollider2D>(b => { b.Size = new Vector2(3.2f, 6f); b.Offset = new Vector2(0, 3f); });

        // Each call makes a separate child source, so every sound has its own volume and bus. The
        // two speech sources start without a clip; the door and click sounds name the Effects bus
        // because the default is Voice.
        AudioSource Voice(string label, AudioClip clip = null, float volume = 1f, MixBus bus = MixBus.Voice) =>
            Kit.Obj(rt, Names.MenuParts.GuideVoice, guide).Add<AudioSource>(a => { a.Label = label; a.Clip = clip; a.Volume = volume; a.Bus = bus; });

        // Kit.Burst fills in the system it is given and returns that same one, so this is the
        // component just added. As a child of the guide, 4.2 units above its feet, it moves along
        // with it.
        var sparkle = Kit.Burst(Kit.Obj(rt, Names.MenuParts.Sparkle, guide, 0, 4.2f, -1).Add<ParticleSystem>(p => p.Material = Sparkles()),
            24, 26, 6, new Vector2(0, 1.8f), new Vector2(3.2f, 2.2f), -0.8f, 0.7f, 1.3f, shapeRadius: 1.8f);

        var door = rt.CreateTemplate(Names.MenuParts.Door);
        // Giving a pivot makes Kit.Picture build its own copy of the sprite, leaving the cached
        // one unchanged.
        Kit.Picture(door, "world/door.svg", "Characters", 2, 7f, new Vector2(0.5f, 1f));

        // The name must be one the language table knows, because Folder is read straight from the
        // result. Lines are loaded for eight languages, the same eight that have title pictures.
        AudioClip[] Lines(string language) => rt.Resources.LoadAllClips(UI.Menu.Language.Languages.ByName(language).Folder + "/Menu");
        guide.Add<MenuGuide>(m =>
        {
            m._dutch = Lines("Dutch");
            m._english = Lines("English");
            m._german = Lines("German");
            m._russian = Lines("Russian");
            m._french = Lines("French");
            m._spanish = Lines("Spanish");
            m._turkish = Lines("Turkish");
            m._chinese = Lines("Chinese");
            m._intro = Voice("MenuGuide._intro");
            m._letsGo = Voice("MenuGuide._letsGo");
            m.DoorWav = Voice("MenuGuide.DoorWav", rt.Resources.LoadClip("sfx/door"), 0.8f, MixBus.Effects);
            m.StartButton = Voice("MenuGuide.StartButton", rt.Resources.LoadClip("sfx/click"), bus: MixBus.Effects);
            m._doorG = door;
            m._point = new Vector3(DoorX, Kit.GroundY, 0);
            m.sparkle = sparkle;
        });

        // The play button above the guide starts the game as a tap on the guide does, then fades away.
        var play = Button(rt, Names.Objects.PlayImage, null, 480, 400, 230, "ui/play.svg", MenuOrder, "play",
            () => rt.Broadcast(rt.Find(Names.Objects.Guide), Names.Messages.LetsGo));
        play.GameObject.Add<ButtonFade>(f => f.fadeTime = 0.6f);
    }

    private static void Title(Runtime rt)
    {
        var title = Kit.Obj(rt, Names.MenuParts.Title);
        // The pictures share one place and keep the order of TitleSlots. SetGameName receives them
        // as a plain array, so reordering the slots changes which picture an index means.
        var pictures = TitleSlots.Select(n => Image(rt, Names.MenuParts.Title + " " + n, title, 960, 180, 1060, 273, $"ui/title/{n}.svg", MenuOrder)).ToArray();
        // Slot 1, English, is the one left showing at first; without this the eight titles would
        // lie on top of each other.
        for (int i = 0; i < pictures.Length; i++) pictures[i].SetActive(i == 1);
        title.Add<SetGameName>(s => s.IconNames = pictures);
    }

    /// <summary>
    /// Returns the rotators so that Build can hook them to the scene's start. The yaws, 50 and -20,
    /// have opposite signs, so the two turn opposite ways.
    /// </summary>
    private static List<RotateObject> Decorations(Runtime rt)
    {
        var list = new List<RotateObject>();
        var places = new (float Cx, float Cy, string Art, float Yaw)[] { (300, 330, "particles/sparkle.svg", 50), (1640, 330, "particles/heart.svg", -20) };
        foreach (var (cx, cy, art, yaw) in places)
        {
            var d = Kit.Obj(rt, Names.MenuParts.Decoration);
            d.LocalPosition = WorldAt(CameraX, cx, cy, 5);
            Kit.Picture(d, art, "Foreground", 0, 1.9f);
            list.Add(d.Add<RotateObject>(r => r.rotationEuler = new Vector3(0, yaw, 0)));
        }
        return list;
    }

    private static void Icon(Runtime rt)
    {
        var icon = Kit.Obj(rt, Names.MenuParts.Icon, null, IconX, Kit.GroundY, 0);
        var sk = icon.AddComponent<SkeletonAnimator>();
        sk.Rig = Rig.Load("rabbit", rt.Log);
        sk.SortingLayerName = "Characters";
        sk.SortingOrder = 4;
        icon.Add<IconManager>(m => { m.introAnimationName = "eat"; m.idleAnimationName = "idle"; m.invisibleAnimationName = "idle"; });
    }

    private static void Music(Runtime rt)
    {
        var music = Kit.Obj(rt, Names.MenuParts.MenuMusic);
        // The source gets no clip here: the loop is handed to MenuAudio on the same object.
        music.Add<AudioSource>(a => { a.Loop = true; a.Label = "MenuAudio._menuMusic"; a.Bus = MixBus.Music; });
        music.Add<MenuAudio>(m => m._menuClip = rt.Resources.LoadClip("music/menu_loop"));
    }

    private static void SoundSwitch(Runtime rt)
    {
        const float x = 1780, y = 140;
        // PlayOnStart is set on the template, so the burst needs no separate play call. With zero
        // velocity, the spread alone sends the bits outwards.
        var sparkle = rt.CreateTemplate(Names.MenuParts.SoundSparkle);
        sparkle.Add<ParticleSystem>(p =>
        {
            p.Material = Sparkles();
            p.Burst = 16;
            p.Duration = 0.1f;
            p.PlayOnStart = true;
            p.Velocity = Vector2.Zero;
            p.VelocitySpread = new Vector2(3f, 3f);
            p.Gravity = -2f;
            p.LifeMin = 0.4f;
            p.LifeMax = 0.8f;
            p.ShapeRadius = 0.8f;
            p.SortingLayerName = "Particles";
        });
        var hold = Kit.Obj(rt, Names.MenuParts.SoundSparkleHold);
        // The switch is placed in canvas pixels but the sparkles live in the world, so the spot is
        // converted: canvas (1780, 160) becomes about (-22.3, 6.3), near the button's middle.
        hold.LocalPosition = WorldAt(CameraX, x, y + 20, -5);
        var button = Button(rt, Names.MenuParts.SoundSwitch, null, x, y, 180, "ui/sound_on_panel.svg", MenuOrder, "sound");
        var mute = button.GameObject.Add<AudioMute>(m =>
        {
            m._inPanel = button;
            // The sound-on picture comes first and the sound-off one second; the button itself
            // starts with the first.
            m._panelMute = new[] { Kit.Sprite("ui/sound_on_panel.svg"), Kit.Sprite("ui/sound_off_panel.svg") };
            m._particleGlitter1 = sparkle.GetComponent<ParticleSystem>();
            m.hold = hold;
        });
        button.OnClick.Add(mute.Panel);
    }

    // ---------------- language ----------------

    // The language and gate panels share one board (1300 x 836 at the centre, cream inside x 395-1525, y 233-881).
    // The close button sits on the board's top-right frame, clear of the corner bolt and of the heart beside it.
    private const float CloseX = 1485, CloseY = 225, CloseSize = 120;
    // The title row, then three rows of four flags with even gaps and the cream's margins round them.
    private const float HeaderY = 295, FlagW = 210, FlagH = 140, FlagPitchX = 256, FlagRow0 = 432, FlagPitchY = 174;

    /// <summary>
    /// Columns 0 to 3 fall at 576, 832, 1088 and 1344, even about the centre 960, with gaps of 256
    /// - 210 = 46 pixels. The first column's left edge is at 471, and the smaller current flag is
    /// shifted to share that edge.
    /// </summary>
    private static float FlagColumn(int column) => 960 + (column - 1.5f) * FlagPitchX;

    private static ImageChanger_test Languages(Runtime rt, AudioSource click)
    {
        var rows = UI.Menu.Language.Languages.All;
        // Two orders are in use. The panel's flags and the checker's pictures follow the table's
        // own order, while the changer's sprite arrays are sorted by language index, because
        // OnClickLangBtn is given that index.
        var byIndex = UI.Menu.Language.Languages.InIndexOrder().ToArray();
        // With nothing saved, -1 is looked up. When the lookup gives null, the current flag and
        // the language button fall back to English.
        var stored = UI.Menu.Language.Languages.ByIndex(rt.Prefs.GetInt(Names.Prefs.CurrentLanguage, -1));

        var holder = Kit.Obj(rt, Names.MenuParts.LanguageHolder);
        var panel = Kit.Obj(rt, Names.MenuParts.LanguagePanel, holder);
        Dim(rt, panel, PopupOrder);
        Image(rt, Names.MenuParts.Board, panel, 960, 560, 1300, 836, "ui/panel.svg", PopupOrder + 1);
        Text(rt, Names.MenuParts.LanguageTitle, panel, 960, HeaderY, 760, 80, PopupOrder + 2, 54, LocalizedLabel.LanguageTitle, "Choose a language");
        // The flag shown as current, in the title row above the grid's first column: the stored language's until a
        // choice is made in this run.
        var current = Image(rt, Names.MenuParts.FlagCurrent, panel, FlagColumn(0) - (FlagW - 105) / 2, HeaderY, 105, 70,
            $"ui/flags/{(stored ?? UI.Menu.Language.Languages.English).Name}.svg", PopupOrder + 2);

        // The opener and closer sit on the holder, outside the panel they are given, so hiding the
        // panel does not switch them off.
        var popup = holder.Add<LanguagePopup>(p => { p.panel = panel; p.clicked = click; });
        var closer = holder.Add<LanguageCloser>(c => { c.panel = panel; c.clicked = click; });
        var checker = holder.Add<LanguageChecker>(c =>
        {
            c.panel = panel;
            c.FlagHolder = rows.Select(r => Kit.Sprite($"ui/flags/{r.Name}.svg")).ToArray();
            c.FlagCurrent = current;
            c.clicked = click;
        });
        Action[] choose =
        {
            checker.Dutch, checker.English, checker.German, checker.Russian, checker.French, checker.Spanish,
            checker.Turkish, checker.Italian, checker.Japanese, checker.Chinese, checker.Swedish, checker.Portugese,
        };

        var button = Button(rt, Names.MenuParts.LanguageButton, null, 140, 140, 200, $"ui/lang_button/{(stored ?? UI.Menu.Language.Languages.English).Name}.svg", MenuOrder, "language", popup.Popup);
        var changer = Kit.Obj(rt, Names.MenuParts.LanguageImages).Add<ImageChanger_test>(c =>
        {
            c.btn_sprites = byIndex.Select(r => Kit.Sprite($"ui/lang_button/{r.Name}.svg")).ToArray();
            c.btn_Image = button.GameObject.GetComponent<UiImage>();
            c.line_sprites = byIndex.Select(r => Kit.Sprite($"ui/gate_line/{r.Name}.svg")).ToArray();
        });

        for (int i = 0; i < rows.Length; i++)
        {
            // The choose array is matched to the table by position alone, so a language added or
            // moved in one must be added or moved in the other, or a flag will pick the wrong
            // language.
            var row = rows[i];
            // The column is i % 4 and the row is i / 4 in whole numbers: i = 5 gives column 1, row
            // 1, so x 832 and y 432 + 174 = 606.
            var flag = Image(rt, Names.MenuParts.Flag + " " + row.Name, panel, FlagColumn(i % 4), FlagRow0 + i / 4 * FlagPitchY, FlagW, FlagH,
                $"ui/flags/{row.Name}.svg", PopupOrder + 2);
            var b = flag.AddComponent<UiButton>();
            b.Label = "flag " + row.Name;
            int index = row.Index;
            // The changer is added before the checker's choice, so OnClick holds them in that
            // order. The loop counter is not captured here: the index is a copy made in this pass,
            // and choose[i] is read at once.
            b.OnClick.Add(() => changer.OnClickLangBtn(index));
            b.OnClick.Add(choose[i]);
        }
        Button(rt, Names.MenuParts.Close, panel, CloseX, CloseY, CloseSize, "ui/close.svg", PopupOrder + 3, "close language", closer.PopupCloser);
        // Hidden last, when its contents are complete; the language button's Popup action is the
        // way in.
        panel.SetActive(false);
        return changer;
    }

    // ---------------- the parental gate ----------------

    private static ParentsLayout.GateParts Gate(Runtime rt, AudioSource click, ImageChanger_test changer)
    {
        var check = Kit.Obj(rt, Names.Objects.MoreGamesCheck);
        var panel = Kit.Obj(rt, Names.MenuParts.GatePanel, check);
        Dim(rt, panel, PopupOrder);
        Image(rt, Names.MenuParts.Board, panel, 960, 560, 1300, 836, "ui/panel.svg", PopupOrder + 1);
        // The question line inside the cream, its end clear of the close button.
        var line = Image(rt, Names.MenuParts.GateLine, panel, 960, 300, 920, 92, "ui/gate_line/English.svg", PopupOrder + 2);
        // Lets the changer swap the question line for the chosen language's picture from
        // line_sprites, which is why the language panel is built before the gate.
        changer.quizLine_Image = line.GetComponent<UiImage>();

        var question = Kit.Obj(rt, Names.MenuParts.GateQuestion, panel);
        // Seven empty slots, stacked on one spot; the board gets them along with the digit and
        // sign sprites. A longer expression would need more slots.
        var expression = Enumerable.Range(0, 7)
            .Select(i => Image(rt, Names.MenuParts.Glyph, question, 960, 475, 110, 147, null, PopupOrder + 2).GetComponent<UiImage>()).ToArray();
        var answers = new UiButton[3];
        var answerGlyphs = new UiImage[3][];
        for (int b = 0; b < 3; b++)
        {
            // The three answers stand at x 660, 960 and 1260. Each holds three glyph slots on its
            // own centre, which limits an answer to three characters.
            float x = 960 + (b - 1) * 300;
            answers[b] = Button(rt, Names.MenuParts.Answer + (b + 1), question, x, 760, 230, "ui/answer.svg", PopupOrder + 2, "gate answer");
            answerGlyphs[b] = Enumerable.Range(0, 3)
                .Select(i => Image(rt, Names.MenuParts.Glyph, answers[b].GameObject, x, 760, 72, 96, null, PopupOrder + 3).GetComponent<UiImage>()).ToArray();
        }

        // Placed beside the panel, not inside it, so the quiz and its board stay active when the
        // panel is hidden.
        var quizObject = Kit.Obj(rt, Names.MenuParts.GateQuiz, check);
        var quiz = quizObject.AddComponent<QuizForAge>();
        var clickQuiz = check.Add<ClickQuiz>(q => { q.QPanel = question; q.clicked = click; });
        // The same opener class as the language panel's, here also given the quiz object and
        // MoreGameCheck set to true.
        var popup = check.Add<LanguagePopup>(p => { p.panel = panel; p.quizObject = quizObject; p.MoreGameCheck = true; p.clicked = click; });
        var closer = check.Add<LanguageCloser>(c => { c.panel = panel; c.clicked = click; });
        var board = quizObject.Add<GateBoard>(g =>
        {
            g.Quiz = quiz;
            g.Answering = clickQuiz;
            g.ExpressionGlyphs = expression;
            g.AnswerButtons = answers;
            g.AnswerGlyphs = answerGlyphs;
            g.Digits = Enumerable.Range(0, 10).Select(d => Kit.Sprite($"ui/digits/{d}.svg")).ToArray();
            g.Plus = Kit.Sprite("ui/digits/plus.svg");
            g.Minus = Kit.Sprite("ui/digits/minus.svg");
            g.EqualsSign = Kit.Sprite("ui/digits/equals.svg");
            g.QuestionMark = Kit.Sprite("ui/digits/question.svg");
        });
        var close = Button(rt, Names.MenuParts.Close, panel, CloseX, CloseY, CloseSize, "ui/close.svg", PopupOrder + 3, "close gate", closer.PopupCloser);
        panel.SetActive(false);

        Button(rt, Names.MenuParts.MoreGamesButton, null, 1620, 958, 150, "ui/more_games.svg", MenuOrder, "more games",
            board.Show, clickQuiz.SetMG, popup.Popup);
        var privacy = Button(rt, Names.MenuParts.PrivacyButton, null, 1795, 958, 150, "ui/privacy.svg", MenuOrder, "privacy");
        var script = privacy.GameObject.AddComponent<PrivacyScript>();
        // Both outside pages share this one gate. Each button runs board.Show first and then its
        // own action, SetPrivacy here and SetMG for more games.
        privacy.OnClick.Add(board.Show);
        privacy.OnClick.Add(script.SetPrivacy);
        // Handed back so the parents' button can use this gate instead of building another.
        return new ParentsLayout.GateParts(board, clickQuiz, popup, close.GameObject);
    }

    private static void Quiz(Runtime rt)
    {
        var b = Button(rt, Names.MenuParts.QuizButton, null, 140, 950, 170, "ui/answer.svg", MenuOrder, "picture quiz");
        var manager = b.GameObject.AddComponent<UI.Menu.UIObjs.Manager>();
        b.OnClick.Add(manager.ChangeLevel);
        // The question mark is a separate picture at the button's centre, one order higher so that
        // it shows above the tile.
        Image(rt, Names.MenuParts.Glyph, b.GameObject, 140, 950, 80, 107, "ui/digits/question.svg", MenuOrder + 1);
    }
}
