using System.Numerics;
using Assets.Localization;
using ForestFeast.Engine;
using UI.Button;

namespace ForestFeast.Scenes;

/// <summary>The picture quiz, loaded on top of the current scene: an animal stands beside a plate, and of three
/// foods the child picks the one it eats; the right one scores. The close button removes the whole quiz.</summary>
public static class LoadLevelScene
{
    public const int Order = 400;
    /// <summary>The animal stands this far right of the view's centre, facing the plate.</summary>
    public const float AnimalOffsetX = 4.6f;

    public static void Build(Runtime rt)
    {
        LocalizationText.Use(rt);
        var camObject = rt.Find(Names.Objects.MainCamera);
        if (camObject == null)
        {
            // Opened on its own: give it the menu's still view.
            camObject = Kit.Camera(rt, MenuScene.CameraX, 0, walks: false);
            Kit.Scenery(rt, camObject);
            MenuScene.GroundRow(rt, MenuScene.CameraX);
        }
        float camX = camObject.Position.X;
        var root = Kit.Obj(rt, Names.MenuParts.QuizOverlay);

        // The quiz covers the scene below: no press reaches it while the quiz is open.
        var blocker = Kit.Obj(rt, Names.MenuParts.Dim, root);
        blocker.Add<UiRect>(r => { r.FullScreen = true; r.Order = Order; });
        blocker.Add<UiImage>(i => { i.Color = Rgba.Clear; i.RaycastTarget = true; });
        MenuScene.Image(rt, Names.MenuParts.Dim, root, 960, 165, 1920, 330, null, Order + 1, new Rgba(0.08f, 0.14f, 0.1f, 0.6f));
        MenuScene.Image(rt, Names.MenuParts.Dim, root, 960, 1000, 1920, 160, null, Order + 1, new Rgba(0.08f, 0.14f, 0.1f, 0.45f));

        var animal = AnimalTable.Rows[rt.Random.Range(0, AnimalTable.Rows.Count)];
        var food = animal.Food;
        var wrong = Names.Foods.All.Where(f => f != food).OrderBy(_ => rt.Random.NextDouble()).Take(2).ToArray();
        Animal(rt, root, animal, camX);

        MenuScene.Image(rt, Names.MenuParts.QuizPlate, root, 960, 540, 250, 250, "world/plate.svg", Order + 2);
        MenuScene.Text(rt, Names.MenuParts.QuizTitle, root, 960, 385, 1000, 80, Order + 2, 58, LocalizedLabel.QuizTitle, "What does it eat?");

        // Score board: "ScoreHolder" counts the right choices and keeps the high score.
        var holder = Kit.Obj(rt, Names.Objects.ScoreHolder, root);
        MenuScene.Image(rt, Names.MenuParts.ScoreBoard, holder, 310, 165, 480, 128, "ui/score_board.svg", Order + 2);
        var score = ScoreLine(rt, holder, Names.MenuParts.ScoreLine, 140);
        var high = ScoreLine(rt, holder, Names.MenuParts.HighScoreLine, 192);
        holder.AddComponent<Score>();
        holder.Add<DisplayScore>(d => { d._score = score; d._highScore = high; });

        // Three choices in shuffled places; "Food1" is the right one.
        var choices = Kit.Obj(rt, Names.MenuParts.QuizChoices, root);
        var slots = new[] { 760f, 960f, 1160f }.OrderBy(_ => rt.Random.NextDouble()).ToArray();
        var foods = new[] { food, wrong[0], wrong[1] };
        var imageNames = new[] { Names.Objects.Food1, Names.Objects.Food2, Names.Objects.Food3 };
        var buttons = new UiButton[3];
        for (int i = 0; i < 3; i++)
        {
            buttons[i] = MenuScene.Button(rt, Names.MenuParts.Answer + (i + 1), choices, slots[i], 165, 200, "ui/answer.svg", Order + 2, "food " + foods[i]);
            var picture = MenuScene.Image(rt, imageNames[i], buttons[i].GameObject, slots[i], 165, 150, 150, $"foods/{foods[i]}.svg", Order + 3);
            picture.AddComponent<PlayAnimation>();
        }
        var clicked = choices.AddComponent<Clicked>();
        clicked.ButtonOne = buttons[0];
        clicked.ButtonTwo = buttons[1];
        clicked.ButtonThree = buttons[2];
        buttons[0].OnClick.Add(clicked.RightClicked);
        buttons[1].OnClick.Add(clicked.WrongClicked2);
        buttons[2].OnClick.Add(clicked.WrongClicked3);

        MenuScene.Button(rt, Names.MenuParts.Close, root, 1790, 165, 150, "ui/close.svg", Order + 2, "close quiz", () => rt.Destroy(root));
    }

    private static void Animal(Runtime rt, GameObject root, AnimalKind kind, float camX)
    {
        var animal = Kit.Obj(rt, Names.MenuParts.QuizAnimal, root, camX + AnimalOffsetX, Kit.GroundY, -2);
        animal.LocalScale = new Vector3(kind.Scale, kind.Scale, 1);
        var sk = animal.AddComponent<SkeletonAnimator>();
        sk.Rig = Rig.Load(kind.Stem, rt.Log);
        sk.SortingLayerName = "Characters";
        sk.SortingOrder = 20;
    }

    private static UiText ScoreLine(Runtime rt, GameObject parent, string name, float y)
    {
        var go = MenuScene.Text(rt, name, parent, 310, y, 420, 50, Order + 3, 38, null, "");
        var t = go.GetComponent<UiText>();
        t.Color = new Rgba(1f, 0.96f, 0.86f);
        return t;
    }
}
