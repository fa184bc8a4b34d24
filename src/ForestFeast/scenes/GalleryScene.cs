/*
 * Builds one page of a picture catalogue into an otherwise empty scene, for looking over the art
 * by eye. The page number comes from the environment or the caller, picks an entry in Pages, and
 * that entry's builder runs after the camera, heading and footer are made. Builders place things
 * by shares of the screen (0 to 1 from the top left): At turns a share into a world position for
 * cards, animals and plates, while Label and Picture hand the share to the interface. Movement
 * comes from the small components at the end, which builders attach with staggered delays and
 * which then loop on timers.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Animal;
using Data;
using ForestFeast.Engine;
using Guide;
using UI.Menu.Language;

namespace ForestFeast.Scenes;

/// <summary>A review scene: every character, food and interface picture side by side with its name, one page per
/// screen. The page comes from FOREST_FEAST_GALLERY_PAGE (1 when unset or unknown).</summary>
public static class GalleryScene
{
    /// <summary>
    /// Also printed in the footer of the built page, so a viewer can read there how to reach the
    /// other pages.
    /// </summary>
    public const string PageVariable = "FOREST_FEAST_GALLERY_PAGE";

    /// <summary>The pages, in order: their titles and builders.</summary>
    public static readonly (string Title, Action<Runtime> Build)[] Pages =
    {
        ("Animals", AnimalsPage),
        ("Guide poses", GuidePage),
        ("Foods", FoodsPage),
        ("Buttons, digits and panels", ButtonsPage),
        ("Flags, language buttons and titles", LanguagesPage),
        ("Gate lines and text", LinesPage),
    };

    // The view: 32 x 18 world units centred on the origin, so a normalised screen point maps straight onto the world.
    private const float ViewHeight = 18f, ViewWidth = 32f;

    /// <summary>
    /// The default colour of labels; SoftInk marks secondary lines such as the footer and file
    /// details.
    /// </summary>
    private static readonly Rgba Ink = new(0.29f, 0.18f, 0.1f);
    private static readonly Rgba SoftInk = new(0.45f, 0.33f, 0.22f);
    private static readonly Rgba Cell = new(0.98f, 0.95f, 0.86f);

    /// <summary>
    /// Reads the variable at the time of the call, so a change to it shows only when the scene is
    /// built again.
    /// </summary>
    public static void Build(Runtime rt) => Build(rt, PageFromEnvironment());

    /// <summary>
    /// Accepts only a whole number within the list of pages. With six pages, "3" gives 3, while
    /// "0", "7", "abc" and an unset variable give 1.
    /// </summary>
    public static int PageFromEnvironment()
    {
        var v = Environment.GetEnvironmentVariable(PageVariable);
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) && p >= 1 && p <= Pages.Length ? p : 1;
    }

    /// <summary>
    /// Pages count from 1 here and in the texts, but from 0 in the array, hence the page - 1 below.
    /// A number out of range goes to the nearest page, unlike one from the environment: with six
    /// pages, 9 shows page 6 here, where the variable would give page 1.
    /// </summary>
    public static void Build(Runtime rt, int page)
    {
        page = Math.Clamp(page, 1, Pages.Length);
        var cam = Kit.Obj(rt, Names.Objects.MainCamera, null, 0, 0, Kit.CameraZ);
        cam.Tag = "MainCamera";
        // The orthographic size is half the view's height: 9 shows 18 world units from top to
        // bottom. At and Card rely on this, so changing it alone would shift the world's pictures
        // away from their interface labels.
        cam.Add<Engine.Camera>(c => { c.OrthographicSize = ViewHeight / 2; c.Background = new Rgba(0.91f, 0.95f, 0.86f); });
        cam.AddComponent<Assets.CameraSizer>();
        Label(rt, $"Gallery {page}/{Pages.Length}: {Pages[page - 1].Title}", 0.5f, 0.035f, 40, 1400, Ink);
        // Numbers come from the position in Pages, so reordering that array changes which number
        // opens a page.
        var index = string.Join("   ", Pages.Select((p, i) => $"{i + 1} {p.Title.ToLowerInvariant()}"));
        Label(rt, $"{PageVariable}=N   {index}", 0.5f, 0.975f, 20, 1900, SoftInk);
        Pages[page - 1].Build(rt);
    }

    /// <summary>A normalised screen point (0..1 from the top left) as a world position.</summary>
    private static Vector3 At(float nx, float ny, float z = 0) => new((nx - 0.5f) * ViewWidth, (0.5f - ny) * ViewHeight, z);

    /// <summary>A soft card behind a cell, in the world so the pictures draw on top of it.</summary>
    private static void Card(Runtime rt, float nx, float ny, float nw, float nh)
    {
        // The size is given in shares of the screen, like the position: a width of 0.235 becomes
        // 0.235 * 32 = 7.52 world units.
        var go = rt.CreateObject("Card", null, At(nx, ny, 30));
        go.Add<RectRenderer>(r => { r.Size = new Vector2(nw * ViewWidth, nh * ViewHeight); r.Color = Cell; r.SortingLayerName = "Sky"; });
    }

    /// <summary>
    /// The position is a share of the screen, but size and width are in interface units, so the two
    /// must not be mixed. The box is 1.4 times as high as the font (34 gives 47.6). A null colour
    /// means Ink.
    /// </summary>
    public static UiText Label(Runtime rt, string text, float nx, float ny, float size = 34, float width = 360, Rgba? color = null, string fallback = null)
    {
        var l = Kit.Obj(rt, "Label " + text);
        l.Add<UiRect>(r => { r.Position = new Vector2(nx, ny); r.Size = new Vector2(width, size * 1.4f); r.Order = 10; });
        return l.Add<UiText>(t => { t.Text = text; t.FontSize = size; t.Color = color ?? Ink; t.FallbackText = fallback; });
    }

    /// <summary>
    /// Takes its position as shares but its width and height in interface units, unlike Card, whose
    /// four numbers are shares. Callers pass both sides, so they must keep the art's proportions
    /// themselves.
    /// </summary>
    private static void Picture(Runtime rt, string art, float nx, float ny, float w, float h)
    {
        var go = Kit.Obj(rt, "Picture " + art);
        go.Add<UiRect>(r => { r.Position = new Vector2(nx, ny); r.Size = new Vector2(w, h); });
        go.Add<UiImage>(i => i.Sprite = Kit.Sprite(art));
    }

    // ---------------- pages ----------------

    /// <summary>The animal templates of the game scene, copied in, each cycling idle, eat and spit.</summary>
    private static void AnimalsPage(Runtime rt)
    {
        // These templates come in the order of the animal table's rows, which is therefore the
        // order of the cards.
        var templates = Animals.Templates(rt);
        const int cols = 4;
        for (int i = 0; i < templates.Length; i++)
        {
            // Fills a row from left to right before starting the next: animal 5 is in column 1 of
            // row 1, so cx = 1.5 / 4 = 0.375 and top = 0.075 + 0.295 = 0.37. A card reaches 0.28
            // down from top, leaving a gap of 0.015 between rows.
            int col = i % cols, row = i / cols;
            float cx = (col + 0.5f) / cols, top = 0.075f + row * 0.295f;
            Card(rt, cx, top + 0.14f, 0.235f, 0.28f);
            // Raised as the spawner raises it in the game, so its feet stand on the card's floor.
            const float k = 0.62f;
            // The template lowers its body by Lift, and scaling the root by k shrinks that to Lift
            // * k; raising the root by the same product cancels it. Using the unscaled Lift would
            // leave the animal floating.
            float lift = AnimalTable.Named(templates[i].Name)?.Lift ?? 0f;
            var feet = At(cx, top + 0.2f) + new Vector3(0, lift * k, 0);
            var animal = rt.Instantiate(templates[i], feet, Quaternion.Identity);
            animal.LocalScale = new Vector3(k, k, 1);
            // The game's trigger areas stay off: nothing here walks into them.
            foreach (var area in new[] { "HearingArea", "NextSpawn", "TauntArea" })
                animal.Children.FirstOrDefault(c => c.Name == area)?.SetActive(false);
            // The cycle goes on Body, not on the root, because it looks for the skeleton and the
            // controller on its own object.
            var body = animal.Children.First(c => c.Name == "Body");
            Label(rt, templates[i].Name, cx, top + 0.232f, 34);
            var action = Label(rt, "idle", cx, top + 0.262f, 22, 360, SoftInk);
            // Each animal starts 0.45 s after the one before it, so neighbours show different
            // actions. The label already reads "idle" during that wait.
            body.Add<AnimalCycle>(c => { c.Action = action; c.Delay = i * 0.45f; });
        }
    }

    /// <summary>The guide's eight poses, each set again every few seconds so the ones played once are seen again.</summary>
    private static void GuidePage(Runtime rt)
    {
        // Each label is paired with a call that is only stored here; PoseOnStart makes it later on
        // the controller it finds.
        var poses = new (string Label, Action<GController> Pose)[]
        {
            ("walk", g => g.walknidle()), ("stand", g => g.idlenidle()), ("talk", g => g.idletalk()), ("smile", g => g.idlesmile()),
            ("wave", g => g.idlewave()), ("walk + talk", g => g.walkntalk()), ("cheer 1", g => g.idlegoodjob1()), ("cheer 2", g => g.idlegoodjob2()),
        };
        for (int i = 0; i < poses.Length; i++)
        {
            // Eight poses give a column each of 0.125 of the screen, the first centred at 0.0625;
            // the card's 0.115 leaves a narrow gap.
            float cx = (i + 0.5f) / poses.Length;
            Card(rt, cx, 0.5f, 0.115f, 0.62f);
            var p = At(cx, 0.7f);
            var holder = Kit.Obj(rt, "Pose " + poses[i].Label, null, p.X, p.Y, 0);
            var g = Kit.Guide(rt, holder);
            g.LocalScale = new Vector3(1.05f, 1.05f, 1);
            // The component sits on the holder and finds the guide's controller among the
            // children, so the guide has to be made under this holder. The note at the foot of the
            // page states this period as text and must change with it.
            holder.Add<PoseOnStart>(s => { s.Pose = poses[i].Pose; s.Period = 4f; });
            Label(rt, poses[i].Label, cx, 0.75f, 34, 230);
        }
        Label(rt, "cheers and walk + talk play once and hold; every pose is set again every 4 s", 0.5f, 0.86f, 24, 1500, SoftInk);
    }

    /// <summary>The seventeen foods on their plates, each now and then chewed (in its bits material, where it has one)
    /// and spat out (in its food material).</summary>
    private static void FoodsPage(Runtime rt)
    {
        var foods = Names.Foods.All;
        const int cols = 6;
        for (int i = 0; i < foods.Length; i++)
        {
            string food = foods[i];
            // Six to a row puts seventeen foods into rows of six, six and five.
            int col = i % cols, row = i / cols;
            float cx = (col + 0.5f) / cols, top = 0.08f + row * 0.295f;
            Card(rt, cx, top + 0.14f, 0.155f, 0.28f);
            var at = At(cx, top + 0.12f);
            var holder = Kit.Obj(rt, "Food " + food, null, at.X, at.Y, 0);
            var plate = Kit.Obj(rt, "Plate", holder, 0, -0.15f, 0.2f);
            Kit.Picture(plate, "world/plate.svg", "Food", 0, 3.1f);
            var sprite = Kit.Obj(rt, "Sprite", holder, 0, 0, 0);
            // Plate and food share the sorting layer "Food"; the higher order, 2 against 0, draws
            // the food over its plate.
            Kit.Picture(sprite, $"foods/{food}.svg", "Food", 2, 2.5f);

            // A food without an entry gets the default one, whose Food is null; the next statement
            // tests that before using its slot.
            var bits = EatParticle.Foods.FirstOrDefault(f => f.Food == food);
            // A food's bits take two neighbouring paths, from FirstSlot on. Materials that fail to
            // load are dropped, so the array holds none, one or two, and FoodBursts copes with
            // each case.
            var chewMaterials = bits.Food == null ? Array.Empty<Material>()
                : new[] { EatParticle.Paths[bits.FirstSlot], EatParticle.Paths[bits.FirstSlot + 1] }.Select(rt.Resources.LoadMaterial).Where(m => m != null).ToArray();
            // May be null; the label then says so, and FoodBursts leaves the spew out.
            var spewMaterial = rt.Resources.LoadMaterial("MaterialsFood/" + food);
            // Chewed bits fly straight up from above the food, while the spew below goes up and to
            // the left from beside it.
            var chew = Burst(Kit.Obj(rt, "Chew", holder, 0, 0.5f, -0.5f), new Vector2(0, 3.4f));
            var spew = Burst(Kit.Obj(rt, "Spew", holder, -0.5f, 0.3f, -0.5f), new Vector2(-2.2f, 2.8f));
            spew.Material = spewMaterial;

            Label(rt, food, cx, top + 0.225f, 34, 300);
            string what = (chewMaterials.Length > 0 ? "chew " + string.Join("/", chewMaterials.Select(m => m.Name)) + " · " : "no chew bits · ")
                          + (spewMaterial != null ? "spew " + spewMaterial.Name : "no spew material");
            Label(rt, what, cx, top + 0.258f, 18, 300, SoftInk);
            // The last of seventeen foods waits 16 * 0.37 = 5.92 s, just under the 6 s round of
            // FoodBursts, so the starts are spread over one whole round.
            holder.Add<FoodBursts>(f => { f.Chew = chew; f.Spew = spew; f.ChewMaterials = chewMaterials; f.Delay = i * 0.37f; });
        }
    }

    /// <summary>
    /// Chew and spew share these settings and differ only in their velocity and material.
    /// </summary>
    private static ParticleSystem Burst(GameObject go, Vector2 velocity) =>
        Kit.Burst(go.AddComponent<ParticleSystem>(), 30, 16, 0.6f, velocity, new Vector2(1.6f, 1.4f), -11f, 0.5f, 0.9f);

    /// <summary>
    /// Each name is both the file name of a picture under ui and, with spaces for underscores, its
    /// label. The page lays them out seven to a row, so the fourteen fill two rows; a third row
    /// would run into the digits.
    /// </summary>
    private static readonly string[] Buttons =
    {
        "play", "pause", "continue", "home", "quit", "close", "answer", "language",
        "more_games", "privacy", "sound_on", "sound_off", "sound_on_panel", "sound_off_panel",
    };

    /// <summary>
    /// File names under ui/digits, laid out in one row whose spacing follows the length of this
    /// array.
    /// </summary>
    private static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "plus", "minus", "equals", "question" };

    private static void ButtonsPage(Runtime rt)
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            // Button 9 falls in row 1, column 2: cx = 2.5 / 7, about 0.357, and cy = 0.17 + 0.25 =
            // 0.42.
            int row = i / 7, col = i % 7;
            float cx = (col + 0.5f) / 7, cy = 0.17f + row * 0.25f;
            Card(rt, cx, cy + 0.03f, 0.13f, 0.23f);
            Picture(rt, $"ui/{Buttons[i]}.svg", cx, cy, 190, 190);
            Label(rt, Buttons[i].Replace('_', ' '), cx, cy + 0.115f, 28, 260);
        }
        for (int i = 0; i < Digits.Length; i++)
        {
            float cx = (i + 0.5f) / Digits.Length;
            Picture(rt, $"ui/digits/{Digits[i]}.svg", cx, 0.66f, 105, 140);
            Label(rt, Digits[i], cx, 0.74f, 24, 140);
        }
        Picture(rt, "ui/panel.svg", 0.3f, 0.85f, 230, 148);
        Label(rt, "panel", 0.3f, 0.945f, 26);
        Picture(rt, "ui/score_board.svg", 0.65f, 0.85f, 420, 112);
        Label(rt, "score board", 0.65f, 0.945f, 26);
    }

    /// <summary>
    /// File names under ui/title. This list is separate from Languages.All, so a language added
    /// there gets no title on the page until it is named here too.
    /// </summary>
    private static readonly string[] Titles = { "English", "French", "German", "Dutch", "Russian", "Spanish", "Turkish", "Chinese" };

    private static void LanguagesPage(Runtime rt)
    {
        for (int i = 0; i < Languages.All.Length; i++)
        {
            // The language's name is used unchanged in the paths of its flag and button, so a
            // renamed language needs its pictures renamed as well.
            string lang = Languages.All[i].Name;
            // There is room for two rows of six: a third would start at cy = 0.65, where the
            // titles begin.
            int row = i / 6, col = i % 6;
            float cx = (col + 0.5f) / 6, cy = 0.13f + row * 0.26f;
            Card(rt, cx, cy + 0.055f, 0.155f, 0.24f);
            Picture(rt, $"ui/flags/{lang}.svg", cx - 0.035f, cy + 0.03f, 120, 80);
            Picture(rt, $"ui/lang_button/{lang}.svg", cx + 0.04f, cy + 0.03f, 130, 130);
            Label(rt, lang, cx, cy + 0.135f, 28, 300);
        }
        for (int i = 0; i < Titles.Length; i++)
        {
            int row = i / 4, col = i % 4;
            float cx = (col + 0.5f) / 4, cy = 0.66f + row * 0.16f;
            Picture(rt, $"ui/title/{Titles[i]}.svg", cx, cy, 440, 113);
            Label(rt, "title " + Titles[i], cx, cy + 0.065f, 22, 400, SoftInk);
        }
    }

    /// <summary>Each language's name in its own script, with the English name as fallback: shows which fonts this
    /// machine has (a name shown in English means no font here has its characters).</summary>
    private static readonly (string Language, string Native)[] NativeNames =
    {
        ("Dutch", "Nederlands"), ("English", "English"), ("German", "Deutsch"), ("Russian", "Русский"),
        ("French", "Français"), ("Spanish", "Español"), ("Turkish", "Türkçe"), ("Italian", "Italiano"),
        ("Japanese", "日本語"), ("Chinese", "中文"), ("Swedish", "Svenska"), ("Portugese", "Português"),
    };

    private static void LinesPage(Runtime rt)
    {
        for (int i = 0; i < Languages.All.Length; i++)
        {
            string lang = Languages.All[i].Name;
            // Here the columns fill first, from top to bottom: language 7 is in column 1, row 1,
            // at cx = 0.75 and cy = 0.2. Twelve fit; a thirteenth would land at cx = 1.25, off the
            // screen.
            int col = i / 6, row = i % 6;
            float cx = 0.25f + col * 0.5f, cy = 0.1f + row * 0.1f;
            Picture(rt, $"ui/gate_line/{lang}.svg", cx, cy, 860, 86);
            Label(rt, "gate line " + lang, cx, cy + 0.042f, 18, 400, SoftInk);
        }
        for (int i = 0; i < NativeNames.Length; i++)
        {
            var (lang, native) = NativeNames[i];
            // The native names run across in rows of six, unlike the gate lines above, so the two
            // blocks do not match place for place.
            int col = i % 6, row = i / 6;
            Label(rt, native, (col + 0.5f) / 6, 0.74f + row * 0.1f, 40, 300, Ink, lang);
        }
        Label(rt, "language names in their own script; one shown in English has no font on this machine", 0.5f, 0.92f, 22, 1500, SoftInk);
    }

    // ---------------- drivers ----------------

    /// <summary>Sets a guide's pose when the scene starts and, with a period, again and again.</summary>
    public sealed class PoseOnStart : Component
    {
        public Action<GController> Pose;
        public float Period;

        public override void OnStart()
        {
            Apply();
            // The pose is already set once above, so the first repeat waits a full period. A
            // period of 0 leaves the single setting. The timer finds Apply by its name.
            if (Period > 0) InvokeRepeating(nameof(Apply), Period, Period);
        }

        private void Apply()
        {
            // Looked up anew at each call; without a controller or a pose nothing happens.
            var gc = GameObject.GetComponentInChildren<GController>();
            if (gc != null) Pose?.Invoke(gc);
        }
    }

    /// <summary>Plays an animal's idle, eat and spit in turn (with the spit's splash), silently, and names what it shows.</summary>
    public sealed class AnimalCycle : Component
    {
        public UiText Action;
        public float Delay;

        public override void OnStart() => StartSequence(Cycle);

        /// <summary>
        /// After its delay one round lasts 2.5 + 3 + 1.5 + 2.5 = 9.5 s and repeats without end. The
        /// waits hand control back to the engine; a loop without them would never return.
        /// </summary>
        private IEnumerator Cycle()
        {
            var sk = GameObject.GetComponent<SkeletonAnimator>();
            // Only the splash is taken from the controller; an animal without a controller still
            // goes through its animations.
            var water = GameObject.GetComponent<AnimalController>()?.PukeWater;
            yield return Wait.Seconds(Delay);
            while (true)
            {
                Show(sk, "idle");
                yield return Wait.Seconds(2.5f);
                Show(sk, "eat");
                yield return Wait.Seconds(3f);
                Show(sk, "idle");
                yield return Wait.Seconds(1.5f);
                Show(sk, "spit");
                water?.Play();
                yield return Wait.Seconds(2.5f);
            }
        }

        private void Show(SkeletonAnimator sk, string name)
        {
            // Sets the animation on the skeleton directly, bypassing the controller and its eat
            // and spit sounds. The names must be animations of the rig, the same ones the template
            // gives its controller.
            sk?.SetAnimation(0, name, true);
            if (Action != null) Action.Text = name;
        }
    }

    /// <summary>Now and then a chew burst (alternating between the food's bits materials) and a spew burst.</summary>
    public sealed class FoodBursts : Component
    {
        public ParticleSystem Chew, Spew;
        public Material[] ChewMaterials = Array.Empty<Material>();
        public float Delay;

        public override void OnStart() => StartSequence(Bursts);

        /// <summary>
        /// Each round is a chew, 2.5 s, a spew and 3.5 s. The waits run even when a burst is left
        /// out, so foods lacking a material keep the same rhythm.
        /// </summary>
        private IEnumerator Bursts()
        {
            yield return Wait.Seconds(Delay);
            for (int n = 0; ; n++)
            {
                if (ChewMaterials.Length > 0 && Chew != null)
                {
                    // With two materials the rounds use 0, 1, 0, 1; with one, the remainder is 0
                    // each time. The length check above also keeps this from dividing by zero.
                    Chew.Material = ChewMaterials[n % ChewMaterials.Length];
                    Chew.Play();
                }
                yield return Wait.Seconds(2.5f);
                if (Spew?.Material != null) Spew.Play();
                yield return Wait.Seconds(3.5f);
            }
        }
    }
}
