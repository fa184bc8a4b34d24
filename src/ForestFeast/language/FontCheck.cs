using ForestFeast.Engine;

/// <summary>Holds the chosen language's font group (0 Japanese and Chinese, 1 Russian, 2 the others) across scene
/// loads. Only the first holder is kept: a copy brought by a later menu visit removes itself.</summary>
public class FontCheck : Component
{
    public int language;

    private static FontCheck _kept;

    public override void OnStart() => KeptAcrossScenes.Keep(this, ref _kept);
}
