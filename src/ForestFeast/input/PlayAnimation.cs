using System.Numerics;
using ForestFeast.Engine;

namespace UI.Button;

/// <summary>Lets a choice button's picture glide to the middle of the camera's view once it has been chosen.
/// An interface picture moves by its canvas position; any other object by its own position.</summary>
public class PlayAnimation : Component
{
    public const string FoundLine = "He found it";
    /// <summary>Closer than this to the end counts as arrived (far below a pixel).</summary>
    public const float ArrivalTolerance = 1e-5f;

    public Vector2 Startpos;
    public Vector2 Endpos;
    public float LerpTime = 3f;
    public float CurrentLerpTime;
    public bool TimeToAnimate;
    public GameObject Maincam;

    public override void OnStart()
    {
        Maincam = Find(Names.Objects.MainCamera);
        var cam = Maincam?.GetComponent<ForestFeast.Engine.Camera>();
        if (cam != null) Endpos = new Vector2(cam.Viewport.Width / 2, cam.Viewport.Height / 2);
    }

    public void PAnimate()
    {
        Log.Info(FoundLine);
        TimeToAnimate = true;
        Startpos = Current;
    }

    public override void OnUpdate()
    {
        if (!TimeToAnimate) return;
        Startpos = Current;
        CurrentLerpTime = Math.Min(CurrentLerpTime + Time.DeltaTime, LerpTime);
        float t = LerpTime > 0 ? CurrentLerpTime / LerpTime : 1f;
        var at = Vector3.Lerp(new Vector3(Startpos, 0), new Vector3(Endpos, 0), t);
        Place(at);
        if (Vector2.Distance(new Vector2(at.X, at.Y), Endpos) <= ArrivalTolerance)
        {
            CurrentLerpTime = 0;
            TimeToAnimate = false;
        }
    }

    private Vector2 Current
    {
        get
        {
            var rect = GameObject.GetComponent<UiRect>();
            if (rect != null) return rect.Position;
            var p = GameObject.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    private void Place(Vector3 at)
    {
        var rect = GameObject.GetComponent<UiRect>();
        if (rect != null) rect.Position = new Vector2(at.X, at.Y);
        else GameObject.Position = at;
    }
}
