/// <summary>The game's shared vocabulary: every scene-object name, tag, collision layer, message and scene name that
/// components use to find and talk to each other. A misspelt name reaches nobody, so all code uses these constants.</summary>
public static class Names
{
    /// <summary>Scene objects looked up by name.</summary>
    public static class Objects
    {
        public const string MainCamera = "Main Camera";
        public const string Guide = "Guide";
        public const string SizingGuide = "SizingGuide";
        public const string AnimalSpawner = "AnimalSpawner";
        public const string HoldAnimals = "HoldAnimals";
        public const string Picker = "Picker";
        public const string FoodHolder = "FoodHolder";
        public const string Controller = "Controller";
        public const string ScoreHolder = "ScoreHolder";
        public const string Food1 = "Food1";
        public const string Food2 = "Food2";
        public const string Food3 = "Food3";
        public const string EatParticle = "EatParticle";
        public const string SetFoodB = "SetFoodB";
        public const string HoldAudio = "HoldAudio";
        public const string TemporaryStop = "TemporaryStop";
        public const string PlatformDestructionPoint = "PlatformDestructionPoint";
        public const string PauseMenu = "PauseMenu";
        public const string PlayImage = "PlayImage";
        public const string FontCheck = "FontCheck";
        public const string MoreGamesCheck = "MoreGamesCheck";
    }

    /// <summary>The animal templates (their rows stand in <see cref="AnimalTable"/>); their copies are named "NAME(Clone)".</summary>
    public static class Animals
    {
        /// <summary>The template names in the table's order.</summary>
        public static readonly string[] All = AnimalTable.Rows.Select(r => r.Name).ToArray();

        public const string CloneSuffix = "(Clone)";
        public static string Clone(string template) => template + CloneSuffix;
    }

    /// <summary>The seventeen food sprite names, matched exactly and case-sensitively.</summary>
    public static class Foods
    {
        public const string Meat = "meat", Fish = "fish", Seeds = "seeds", Grass = "grass", Plants = "plants", Insect = "insect",
            Nut = "nut", Carrot = "carrot", Worms = "worms", Banana = "banana", Fishbones = "fishbones", Log = "log",
            Mushroom = "mushroom", Rock = "rock", Sand = "sand", Seashell = "seashell", Stick = "stick";

        public static readonly string[] All =
            { Meat, Carrot, Banana, Nut, Fish, Fishbones, Grass, Insect, Log, Mushroom, Plants, Rock, Sand, Seashell, Seeds, Stick, Worms };
    }

    public static class Tags
    {
        public const string Untagged = "Untagged";
        /// <summary>The guide sensor.</summary>
        public const string Check = "Check";
        public const string HeadArea = "HeadArea";
        public const string Taunt = "Taunt";
        /// <summary>Scenery layers that move by themselves (spelled as the scenes have always spelled it).</summary>
        public const string Enviorment = "Enviorment";
        /// <summary>Substring the spawner's own tag must contain.</summary>
        public const string Animal = "Animal";
        /// <summary>Substring the food spawner's own tag must contain.</summary>
        public const string Food = "Food";
        public const string AnimalSpawnerTag = "AnimalSpawner";
        public const string FoodHolderTag = "FoodHolder";
    }

    public static class Layers
    {
        public const int Default = 0;
        /// <summary>Never found by the touch query: the animals' head areas live here.</summary>
        public const int IgnoreQueries = 2;
        public const int GuideSensor = 9;
        public const int DraggableFood = 10;
    }

    public static class Messages
    {
        public const string ListenForMessage = "ListenForMessage";
        public const string Continue = "Continue";
        public const string FoodSpawn = "FoodSpawn";
        public const string SetNameString = "SetNameString";
        public const string Eat = "Eat";
        public const string Puke = "Puke";
        public const string Toggle = "Toggle";
        public const string ButtonDeActivate = "ButtonDeActivate";
        public const string LetsGetGoing = "LetsGetGoing";
        public const string ZoomOutCam = "ZoomOutCam";
        public const string LerpCam = "LerpCam";
        public const string LerpBack = "LerpBack";
        public const string IdleNIdle = "idlenidle";
        public const string WalkNIdle = "walknidle";
        public const string RandomTaunt = "RandomTaunt";
        public const string AddScore = "AddScore";
        public const string PAnimate = "PAnimate";
        public const string LetsGo = "LetsGo";
        public const string ButtonFade = "buttonFade";
        public const string EndScene = "EndScene";
        public const string FadeToMenu = "FadeToMenu";
        public const string ChangeScene = "ChangeScene";
        public const string ToggleState = "ToggleState";
        public const string SetButtons = "SetButtons";
        /// <summary>A timed sequence started and stopped by name.</summary>
        public const string Intro = "Intro";
    }

    /// <summary>Kinds of terrain a spawning trigger can belong to.</summary>
    public static class Terrain
    {
        public const string Land = "Land";
    }

    public static class Scenes
    {
        public const string Menu = "Menu";
        public const string Prototype = "Prototype";
        public const string LoadLevel = "loadLevel";
        public const string Gallery = "Gallery";
    }

    public static class Prefs
    {
        public const string CurrentLanguage = "CurrentLanguage";
        public const string HighScore = "highscore";

        /// <summary>Every key the game keeps: a saved file holds only these (and any set in the run). A new key goes here.</summary>
        public static readonly IReadOnlyCollection<string> All = new[] { CurrentLanguage, HighScore };
    }

    /// <summary>Objects of the menu, the pause menu and the picture quiz that nothing looks up by name.</summary>
    public static class MenuParts
    {
        public const string FadeCurtain = "FadeCurtain";
        public const string Ground = "MenuGround";
        public const string GroundTile = "GroundTile";
        public const string Door = "Door";
        public const string Sparkle = "Sparkle";
        public const string GuideVoice = "GuideVoice";
        public const string TouchHandler = "TouchHandler";
        public const string Title = "Title";
        public const string Decoration = "Decoration";
        public const string Icon = "Icon";
        public const string MenuMusic = "MenuMusic";
        public const string SoundSwitch = "SoundSwitch";
        public const string SoundSparkle = "SoundSparkle";
        public const string SoundSparkleHold = "SoundSparkleHold";
        public const string LanguageButton = "LanguageButton";
        public const string LanguageImages = "LanguageImages";
        public const string LanguageHolder = "LanguageHolder";
        public const string LanguagePanel = "LanguagePanel";
        public const string LanguageTitle = "LanguageTitle";
        public const string Flag = "Flag";
        public const string FlagCurrent = "FlagCurrent";
        public const string Close = "Close";
        public const string Dim = "Dim";
        public const string Board = "Board";
        public const string MoreGamesButton = "MoreGamesButton";
        public const string PrivacyButton = "PrivacyButton";
        public const string GatePanel = "GatePanel";
        public const string GateLine = "GateLine";
        public const string GateQuestion = "GateQuestion";
        public const string GateQuiz = "GateQuiz";
        public const string Glyph = "Glyph";
        public const string Answer = "Answer";
        public const string QuizButton = "QuizButton";
        public const string ExitButton = "ExitButton";
        public const string GameQuitter = "GameQuitter";
        public const string SceneStart = "SceneStart";
        public const string Click = "Click";
        public const string PauseButton = "PauseButton";
        public const string PausePanel = "PausePanel";
        public const string PauseTitle = "PauseTitle";
        public const string ContinueButton = "ContinueButton";
        public const string HomeButton = "HomeButton";
        public const string QuitButton = "QuitButton";
        public const string GameSoundSwitch = "GameSoundSwitch";
        public const string QuizOverlay = "QuizOverlay";
        public const string QuizTitle = "QuizTitle";
        public const string QuizAnimal = "QuizAnimal";
        public const string QuizPlate = "QuizPlate";
        public const string QuizChoices = "QuizChoices";
        public const string ScoreBoard = "ScoreBoard";
        public const string ScoreLine = "ScoreLine";
        public const string HighScoreLine = "HighScoreLine";
    }

    /// <summary>Objects of the parents' corner, its button and the play-time goodbye.</summary>
    public static class Parents
    {
        public const string Button = "ParentsButton";
        public const string Corner = "ParentsCorner";
        public const string SettingsPage = "ParentsSettings";
        public const string PracticePage = "ParentsPractice";
        public const string LanguagePage = "ParentsLanguages";
        public const string ClearQuestion = "ParentsClearQuestion";
        public const string Focus = "ParentsFocus";
        public const string Goodbye = "Goodbye";
        public const string PlayOn = "PlayOnGate";
    }
}
