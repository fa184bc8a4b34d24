using System.Numerics;
using ForestFeast.Engine;
using ForestFeast.Menus;
using ForestFeast.Parents;
using UI.AgeCheck;
using UI.Menu.Language;

namespace ForestFeast.Scenes;

/// <summary>
/// The parents' corner as laid out on the 1920 x 1080 reference canvas: the small plain button on the menu, the
/// corner itself (built the first time it opens), its pages, and the guide's goodbye in the game scene.
///
/// The corner is one board over the dimmed menu: the title and two tabs along the top, the close button on its
/// corner. The settings page has two columns of rows, each row a label on the left and its control on the right:
/// switches for what is on or off, a minus, a bar and a plus for numbers, two arrows for the reminder. The practice
/// page has a card for each animal (its picture, its name, a bar, the counts) and the seven days under them. The
/// language page and the question before clearing lie over the page they come from.
/// </summary>
public static class ParentsLayout
{
    public const string Art = "ui/parents/";
    /// <summary>Interface orders: above the menu's pop-ups, under the curtain.</summary>
    public const int Order = 400, LanguageOrder = Order + 20, QuestionOrder = Order + 40;

    // The menu's button: small and plain, low down between the picture quiz and the outside pages.
    public const float ButtonX = 1440, ButtonY = 978, ButtonSize = 92;

    // The board and its top line.
    public const float BoardX = 960, BoardY = 545, BoardW = 1840, BoardH = 1010, TopY = 150;
    // The two columns of the settings page: labels from the left edge, controls up to the right edge.
    public const float LeftL = 140, LeftR = 910, RightL = 1010, RightR = 1780, RowH = 80;
    public const float ControlH = 74, RoundSize = 76;
    public const float BarW = 180, BarH = 22;
    /// <summary>A stepper's or choice's width from its row's right edge: the value, plus, the bar, minus.</summary>
    public const float StepperW = 120 + RoundSize + 14 + BarW + 14 + RoundSize;

    public static readonly Rgba Ink = new(0.29f, 0.18f, 0.12f);
    public static readonly Rgba HeadingInk = new(0.55f, 0.32f, 0.15f);
    public static readonly Rgba BarBack = new(0.89f, 0.84f, 0.76f);
    public static readonly Rgba BarFill = new(0.16f, 0.47f, 0.72f);
    public static readonly Rgba FirstTryColour = new(0.25f, 0.61f, 0.35f);
    public static readonly Rgba OneWrongColour = new(0.93f, 0.68f, 0.18f);
    public static readonly Rgba HardColour = new(0.87f, 0.40f, 0.30f);
    public static readonly Rgba FocusColour = new(1f, 0.55f, 0.1f);

    /// <summary>The gate's parts the parents' button asks through.</summary>
    public sealed record GateParts(GateBoard Board, ClickQuiz Answering, LanguagePopup Popup, GameObject Close);

    /// <summary>The parents' button on the menu and what the menu does for the parents when it starts.</summary>
    public static void Button(Runtime rt, GateParts gate, GameObject playButton, AudioSource click)
    {
        var button = MenuScene.Button(rt, Names.Parents.Button, null, ButtonX, ButtonY, ButtonSize, Art + "button.svg", MenuScene.MenuOrder, "parents");
        var asker = button.GameObject.Add<CornerGate>(g => { g.Board = gate.Board; g.Answering = gate.Answering; g.Popup = gate.Popup; });
        Corner corner = null;
        var menu = button.GameObject.Add<ParentsMenu>(m =>
        {
            m.Gate = asker;
            m.GateClose = gate.Close;
            m.PlayButton = playButton;
            m.Corner = () => corner ??= Build(rt, click);
        });
        button.OnClick.Add(menu.OpenGate);
    }

    /// <summary>The goodbye, put into the game scene when the play time is up: a voice of its own on the guide, saying
    /// the line after the last of the clip set in the language being spoken.</summary>
    public static void Goodbye(Runtime rt)
    {
        var guide = rt.Find(Names.Objects.Guide);
        var go = Kit.Obj(rt, Names.Parents.Goodbye, guide);
        var lines = guide?.GetComponent<SoundHolder>()?._current;
        int index = SoundHolder.ClipSetLength;
        var voice = go.Add<AudioSource>(a =>
        {
            a.Bus = MixBus.Voice;
            a.Label = "Goodbye.Voice";
            a.Clip = lines != null && index < lines.Length ? lines[index] : null;
        });
        go.Add<Goodbye>(g => g.Voice = voice);
    }

    // ---------------- the corner ----------------

    private sealed class Build_
    {
        public Runtime Rt;
        public CornerKeys Keys;
        public AudioSource Click;
        /// <summary>The interface order of the page being built: its labels go above its pictures.</summary>
        public int Base = Order;
    }

    public static Corner Build(Runtime rt, AudioSource click)
    {
        var root = Kit.Obj(rt, Names.Parents.Corner);
        var keys = root.AddComponent<CornerKeys>();
        var b = new Build_ { Rt = rt, Keys = keys, Click = click };
        MenuScene.Dim(rt, root, Order, 0.6f);
        MenuScene.Image(rt, Names.MenuParts.Board, root, BoardX, BoardY, BoardW, BoardH, Art + "board.svg", Order + 1, catches: true);
        Label(b, root, 140, TopY, 620, 80, 58, "ParentsTitle", "Parents' corner", 0);

        var settings = Kit.Obj(rt, Names.Parents.SettingsPage, root);
        var practice = Kit.Obj(rt, Names.Parents.PracticePage, root);
        var corner = root.Add<Corner>(c =>
        {
            c.SettingsPage = settings;
            c.PracticePage = practice;
            c.TabOn = Kit.Sprite(Art + "tab_on.svg");
            c.TabOff = Kit.Sprite(Art + "tab_off.svg");
            c.Click = click;
        });
        corner.SettingsTab = Tab(b, root, 1010, "ParentsSettingsTab", "Settings", corner.ShowSettings);
        corner.PracticeTab = Tab(b, root, 1410, "ParentsPracticeTab", "What was practised", corner.ShowPractice);
        Line(rt, root, 205);

        SettingsPage(b, settings, corner);
        corner.Practice = PracticePage(b, practice, corner);
        corner.LanguagePage = LanguagePage(b, root, corner);
        corner.ClearQuestion = ClearQuestion(b, root, corner);

        var close = MenuScene.Button(rt, Names.MenuParts.Close, root, 1826, 96, 124, "ui/close.svg", Order + 3, "close parents' corner", corner.Close);
        keys.Order.Add(close);
        keys.Layers = new[] { corner.ClearQuestion, corner.LanguagePage };
        keys.Ring = Enumerable.Range(0, 4).Select(_ => Plain(rt, Names.Parents.Focus, root, 0, 0, 1, 1, FocusColour, Order + 60)).ToArray();
        foreach (var side in keys.Ring) side.Enabled = false;
        corner.LanguagePage.SetActive(false);
        corner.ClearQuestion.SetActive(false);
        return corner;
    }

    private static void SettingsPage(Build_ b, GameObject page, Corner corner)
    {
        float y = 255;
        Heading(b, page, LeftL, y, "ParentsSound", "Sound");
        Stepper(b, page, LeftL, LeftR, y += 72, GameSettings.VoiceVolumeKey, "ParentsVoice", "Voice", 10, " %");
        Stepper(b, page, LeftL, LeftR, y += RowH, GameSettings.MusicVolumeKey, "ParentsMusic", "Music", 10, " %");
        Stepper(b, page, LeftL, LeftR, y += RowH, GameSettings.EffectsVolumeKey, "ParentsEffects", "Other sounds", 10, " %");
        Heading(b, page, LeftL, y += 86, "ParentsSeeing", "Seeing and help");
        Toggle(b, page, LeftL, LeftR, y += 72, GameSettings.CaptionsKey, "ParentsCaptions", "Captions");
        Toggle(b, page, LeftL, LeftR, y += RowH, GameSettings.HelpKey, "ParentsHelp", "Help when stuck");
        Heading(b, page, LeftL, y += 86, "ParentsPlayTime", "Play time");
        Choice(b, page, LeftL, LeftR, y += 72, GameSettings.PlayTimeKey, "ParentsReminder", "Goodbye after");

        y = 255;
        Heading(b, page, RightL, y, "ParentsWays", "Ways of feeding");
        Label(b, page, RightL, y += 50, RightR - RightL, 40, 30, "ParentsWaysNote", "Dragging and tap-tap always work.", 0, HeadingInk);
        Toggle(b, page, RightL, RightR, y += 66, GameSettings.ScanningKey, "ParentsScanning", "One switch: the ring moves");
        Stepper(b, page, RightL, RightR, y += RowH, GameSettings.ScanSecondsKey, "ParentsScanSeconds", "Ring moves every", 0.5, " s");
        Toggle(b, page, RightL, RightR, y += RowH, GameSettings.DwellKey, "ParentsDwell", "Feeding by resting");
        Stepper(b, page, RightL, RightR, y += RowH, GameSettings.DwellSecondsKey, "ParentsDwellSeconds", "Resting time", 0.5, " s");
        Heading(b, page, RightL, y += 86, "ParentsComputer", "This computer");
        Toggle(b, page, RightL, RightR, y += 72, GameSettings.KioskKey, "ParentsLock", "Child lock");
        LanguageLine(b, page, RightL, RightR, y += RowH, corner);
        Toggle(b, page, RightL, RightR, y += RowH, GameSettings.FullScreenKey, "ParentsFullScreen", "Start full screen");
    }

    // ---------------- rows ----------------

    private static void Heading(Build_ b, GameObject page, float left, float y, string key, string english) =>
        Label(b, page, left, y, 700, 56, 38, key, english, 0, HeadingInk);

    private static void RowLabel(Build_ b, GameObject page, float left, float right, float y, string key, string english, float controls) =>
        Label(b, page, left, y, right - left - controls - 20, ControlH, 40, key, english, 0);

    /// <summary>A switch on the right, the word for its state before it.</summary>
    private static void Toggle(Build_ b, GameObject page, float left, float right, float y, string setting, string key, string english)
    {
        RowLabel(b, page, left, right, y, key, english, 300);
        var state = Label(b, page, right - 300, y, 130, ControlH, 36, null, "", 1);
        var button = MenuScene.Button(b.Rt, "Toggle " + setting, page, right - 80, y, 0, Art + "toggle_off.svg", Order + 3, setting);
        var rect = button.GetComponent<UiRect>();
        rect.Size = new Vector2(150, ControlH);
        var toggle = button.GameObject.Add<SettingToggle>(t =>
        {
            t.Key = setting;
            t.Click = b.Click;
            t.Picture = button.GetComponent<UiImage>();
            t.On = Kit.Sprite(Art + "toggle_on.svg");
            t.Off = Kit.Sprite(Art + "toggle_off.svg");
            t.State = state.GetComponent<UiText>();
        });
        button.OnClick.Add(toggle.Toggle);
        b.Keys.Order.Add(button);
    }

    /// <summary>Minus, a bar, plus, and the value on the right.</summary>
    private static void Stepper(Build_ b, GameObject page, float left, float right, float y, string setting, string key, string english, double step, string unit)
    {
        RowLabel(b, page, left, right, y, key, english, StepperW + 10);
        float barLeft = right - 120 - RoundSize - 14 - BarW;
        var stepper = Kit.Obj(b.Rt, "Stepper " + setting, page);
        var minus = MenuScene.Button(b.Rt, "Less " + setting, stepper, barLeft - 14 - RoundSize / 2, y, RoundSize, Art + "minus.svg", Order + 3, setting + " less");
        Plain(b.Rt, "Bar", stepper, barLeft + BarW / 2, y, BarW, BarH, BarBack, Order + 2);
        var fill = Plain(b.Rt, "BarFill", stepper, barLeft, y, BarW, BarH, BarFill, Order + 3).GetComponent<UiRect>();
        fill.Pivot = new Vector2(0, 0.5f);
        var plus = MenuScene.Button(b.Rt, "More " + setting, stepper, barLeft + BarW + 14 + RoundSize / 2, y, RoundSize, Art + "plus.svg", Order + 3, setting + " more");
        var value = Label(b, stepper, right - 120, y, 120, ControlH, 38, null, "", 1);
        var control = stepper.Add<SettingStepper>(s =>
        {
            s.Key = setting;
            s.Click = b.Click;
            s.Step = step;
            s.Unit = unit;
            s.Value = value.GetComponent<UiText>();
            s.Fill = fill;
            s.BarWidth = BarW;
        });
        minus.OnClick.Add(control.Less);
        plus.OnClick.Add(control.More);
        b.Keys.Order.Add(minus);
        b.Keys.Order.Add(plus);
    }

    /// <summary>Two arrows with the value between them, where a stepper's bar would be.</summary>
    private static void Choice(Build_ b, GameObject page, float left, float right, float y, string setting, string key, string english)
    {
        RowLabel(b, page, left, right, y, key, english, StepperW + 10);
        float barLeft = right - 120 - RoundSize - 14 - BarW;
        var choice = Kit.Obj(b.Rt, "Choice " + setting, page);
        var previous = MenuScene.Button(b.Rt, "Previous " + setting, choice, barLeft - 14 - RoundSize / 2, y, RoundSize, Art + "previous.svg", Order + 3, setting + " previous");
        var value = Label(b, choice, barLeft - 4, y, BarW + 8, ControlH, 38, null, "", 0.5f);
        var next = MenuScene.Button(b.Rt, "Next " + setting, choice, barLeft + BarW + 14 + RoundSize / 2, y, RoundSize, Art + "next.svg", Order + 3, setting + " next");
        var control = choice.Add<SettingChoice>(c => { c.Key = setting; c.Click = b.Click; c.Value = value.GetComponent<UiText>(); });
        previous.OnClick.Add(control.Previous);
        next.OnClick.Add(control.Next);
        b.Keys.Order.Add(previous);
        b.Keys.Order.Add(next);
    }

    /// <summary>The language now spoken, as a wide button that opens the page of languages.</summary>
    private static void LanguageLine(Build_ b, GameObject page, float left, float right, float y, Corner corner)
    {
        RowLabel(b, page, left, right, y, "ParentsLanguage", "Language", 420);
        var button = MenuScene.Button(b.Rt, "LanguageLine", page, right - 200, y, 0, Art + "wide.svg", Order + 3, "languages", corner.ShowLanguages);
        button.GetComponent<UiRect>().Size = new Vector2(400, 84);
        var flag = MenuScene.Image(b.Rt, "LanguageFlag", button.GameObject, right - 340, y, 84, 56, null, Order + 4);
        var name = Label(b, button.GameObject, right - 280, y, 260, ControlH, 36, null, "", 0);
        button.GameObject.Add<LanguageRow>(r =>
        {
            r.Flag = flag.GetComponent<UiImage>();
            r.Name = name.GetComponent<UiText>();
            r.Flags = Languages.All.Select(l => Kit.Sprite($"ui/flags/{l.Name}.svg")).ToArray();
        });
        b.Keys.Order.Add(button);
    }

    // ---------------- the practice page ----------------

    private const float CardW = 262, CardH = 262, CardGap = 16, CardsTop = 285, CardsLeft = 140;

    private static PracticePicture PracticePage(Build_ b, GameObject page, Corner corner)
    {
        var rt = b.Rt;
        Heading(b, page, LeftL, 250, "ParentsWeek", "The last seven days, on this computer only");
        Legend(b, page, 1100, 250, FirstTryColour, "ParentsLegendFirst", "first try");
        Legend(b, page, 1340, 250, OneWrongColour, "ParentsLegendOne", "one wrong food");
        Legend(b, page, 1620, 250, HardColour, "ParentsLegendHard", "hard");

        var cards = new List<PracticePicture.Card>();
        var animals = AnimalTable.Rows;
        for (int i = 0; i < animals.Count; i++)
        {
            var animal = animals[i];
            float x = CardsLeft + (i % 6) * (CardW + CardGap), y = CardsTop + (i / 6) * (CardH + CardGap);
            var card = MenuScene.Image(rt, "Card " + animal.Name, page, x + CardW / 2, y + CardH / 2, CardW, CardH, Art + "card.svg", Order + 2);
            card.GetComponent<UiImage>().PreserveAspect = false;
            Animal(rt, card, animal, new Vector2(x + 10, y + 8), new Vector2(CardW - 20, 112));
            Label(b, card, x + 12, y + 140, CardW - 24, 40, 32, "Animal" + animal.Name, animal.Name, 0.5f);
            float barLeft = x + 20, barY = y + 174, barW = CardW - 40;
            Plain(rt, "Bar", card, x + CardW / 2, barY, barW, BarH, BarBack, Order + 3);
            UiRect Part(string name, Rgba colour)
            {
                var r = Plain(rt, name, card, barLeft, barY, 0, BarH, colour, Order + 4).GetComponent<UiRect>();
                r.Pivot = new Vector2(0, 0.5f);
                return r;
            }
            var entry = new PracticePicture.Card { Animal = animal.Name, BarLeft = barLeft };
            entry.FirstTry = Part("FirstTry", FirstTryColour);
            entry.OneWrong = Part("OneWrong", OneWrongColour);
            entry.Hard = Part("Hard", HardColour);
            entry.Fed = Label(b, card, x + 10, y + 206, CardW - 20, 34, 29, null, "", 0.5f).GetComponent<UiText>();
            entry.Counts = Label(b, card, x + 10, y + 238, CardW - 20, 30, 24, null, "", 0.5f, HeadingInk).GetComponent<UiText>();
            cards.Add(entry);
        }
        var empty = Label(b, page, 960, CardsTop + CardH + CardGap / 2, 1200, 70, 40, "ParentsNothing", "Nothing practised in these seven days yet.", 0.5f);
        empty.GetComponent<UiRect>().Pivot = new Vector2(0.5f, 0.5f);
        MenuScene.Image(rt, "EmptyBack", empty, 960, CardsTop + CardH + CardGap / 2, 1240, 90, Art + "card.svg", Order + 5).GetComponent<UiImage>().PreserveAspect = false;
        empty.GetComponent<UiRect>().Order = Order + 6;

        // The days: a column each, pinned at its foot, its count over it and the day under it.
        const float daysLeft = 430, dayStep = 150, foot = 960, tall = 70;
        Label(b, page, LeftL, 915, 280, 60, 30, "ParentsPerDay", "Animals fed each day", 0, HeadingInk);
        var columns = new UiRect[7];
        var counts = new UiText[7];
        var names = new UiText[7];
        for (int d = 0; d < 7; d++)
        {
            float cx = daysLeft + d * dayStep;
            var column = Plain(rt, "Day", page, cx, foot, 54, 2, BarFill, Order + 3).GetComponent<UiRect>();
            column.Pivot = new Vector2(0.5f, 1f);
            columns[d] = column;
            counts[d] = Label(b, page, cx - 60, foot - 22, 120, 34, 28, null, "", 0.5f).GetComponent<UiText>();
            names[d] = Label(b, page, cx - 70, foot + 20, 140, 34, 26, null, "", 0.5f).GetComponent<UiText>();
        }

        Wide(b, page, "ClearPractice", 1610, 940, 400, "wide_warm.svg", "clear practice", "ParentsClear", "Clear this picture", corner.AskClear);

        return page.Add<PracticePicture>(p =>
        {
            p.Cards = cards.ToArray();
            p.BarWidth = CardW - 40;
            p.DayColumns = columns;
            p.DayCounts = counts;
            p.DayNames = names;
            p.ColumnHeight = tall;
            p.ColumnFoot = foot;
            p.Empty = empty.GetComponent<UiText>();
        });
    }

    private static void Legend(Build_ b, GameObject page, float x, float y, Rgba colour, string key, string english)
    {
        Plain(b.Rt, "Legend", page, x, y, 30, 30, colour, Order + 3);
        Label(b, page, x + 26, y, 240, 50, 30, key, english, 0);
    }

    /// <summary>An animal's rig drawn still-ish (it breathes) inside a box of the card, standing on the box's floor.</summary>
    private static void Animal(Runtime rt, GameObject card, AnimalKind animal, Vector2 topLeft, Vector2 box)
    {
        var rig = Rig.Load(animal.Stem, rt.Log);
        if (rig == null || rig.Canvas.X <= 0 || rig.Canvas.Y <= 0) return;
        float ppu = Math.Min(box.X / rig.Canvas.X, box.Y / rig.Canvas.Y);
        var drawn = rig.Canvas * ppu;
        var origin = topLeft + (box - drawn) / 2 + rig.Origin * ppu;
        PictureRig.Show(Kit.Obj(rt, "Animal " + animal.Name, card), rig, origin, ppu, Order + 3);
    }

    // ---------------- the pages on top ----------------

    private static GameObject LanguagePage(Build_ b, GameObject root, Corner corner)
    {
        var rt = b.Rt;
        var page = Overlay(b, root, Names.Parents.LanguagePage, LanguageOrder, 1400, 900);
        Label(b, page, 560, 250, 800, 70, 50, "ParentsLanguage", "Language", 0.5f);
        var current = MenuScene.Image(rt, "Current", page, 0, 0, 240, 182, Art + "card.svg", LanguageOrder + 2);
        current.GetComponent<UiImage>().PreserveAspect = false;
        var rows = Languages.All;
        var buttons = new List<(UiButton, Languages.Row)>();
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            float x = 960 + (i % 4 - 1.5f) * 290, y = 400 + i / 4 * 188;
            // The button is the whole card (flag and name), so the ring goes round both.
            var flag = MenuScene.Button(rt, Names.MenuParts.Flag + " " + row.Name, page, x, y, 0, null, LanguageOrder + 3, "language " + row.Name,
                () => corner.ChooseLanguage(row));
            flag.GetComponent<UiRect>().Size = new Vector2(240, 182);
            flag.GetComponent<UiImage>().Color = Rgba.Clear;
            MenuScene.Image(rt, "FlagPicture", flag.GameObject, x, y - 22, 180, 120, $"ui/flags/{row.Name}.svg", LanguageOrder + 4);
            var name = Label(b, flag.GameObject, x - 115, y + 64, 230, 44, 32, null, LanguageNames.Native(row), 0.5f).GetComponent<UiText>();
            name.FallbackText = row.Name;
            b.Keys.Order.Add(flag);
            buttons.Add((flag, row));
        }
        var close = MenuScene.Button(rt, Names.MenuParts.Close, page, 1610, 150, 124, "ui/close.svg", LanguageOrder + 4, "close languages", corner.CloseLanguages);
        b.Keys.Order.Add(close);
        // The language spoken now stands on a card.
        page.Add<LanguageMark>(m => { m.Card = current.GetComponent<UiRect>(); m.Flags = buttons.Select(f => f.Item1).ToArray(); m.Rows = buttons.Select(f => f.Item2).ToArray(); });
        b.Base = Order;
        return page;
    }

    private static GameObject ClearQuestion(Build_ b, GameObject root, Corner corner)
    {
        var page = Overlay(b, root, Names.Parents.ClearQuestion, QuestionOrder, 1000, 643);
        Label(b, page, 560, 470, 800, 70, 44, "ParentsClearQuestion", "Clear what was practised?", 0.5f);
        Label(b, page, 560, 540, 800, 50, 32, "ParentsClearNote", "It is kept on this computer only.", 0.5f, HeadingInk);
        Wide(b, page, "ClearYes", 765, 680, 340, "wide_warm.svg", "clear", "ParentsClearYes", "Clear", corner.ClearPractice);
        // Keeping is the way back, so the back key keeps too.
        Wide(b, page, Names.MenuParts.Close, 1155, 680, 340, "wide.svg", "keep practice", "ParentsClearNo", "Keep", corner.KeepPractice);
        b.Base = Order;
        return page;
    }

    // ---------------- small pieces ----------------

    /// <summary>A page that lies over the corner: a light shade (catching presses) and a board, its labels above it.</summary>
    private static GameObject Overlay(Build_ b, GameObject root, string name, int order, float w, float h)
    {
        var page = Kit.Obj(b.Rt, name, root);
        b.Base = order;
        MenuScene.Dim(b.Rt, page, order, 0.35f);
        MenuScene.Image(b.Rt, Names.MenuParts.Board, page, BoardX, BoardY, w, h, "ui/panel.svg", order + 1, catches: true);
        return page;
    }

    /// <summary>A wide button with its word on it, on the page being built, visited by the keyboard's ring.</summary>
    private static void Wide(Build_ b, GameObject page, string name, float x, float y, float w, string art, string label, string key, string english, Action onClick)
    {
        var button = MenuScene.Button(b.Rt, name, page, x, y, 0, Art + art, b.Base + 2, label, onClick);
        button.GetComponent<UiRect>().Size = new Vector2(w, 84);
        Label(b, button.GameObject, x - w / 2 + 20, y, w - 40, ControlH, 38, key, english, 0.5f);
        b.Keys.Order.Add(button);
    }

    private static UiImage Tab(Build_ b, GameObject root, float x, string key, string english, Action show)
    {
        var button = MenuScene.Button(b.Rt, "Tab " + english, root, x, TopY, 0, Art + "tab_off.svg", Order + 3, english, show);
        button.GetComponent<UiRect>().Size = new Vector2(380, 84);
        Label(b, button.GameObject, x - 175, TopY, 350, 70, 36, key, english, 0.5f);
        b.Keys.Order.Add(button);
        return button.GetComponent<UiImage>();
    }

    /// <summary>A line of text: its rectangle's left edge at <paramref name="left"/>, centred on <paramref name="y"/>;
    /// shrunk to fit when a language's words are longer.</summary>
    private static GameObject Label(Build_ b, GameObject parent, float left, float y, float w, float h, float size, string key, string english,
        float align, Rgba? colour = null)
    {
        var go = MenuScene.Text(b.Rt, "Label", parent, left + w / 2, y, w, h, b.Base + 5, size, key, english);
        var text = go.GetComponent<UiText>();
        text.Align = align;
        text.Fit = true;
        text.Color = colour ?? Ink;
        text.FallbackText = english.Length > 0 ? english : null;
        return go;
    }

    private static UiImage Plain(Runtime rt, string name, GameObject parent, float x, float y, float w, float h, Rgba colour, int order) =>
        MenuScene.Image(rt, name, parent, x, y, w, h, null, order, colour).GetComponent<UiImage>();

    private static void Line(Runtime rt, GameObject parent, float y) =>
        Plain(rt, "Line", parent, BoardX, y, BoardW - 220, 4, HeadingInk.WithAlpha(0.35f), Order + 2);
}
