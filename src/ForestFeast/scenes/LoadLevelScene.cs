using System.Numerics;
using Assets.Localization;
using ForestFeast.Engine;
using ForestFeast.Menus;
using UI.Button;

namespace ForestFeast.Scenes;

/// <summary>The picture quiz, loaded on top of the current scene: on a board above the dimmed scene an animal stands
/// beside a plate, and of three foods the child picks the one it eats; the right one scores. The close button removes
/// the whole quiz.</summary>
public static class LoadLevelScene
{
    public const int Order = 400;

    // The layout, in reference canvas pixels (1920 x 1080; centre x, centre y, width, height). The board keeps clear
    // of the menu's corner buttons (language, sound, quiz, more games, privacy) and hides the title and play button
    // whole; the plate sits at the view's centre, where a chosen food glides; the foods stand in a column left of it,
    // the animal right of it, facing it; the score plank hangs under the board.
    public static readonly (float X, float Y, float W, float H) Board = (960, 445, 1420, 850);
    public static readonly (float X, float Y, float W, float H) Title = (960, 160, 760, 76);
    public static readonly (float X, float Y, float W, float H) Plate = (960, 540, 260, 260);
    public static readonly (float X, float Y, float W, float H) ScorePlank = (960, 905, 440, 117);
    public static readonly (float X, float Y, float Size) Close = (1555, 125, 120);
    public const float ChoiceX = 590, ChoiceSize = 180, ChoicePicture = 136;
    public static readonly float[] ChoiceY = { 300, 490, 680 };
    /// <summary>The box the animal is drawn in: it fills the box's width or height, centred, feet on the box's floor.</summary>
    public static readonly (float X, float Y, float W, float H) AnimalBox = (1335, 515, 450, 480);

    public static void Build(Runtime rt)
    {
        LocalizationText.Use(rt);
        if (rt.Find(Names.Objects.MainCamera) == null)
        {
            // Opened on its own: give it the menu's still view.
            var cam = Kit.Camera(rt, MenuScene.CameraX, 0, walks: false);
            Kit.Scenery(rt, cam);
            MenuScene.GroundRow(rt, MenuScene.CameraX);
        }
        var root = Kit.Obj(rt, Names.MenuParts.QuizOverlay);

        // The quiz covers the scene below: dimmed, and no press reaches it while the quiz is open.
        MenuScene.Dim(rt, root, Order);
        Image(rt, Names.MenuParts.Board, root, Board, "ui/panel.svg", Order + 1).GetComponent<UiImage>().PreserveAspect = false;

        var animal = AnimalTable.Rows[rt.Random.Range(0, AnimalTable.Rows.Count)];
        var food = animal.Food;
        var wrong = Names.Foods.All.Where(f => f != food).OrderBy(_ => rt.Random.NextDouble()).Take(2).ToArray();
        Animal(rt, root, animal);

        Image(rt, Names.MenuParts.QuizPlate, root, Plate, "world/plate.svg", Order + 2);
        MenuScene.Text(rt, Names.MenuParts.QuizTitle, root, Title.X, Title.Y, Title.W, Title.H, Order + 2, 56, LocalizedLabel.QuizTitle, "What does it eat?");

        // Score plank: "ScoreHolder" counts the right choices and keeps the high score.
        var holder = Kit.Obj(rt, Names.Objects.ScoreHolder, root);
        Image(rt, Names.MenuParts.ScoreBoard, holder, ScorePlank, "ui/score_board.svg", Order + 2);
        var score = ScoreLine(rt, holder, Names.MenuParts.ScoreLine, ScorePlank.Y - 23);
        var high = ScoreLine(rt, holder, Names.MenuParts.HighScoreLine, ScorePlank.Y + 25);
        holder.AddComponent<Score>();
        holder.Add<DisplayScore>(d => { d._score = score; d._highScore = high; });

        // Three choices in shuffled places; "Food1" is the right one.
        var choices = Kit.Obj(rt, Names.MenuParts.QuizChoices, root);
        var slots = ChoiceY.OrderBy(_ => rt.Random.NextDouble()).ToArray();
        var foods = new[] { food, wrong[0], wrong[1] };
        var imageNames = new[] { Names.Objects.Food1, Names.Objects.Food2, Names.Objects.Food3 };
        var buttons = new UiButton[3];
        for (int i = 0; i < 3; i++)
        {
            buttons[i] = MenuScene.Button(rt, Names.MenuParts.Answer + (i + 1), choices, ChoiceX, slots[i], ChoiceSize, "ui/answer.svg", Order + 2, "food " + foods[i]);
            var picture = MenuScene.Image(rt, imageNames[i], buttons[i].GameObject, ChoiceX, slots[i], ChoicePicture, ChoicePicture, $"foods/{foods[i]}.svg", Order + 3);
            picture.AddComponent<PlayAnimation>();
        }
        var clicked = choices.AddComponent<Clicked>();
        clicked.ButtonOne = buttons[0];
        clicked.ButtonTwo = buttons[1];
        clicked.ButtonThree = buttons[2];
        buttons[0].OnClick.Add(clicked.RightClicked);
        buttons[1].OnClick.Add(clicked.WrongClicked2);
        buttons[2].OnClick.Add(clicked.WrongClicked3);

        MenuScene.Button(rt, Names.MenuParts.Close, root, Close.X, Close.Y, Close.Size, "ui/close.svg", Order + 2, "close quiz", () => rt.Destroy(root));
    }

    private static GameObject Image(Runtime rt, string name, GameObject parent, (float X, float Y, float W, float H) r, string art, int order) =>
        MenuScene.Image(rt, name, parent, r.X, r.Y, r.W, r.H, art, order);

    /// <summary>The animal as interface pictures of its rig, so it stands above the dim.</summary>
    private static void Animal(Runtime rt, GameObject root, AnimalKind kind)
    {
        var go = Kit.Obj(rt, Names.MenuParts.QuizAnimal, root);
        var rig = Rig.Load(kind.Stem, rt.Log);
        if (rig == null || rig.Canvas.X <= 0 || rig.Canvas.Y <= 0) return;
        float k = Math.Min(AnimalBox.W / rig.Canvas.X, AnimalBox.H / rig.Canvas.Y);
        float left = AnimalBox.X - rig.Canvas.X * k / 2;
        PictureRig.Show(go, rig, new Vector2(left + rig.Origin.X * k, AnimalBox.Y + AnimalBox.H / 2), k, Order + 2);
    }

    private static UiText ScoreLine(Runtime rt, GameObject parent, string name, float y)
    {
        var go = MenuScene.Text(rt, name, parent, ScorePlank.X, y, ScorePlank.W - 60, 46, Order + 3, 35, null, "");
        var t = go.GetComponent<UiText>();
        t.Color = new Rgba(1f, 0.96f, 0.86f);
        return t;
    }
}
