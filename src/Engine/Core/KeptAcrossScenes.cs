namespace ForestFeast.Engine;

/// <summary>One component of a kind for the whole run: the first one started is kept across scene loads, and a copy
/// that a later scene brings removes its object.</summary>
public static class KeptAcrossScenes
{
    /// <summary>True when <paramref name="self"/> is (now) the kept one; false when another is kept, and then
    /// <paramref name="self"/>'s object is destroyed at the end of the frame.</summary>
    public static bool Keep<T>(T self, ref T kept) where T : Component
    {
        var other = kept;
        if (other != null && other != self && other.Runtime == self.Runtime && other.GameObject.Live && !other.GameObject.DestroyPending)
        {
            self.Runtime.Destroy(self.GameObject);
            return false;
        }
        kept = self;
        self.Runtime.SurviveSceneLoad(self.GameObject);
        return true;
    }
}
