using ForestFeast.Engine;

namespace ForestFeast.Scenes;

/// <summary>Every scene of the game, registered by name with the runtime, the mix they all play through, the
/// preference keys they keep and the parents' settings put to work for the run.</summary>
public static class SceneCatalog
{
    public static IReadOnlyCollection<string> Register(Runtime rt)
    {
        Audio.VoiceMix.Install(rt.Audio.Mixer);
        rt.Prefs.KeptKeys = Names.Prefs.All;
        Parents.ParentsSetup.Install(rt);
        rt.RegisterScene(Names.Scenes.Prototype, PrototypeScene.Build);
        rt.RegisterScene(Names.Scenes.Menu, MenuScene.Build);
        rt.RegisterScene(Names.Scenes.LoadLevel, LoadLevelScene.Build);
        rt.RegisterScene(Names.Scenes.Gallery, GalleryScene.Build);
        return rt.SceneNames.ToList();
    }
}
